using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;
using Memfit.Tests.GameScreen.Screen;

namespace Memfit.Tests.Layout;

/// <summary>
/// A game screen whose window changes size while it is open (the screen 1920 pixels high, so pixels
/// are canvas units; 810 is a 405 x 960 window): it is laid out as a fresh build at the new width.
/// </summary>
public sealed class ResizeGameScreenTests
{
    private static readonly int[] Widths = [810, 720, 1080];

    public static TheoryData<CoreGame.GameMode, bool> Screens => new()
    {
        { CoreGame.GameMode.BlockPuzzle, true },
        { CoreGame.GameMode.BlockPuzzle, false },
        { CoreGame.GameMode.OutOfMemory, true },
        { CoreGame.GameMode.OutOfMemory, false },
    };

    // The shown parts of the screen, and the hidden panels and cards shown as they would be.
    private static readonly string[] Panels = ["GameOverSummary", "ExitToMainMenuPopup", "Popup InfectedTutorial/Window"];

    private static GameScreenFixture Launch(int width, CoreGame.GameMode mode, bool spriteBoard)
    {
        var f = new GameScreenFixture(width, 1920, spriteBoard: spriteBoard, canvasBoard: !spriteBoard);
        // Four in a row is the widest shape; an 8-wide board is wider than a narrow canvas.
        f.Launch(mode, 8, 8, DealingFactory.Of(Shape.ShapeType.HLine4, time: 1000));
        // A scenery that shifts to one side on a narrow screen.
        f.Screen.GetComponent<BackgroundTransitionController>()!.ImmediatelySwitchBackground(1);
        f.Host.StepSeconds(0.3f);
        return f;
    }

    private static void Resize(GameScreenFixture f, int width)
    {
        f.Host.HeadlessRenderer.ScreenWidth = width;
        f.Host.StepFrames(2);
    }

    private static GameObject Canvas(GameScreenFixture f) => f.Host.FindObject("MainCanvas")!;

    // What the screen shows at rest: the scenery, the board, its backlight and the interface, without the cells' own drawing.
    private static Dictionary<string, (Vector3 Position, Vector3 Scale)> Layout(GameScreenFixture f)
    {
        var poses = LayoutSnapshot.Of(Canvas(f), o => o.Name is "BoardCanvas" or "Board");
        foreach (var name in (string[])["Background", "Board", "BoardBacklight", "MainCanvas/BoardCanvas", "MainCanvas/OverBoard/Board"])
        {
            if (f.Host.FindObject(name) is { } piece)
            {
                poses[name] = (piece.Transform.LocalPosition, piece.Transform.LocalScale);
            }
        }

        poses["drag scale"] = (Vector3.Zero, new Vector3(ShapeDragHandler.CanvasScale));
        return poses;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void After_each_resize_the_screen_is_laid_out_as_a_fresh_build_and_nothing_is_cut_and_the_game_goes_on_unchanged(CoreGame.GameMode mode, bool spriteBoard)
    {
        var resized = new List<Dictionary<string, (Vector3, Vector3)>>();
        using (var f = Launch(1080, mode, spriteBoard))
        {
            var game = f.Game;
            var before = Board(game);
            var offers = Enumerable.Range(0, 3).Select(game.GetAppByIndex).ToList();
            foreach (var width in Widths)
            {
                Resize(f, width);
                // The canvas board's backlight glow is 4 units wider than a 1080-unit canvas for an 8-wide
                // board, which fits by the board rule; a fresh build shows it so too.
                var cut = CanvasEdges.PicturesPastTheSides(Canvas(f), width);
                cut.RemoveAll(p => width == 1080 && p.StartsWith("MainCanvas/BoardBacklight/", StringComparison.Ordinal));
                Assert.Empty(cut);
                ShowPanels(f, width);
                resized.Add(Layout(f));
            }

            Assert.Same(game, f.Game);
            Assert.Same(game, StaticGameSettings.CurrentGame);
            Assert.Equal(before, Board(game));
            Assert.Equal(offers, Enumerable.Range(0, 3).Select(game.GetAppByIndex));
        }

        for (var i = 0; i < Widths.Length; i++)
        {
            using var fresh = Launch(Widths[i], mode, spriteBoard);
            ShowPanels(fresh, Widths[i]);
            Assert.Empty(LayoutSnapshot.Differences(Layout(fresh), resized[i]));
        }
    }

    // Each panel shown past its pop-in, then hidden again; none is cut at the sides.
    private static void ShowPanels(GameScreenFixture f, int width)
    {
        foreach (var panel in Panels)
        {
            var shown = f.Host.FindObject("MainCanvas/" + panel) ?? f.Host.FindObject("MainCanvas/OverBoard/" + panel)!;
            shown.SetActive(true);
            f.Host.StepSeconds(0.5f);
            Assert.Empty(CanvasEdges.PicturesPastTheSides(shown, width));
            shown.SetActive(false);
        }
    }

    private static List<string> Board(CoreGame game) => game.Slots.Select(s => $"{s.State} {s.ApplicationModel?.Name}").ToList();

    public static TheoryData<int, int, bool> Drags => new()
    {
        { 1080, 810, false },
        { 1080, 720, false },
        { 720, 1080, false },
        { 1080, 720, true },
        { 810, 1080, true },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_after_or_during_a_resize_shows_its_anchor_cell_under_the_pointer_and_drops_on_the_cell_there(int from, int to, bool duringDrag)
    {
        using var f = Launch(from, CoreGame.GameMode.BlockPuzzle, spriteBoard: true);
        StaticGameSettings.PuzzleMode_ShapeOffset = false;
        var offer = f.Screen.ShapePreviews[2];
        var offered = f.Game.GetAppByIndex(2);
        if (!duringDrag)
        {
            Resize(f, to);
        }

        var start = HeadlessHost.CenterOf(offer);
        f.Host.PointerDown(start);
        f.Host.MovePointer(start + new Vector2(0f, 30f));
        if (duringDrag)
        {
            // The pointer stays where it is while the window changes; the offer stays under it.
            Resize(f, to);
            AssertAnchorUnder(start + new Vector2(0f, 30f));
        }

        // The centre of cell (2, 5) of the 8x8 board, centred on the screen at the board's scale.
        var b = ShapeDragHandler.CanvasScale;
        Assert.Equal(to >= 1080 ? 1f : (to - 50f) / 1024f, b, 4);
        var pointer = (new Vector2((128 * 2) - (64 * 8) + 64, (64 * 8) - (128 * 5) - 64) * b) + new Vector2(to / 2f, 960f);
        f.Host.MovePointer(pointer);
        AssertAnchorUnder(pointer);

        f.Host.PointerUp(pointer);
        f.Host.StepFrames(2);
        Assert.Equal([(5 * 8) + 2, (5 * 8) + 3, (5 * 8) + 4, (5 * 8) + 5], f.Game.Slots.Where(s => ReferenceEquals(s.ApplicationModel, offered)).Select(s => s.X + (s.Y * 8)).OrderBy(i => i));

        // Back in the strip at the size of the canvas as it is now.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(f.Screen.ShapePreviews[1].Transform.LocalScale, offer.Transform.LocalScale);

        void AssertAnchorUnder(Vector2 point)
        {
            // A four in a row: its anchor is its first cell, at twice the board's scale, as big as a board cell.
            var (min, max) = CanvasEdges.Box(offer.Transform.Children.First().GameObject);
            Assert.Equal(128f * ShapeDragHandler.CanvasScale, max.X - min.X, 1);
            Assert.InRange(point.X, min.X, max.X);
            Assert.InRange(point.Y, min.Y, max.Y);
        }
    }
}
