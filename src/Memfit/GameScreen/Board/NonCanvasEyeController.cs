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
        EyeParts.Hide(SingleEye, MultiThreaded, Pupil);
        EyeParts.Enable(Label, false);
        EyeParts.Hide(Infected, Spiral, Arrow);
    }

    public void ToggleToSingle() => EyeParts.Show(this, SingleEye, Pupil);

    public void ToggleToSpiral() => EyeParts.Show(this, SingleEye, Spiral);

    public void ToggleToMultiThreaded() => EyeParts.Show(this, MultiThreaded);

    public void ToggleToLabel()
    {
        EyeParts.Show(this, SingleEye);
        EyeParts.Enable(Label, true);
    }

    public void ToggleInfectedNoPupil() => Infected?.SetActive(true);

    public void ToggleToInfected() => EyeParts.ToggleToInfected(this);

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
}
