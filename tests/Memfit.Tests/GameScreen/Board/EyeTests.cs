/*
 * Checks a monster's eye on a running board, once with sprite cells and once with canvas cells.
 * The blink test fires the animator's trigger and samples the lid's picture frame by frame, while
 * the pupil test moves the pointer and compares the pupil's screen position with the cell's
 * centre. The two boards keep their eyes in different component types, so small local functions
 * branch on the sprite flag and give both cases one form to assert on.
 */
using Memfit.GameScreen.Board;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;

namespace Memfit.Tests.GameScreen.Board;

public sealed class EyeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlinkClosesTheLidInTheMonstersColourAndOpensItAgain(bool sprite)
    {
        var (bed, apps) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, "A.");
        using (bed)
        {
            apps['A'].Brush = Color2.Orange;
            bed.Slot(0, 0).Updated();
            var eye = sprite ? bed.SpriteCells()[0].eye! : bed.CanvasCells()[0].eye!.GameObject;
            var lid = eye.GetComponent<BlinkingEyelid>()!;
            // An open eye reads as null on either board: the world lid then has no sprite, while
            // the canvas lid counts as open when it is disabled, whatever sprite it still holds.
            Sprite? Lid() => sprite ? lid.worldLid!.Sprite : (lid.canvasLid!.Enabled ? lid.canvasLid.Sprite : null);
            Color LidColour() => sprite ? lid.worldLid!.Color : lid.canvasLid!.Color;

            bed.Host.StepFrames(2);
            Assert.Null(Lid());
            eye.GetComponent<Animator>()!.SetTrigger(BlinkingEyelid.BlinkTrigger);
            var seen = new List<Sprite?>();
            for (var i = 0; i < 16; i++)
            {
                bed.Host.StepFrames(1);
                // Sampling after each step catches the last lid picture in whichever of the 16
                // frames it shows. The final sample must be null, so a blink still running by then
                // fails.
                seen.Add(Lid());
            }

            Assert.Contains(lid.frames[^1], seen);
            Assert.Null(seen[^1]);
            Assert.Equal(ColorConverter.Color2ToColor[Color2.Orange], LidColour());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePupilTurnsTowardThePointer(bool sprite)
    {
        var (bed, _) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, "...", ".A.", "...");
        using (bed)
        {
            var centre = bed.ScreenPointOf(1, 1);
            Transform Pupil() => sprite
                ? bed.SpriteCells().Single(c => c._slot == bed.Slot(1, 1)).eye!.GetComponent<NonCanvasEyeController>()!.Pupil!.Transform
                : bed.CanvasCells().Single(c => c._slot == bed.Slot(1, 1)).eye!.GetComponent<EyeController>()!.Pupil!.Transform;
            System.Numerics.Vector2 PupilOnScreen()
            {
                var p = Pupil().Position;
                // A sprite pupil lies in world space and needs the camera's projection; a canvas
                // pupil's position is compared as screen pixels directly.
                return sprite ? ToScreen(p) : new System.Numerics.Vector2(p.X, p.Y);
            }

            bed.Host.MovePointer(centre + new System.Numerics.Vector2(400, 0));
            bed.Host.StepFrames(1);
            var right = PupilOnScreen() - centre;
            Assert.True(right.X > MathF.Abs(right.Y), $"pupil at {right}");

            bed.Host.MovePointer(centre + new System.Numerics.Vector2(0, -600));
            bed.Host.StepFrames(1);
            var below = PupilOnScreen() - centre;
            Assert.True(below.Y < 0, $"pupil at {below}");
        }
    }

    private static System.Numerics.Vector2 ToScreen(System.Numerics.Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(s.X, s.Y);
    }
}
