namespace Memfit.GameScreen.Board;

/// <summary>The eye of a sprite cell: which of its parts show, and the arrow of an arrowhead monster.</summary>
public class NonCanvasEyeController : EyeControllerBase<WorldText, GameObject>
{
    public GameObject? Arrow;

    public override void HideAll()
    {
        base.HideAll();
        Arrow?.SetActive(false);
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

    protected override void SwitchPupil(bool on) => Pupil?.SetActive(on);
}
