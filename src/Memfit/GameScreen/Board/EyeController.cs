using Memfit.Platform;

namespace Memfit.GameScreen.Board;

/// <summary>The eye of a canvas cell: which of its parts show (pupil, countdown label, spiral, slime, triple eye).</summary>
public class EyeController : Component, IEyeControls
{
    public Text? Label;
    public Image? Pupil;
    public GameObject? Spiral;
    public GameObject? Infected;
    public GameObject? SingleEye;
    public GameObject? MultiThreaded;

    public void HideAll()
    {
        EyeParts.Hide(SingleEye, MultiThreaded);
        EyeParts.Enable(Pupil, false);
        EyeParts.Enable(Label, false);
        EyeParts.Hide(Infected, Spiral);
    }

    public void ToggleToSingle()
    {
        EyeParts.Show(this, SingleEye);
        EyeParts.Enable(Pupil, true);
    }

    public void ToggleToSpiral() => EyeParts.Show(this, SingleEye, Spiral);

    public void ToggleToMultiThreaded() => EyeParts.Show(this, MultiThreaded);

    public void ToggleToLabel()
    {
        EyeParts.Show(this, SingleEye);
        EyeParts.Enable(Label, true);
    }

    public void ToggleInfectedNoPupil() => Infected?.SetActive(true);

    public void ToggleToInfected() => EyeParts.ToggleToInfected(this);
}
