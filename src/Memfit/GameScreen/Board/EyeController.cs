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
        SingleEye?.SetActive(false);
        MultiThreaded?.SetActive(false);
        SetPupil(false);
        SetLabel(false);
        Infected?.SetActive(false);
        Spiral?.SetActive(false);
    }

    public void ToggleToSingle()
    {
        HideAll();
        SingleEye?.SetActive(true);
        SetPupil(true);
    }

    public void ToggleToSpiral()
    {
        HideAll();
        SingleEye?.SetActive(true);
        Spiral?.SetActive(true);
    }

    public void ToggleToMultiThreaded()
    {
        HideAll();
        MultiThreaded?.SetActive(true);
    }

    public void ToggleToLabel()
    {
        HideAll();
        SingleEye?.SetActive(true);
        SetLabel(true);
    }

    public void ToggleInfectedNoPupil() => Infected?.SetActive(true);

    public void ToggleToInfected()
    {
        ToggleToSingle();
        ToggleInfectedNoPupil();
    }

    private void SetPupil(bool on)
    {
        if (Pupil is not null)
        {
            Pupil.Enabled = on;
        }
    }

    private void SetLabel(bool on)
    {
        if (Label is not null)
        {
            Label.Enabled = on;
        }
    }
}
