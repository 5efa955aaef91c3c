using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;

namespace Memfit.Tests.GameScreen.Screen;

/// <summary>
/// The canvas board sorts each cell's monster, hat and eye canvases by row; the rest of the
/// screen's interface must still draw over them.
/// </summary>
public sealed class CanvasBoardLayerTests : IDisposable
{
    private readonly GameScreenFixture _f = new(canvasBoard: true);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("exit popup")]
    [InlineData("dragged offer")]
    public void The_interface_draws_over_every_monster_of_the_canvas_board(string over)
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        // Monsters on the last rows, whose canvases sort highest.
        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[63], 0));
        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[56], 1));
        string marker;
        if (over == "exit popup")
        {
            _f.Screen.ShowExitToMainMenuPopUp();
            marker = "panel";
        }
        else
        {
            // An offer carried over the board by the finger.
            _f.Screen.ShapePreviews[2].RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0f, 900f);
            marker = "previewBlock";
        }

        _f.Host.HeadlessRenderer.Record = true;
        _f.Host.StepFrames(1);

        var names = _f.Host.HeadlessRenderer.LastFrame.Select(d => d.Describe()).ToList();
        var lastEye = names.LastIndexOf("eyeWhite");
        Assert.True(lastEye >= 0);
        Assert.True(names.LastIndexOf(marker) > lastEye);
    }
}
