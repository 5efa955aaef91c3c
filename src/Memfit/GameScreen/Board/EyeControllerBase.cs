namespace Memfit.GameScreen.Board;

/// <summary>
/// An eye of either board: which of its parts show. The boards differ only in what the label and
/// the pupil are, and so in how those two are switched.
/// </summary>
public abstract class EyeControllerBase<TLabel, TPupil> : Component, IEyeControls
    where TLabel : Component
    where TPupil : class
{
    public TLabel? Label;
    public TPupil? Pupil;
    public GameObject? Spiral;
    public GameObject? Infected;
    public GameObject? SingleEye;
    public GameObject? MultiThreaded;

    public virtual void HideAll()
    {
        Hide(SingleEye, MultiThreaded);
        SwitchPupil(false);
        SwitchLabel(false);
        Hide(Infected, Spiral);
    }

    public void ToggleToSingle()
    {
        Show(SingleEye);
        SwitchPupil(true);
    }

    public void ToggleToSpiral() => Show(SingleEye, Spiral);

    public void ToggleToMultiThreaded() => Show(MultiThreaded);

    public void ToggleToLabel()
    {
        Show(SingleEye);
        SwitchLabel(true);
    }

    public void ToggleInfectedNoPupil() => Infected?.SetActive(true);

    public void ToggleToInfected()
    {
        ToggleToSingle();
        ToggleInfectedNoPupil();
    }

    protected static void Hide(params ReadOnlySpan<GameObject?> parts)
    {
        foreach (var part in parts)
        {
            part?.SetActive(false);
        }
    }

    protected abstract void SwitchPupil(bool on);

    private void SwitchLabel(bool on)
    {
        if (Label is not null)
        {
            Label.Enabled = on;
        }
    }

    // Hides the whole eye, then shows the given parts.
    private void Show(params ReadOnlySpan<GameObject?> parts)
    {
        HideAll();
        foreach (var part in parts)
        {
            part?.SetActive(true);
        }
    }
}
