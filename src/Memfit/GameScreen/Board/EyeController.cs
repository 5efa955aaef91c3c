namespace Memfit.GameScreen.Board;

/// <summary>The eye of a canvas cell: which of its parts show (pupil, countdown label, spiral, slime, triple eye).</summary>
public class EyeController : EyeControllerBase<Text, Image>
{
    protected override void SwitchPupil(bool on)
    {
        if (Pupil is not null)
        {
            Pupil.Enabled = on;
        }
    }
}
