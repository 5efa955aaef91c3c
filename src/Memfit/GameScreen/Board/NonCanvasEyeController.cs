using Memfit.Platform;

namespace Memfit.GameScreen.Board;

/// <summary>The eye of a sprite cell: which of its parts show, and the arrow of an arrowhead monster.</summary>
public class NonCanvasEyeController : Component, IEyeControls
{
    public WorldText? Label;
    public GameObject? Pupil;
    public GameObject? Spiral;
    public GameObject? Infected;
    public GameObject? SingleEye;
    public GameObject? MultiThreaded;
    public GameObject? Arrow;

    public void HideAll()
    {
        SingleEye?.SetActive(false);
        MultiThreaded?.SetActive(false);
        Pupil?.SetActive(false);
        SetLabel(false);
        Infected?.SetActive(false);
        Spiral?.SetActive(false);
        Arrow?.SetActive(false);
    }

    public void ToggleToSingle()
    {
        HideAll();
        SingleEye?.SetActive(true);
        Pupil?.SetActive(true);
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

    /// <summary>Shows the arrow pointing the monster's way, whatever the cell's own rotation.</summary>
    public void AddArrow(int rotation)
    {
        if (Arrow is null)
        {
            return;
        }

        Arrow.SetActive(true);
        Arrow.Transform.Rotation = rotation;
    }

    private void SetLabel(bool on)
    {
        if (Label is not null)
        {
            Label.Enabled = on;
        }
    }
}
