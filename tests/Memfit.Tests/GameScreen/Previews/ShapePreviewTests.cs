/*
 * Checks how the game screen draws shapes in its preview objects: the picture and its box, the
 * anchor column handed to the drag, modifier icons, fades, slides and background tints. Each test
 * launches a headless Gameplay scene through the shared fixture, lets the host step time where
 * motion matters, and then reads child objects and images. Launching has to come first, because
 * the fixture's Screen and Game exist only once the scene has been built. Two helpers turn a
 * preview's active children into a text picture or pick out its icons, so layouts are compared
 * without pixels.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Tests.GameScreen.Screen;

namespace Memfit.Tests.GameScreen.Previews;

public sealed class ShapePreviewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and a freshly reset process state.
    /// </summary>
    private readonly GameScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Keeps sibling order, which the tests rely on when they index cells row by row. Only a
    /// child's own active flag counts, so an inactive preview can still report cells.
    /// </summary>
    private static List<GameObject> Cells(GameObject preview) =>
        preview.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject).ToList();

    /// <summary>
    /// Marks a cell '#' when its image has any opacity and '.' when it is fully transparent, then
    /// cuts the list into rows of the given width. Six cells of ShortT_0 with 3 columns become
    /// "###/.#."; a wrong column count would cut the rows in the wrong places.
    /// </summary>
    private static string Picture(GameObject preview, int columns) =>
        string.Join("/", Cells(preview).Select(c => c.GetComponent<Image>()!.Color.A > 0f ? '#' : '.').Chunk(columns).Select(r => new string(r)));

    /// <summary>
    /// Each box is columns * cellSize + 64 by rows * cellSize + 64, so ShortT_0 at 64 gives 3 * 64
    /// + 64 = 256 by 2 * 64 + 64 = 192. The last value is the first filled column of the bottom
    /// row: 1 for ".#.", 0 for "##".
    /// </summary>
    public static TheoryData<Shape.ShapeType, int, Vector2, string, int> Shapes => new()
    {
        { Shape.ShapeType.VLine3, 100, new Vector2(164f, 364f), "#/#/#", 0 },
        { Shape.ShapeType.ShortT_0, 64, new Vector2(256f, 192f), "###/.#.", 1 },
        { Shape.ShapeType.L_0, 64, new Vector2(192f, 256f), "#./#./##", 0 },
        { Shape.ShapeType.ShortT_180, 100, new Vector2(364f, 264f), ".#./###", 0 },
        { Shape.ShapeType.Cross, 64, new Vector2(256f, 256f), ".#./###/.#.", 1 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_preview_shows_the_shape_row_by_row_from_the_top_in_its_box_and_returns_the_anchor_column(
        Shape.ShapeType type, int cellSize, Vector2 size, string picture, int anchor)
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        var preview = _f.Screen.ShapePreviews[2];
        _f.Host.StepSeconds(0.3f);

        // The launch has already drawn a Single in this preview, so the exact picture expected
        // below also proves that no old cell stays active.
        var result = _f.Screen.UpdatePreview(preview, DealingFactory.App(type), cellSize, false, false);

        Assert.Equal(anchor, result);
        Assert.Equal(size, preview.RectTransform!.Size);
        // The first slash marks the end of the top row, so "#/#/#" gives 1 column. A picture
        // without a slash would be a single row as wide as the text.
        var columns = picture.IndexOf('/') is var i and > 0 ? i : picture.Length;
        Assert.Equal(picture, Picture(preview, columns));

        // The anchor cell (leftmost of the bottom row) is drawn where the drag expects it:
        // one margin and a half cell in from the bottom left corner.
        _f.Host.StepFrames(1);
        var rows = picture.Split('/').Length;
        // The bottom row starts after (rows - 1) * columns cells. For the cross that is 2 * 3,
        // plus anchor 1, so index 7.
        var anchorCell = Cells(preview)[((rows - 1) * columns) + anchor];
        var corner = preview.RectTransform.TransformPoint(preview.RectTransform.Rect.Min);
        var centre = anchorCell.RectTransform!.TransformPoint(Vector2.Zero);
        // The expected distances are in units of a screen 1920 high; the fixture's default height
        // makes this factor 1.
        var scale = _f.Host.HeadlessRenderer.ScreenHeight / 1920f;
        // For the cross at cell size 64 this is 32 + 64 + 32 = 128 from the left edge. The
        // vertical distance has no anchor term, because the anchor is in the bottom row: 32 + 32 =
        // 64.
        Assert.Equal((32f + (cellSize * anchor) + (cellSize / 2f)) * scale, centre.X - corner.X, 2);
        Assert.Equal((32f + (cellSize / 2f)) * scale, centre.Y - corner.Y, 2);
    }

    [Fact]
    public void No_application_hides_the_preview_and_gives_no_anchor()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        var preview = _f.Screen.ShapePreviews[1];

        Assert.Equal(-1, _f.Screen.UpdatePreview(preview, null, 64, false, false));
        Assert.False(preview.ActiveSelf);
        // Checked apart from the preview's own flag: the Single drawn at launch must be cleared as
        // well, not just hidden along with its parent.
        Assert.Empty(Cells(preview));
    }

    [Fact]
    public void Offers_are_drawn_with_their_anchor_columns_published_for_the_drag()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, new DealingFactory(
            DealingFactory.App(Shape.ShapeType.ShortT_0), DealingFactory.App(Shape.ShapeType.Single), DealingFactory.App(Shape.ShapeType.Cross)));

        // The drag handler holds these values statically, one per offer in preview order, so the
        // screen has to publish them while it draws the offers.
        Assert.Equal([1, 0, 1], ShapeDragHandler.ExtraXOffset);
        Assert.Equal("###/.#.", Picture(_f.Screen.ShapePreviews[0], 3));
        // The 3 by 2 box keeps a child for each position: four filled cells and two transparent
        // ones.
        Assert.Equal(6, Cells(_f.Screen.ShapePreviews[0]).Count);
    }

    /// <summary>
    /// The modifier takes the application in its constructor and is also assigned back to it, so
    /// both sides refer to each other. The red brush is what the colour check on the current
    /// preview looks for.
    /// </summary>
    private static ApplicationModel ArrowApp(ArrowApplicationModifier.Direction direction, Shape.ShapeType type = Shape.ShapeType.ShortT_180)
    {
        var app = DealingFactory.App(type, 100, Color2.Red);
        app.Modifier = new ArrowApplicationModifier(app) { ArrowDirection = direction };
        return app;
    }

    /// <summary>
    /// Icons are children of the cells, not of the preview, so the search goes one level deeper.
    /// The sprite name filter leaves out other children, and a child without a sprite compares as
    /// null and drops out too.
    /// </summary>
    private static List<GameObject> Icons(GameObject preview) =>
        Cells(preview).SelectMany(c => c.Transform.Children.Select(k => k.GameObject)).Where(o => o.GetComponent<Image>()!.Sprite?.Name.StartsWith("icon", StringComparison.Ordinal) == true).ToList();

    [Fact]
    public void An_out_of_memory_arrow_shows_one_turned_icon_on_the_first_cell_of_the_top_row_white_now_and_black_next()
    {
        // The first application becomes the waiting one and the second the next one, so both
        // previews have an arrow to show.
        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, new DealingFactory(
            ArrowApp(ArrowApplicationModifier.Direction.Left), ArrowApp(ArrowApplicationModifier.Direction.Left), DealingFactory.App(Shape.ShapeType.Single)));
        var s = _f.Screen;

        // ".#./###": the first filled cell of the top row is the second child.
        var current = Icons(s.ShapePreview!);
        var icon = Assert.Single(current);
        Assert.Same(Cells(s.ShapePreview!)[1].Transform, icon.Transform.Parent);
        Assert.Same(s.ArrowSprite, icon.GetComponent<Image>()!.Sprite);
        Assert.Equal(90f, icon.Transform.LocalRotation);
        Assert.Equal(Color.White, icon.GetComponent<Image>()!.Color);

        var next = Assert.Single(Icons(s.NextAppShapePreview!));
        Assert.Equal(Color.Black, next.GetComponent<Image>()!.Color);
        // Filled cells of the next preview are black at 0.7 opacity whatever the brush. The
        // transparent cells are filtered out first, since they would not match that colour.
        Assert.All(Cells(s.NextAppShapePreview!).Where(c => c.GetComponent<Image>()!.Color.A > 0f), c => Assert.Equal(new Color(0f, 0f, 0f, 0.7f), c.GetComponent<Image>()!.Color));
        Assert.Equal(ColorConverter.Color2ToColor[Color2.Red], Cells(s.ShapePreview!)[1].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_block_puzzle_offer_never_shows_a_modifier_icon()
    {
        // The factory deals the arrow application once and then copies built without a modifier,
        // so the first offer is the one that could show an icon.
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, new DealingFactory(ArrowApp(ArrowApplicationModifier.Direction.Up)));

        Assert.All(_f.Screen.ShapePreviews, p => Assert.Empty(Icons(p)));
    }

    [Fact]
    public void The_waiting_application_fades_in_from_black_and_the_next_one_is_hidden_when_none_follows()
    {
        var level = new CustomLevelParameters { Name = "World_1_Level_1", GameMode = CoreGame.GameMode.OutOfMemory, BoardWidth = 5, BoardHeight = 5, Goal = 1 };
        // After its single application this factory returns null, which leaves the next preview
        // with nothing to draw.
        _f.LaunchLevel(level, new OneShotFactory(DealingFactory.App(Shape.ShapeType.HLine2)));
        var s = _f.Screen;

        // A domino has two cells and each carries one cover, hence two objects.
        var covers = Cells(s.ShapePreview!).SelectMany(c => c.Transform.Children).Select(c => c.GameObject).ToList();
        Assert.Equal(2, covers.Count);
        Assert.All(covers, c => Assert.NotNull(c.GetComponent<Memfit.Shell.ColorAlphaAnimator>()));
        Assert.False(s.NextAppShapePreview!.ActiveSelf);

        // Each cell lies under a black square of 100 x 100 that thins out evenly from opaque over its 0.2 s.
        var faders = covers.Select(c => c.GetComponent<Memfit.Shell.ColorAlphaAnimator>()!).ToList();
        Assert.All(faders, f => Assert.Equal(new Vector2(100f, 100f), f.image!.RectTransform.Size));
        // The steps add up to 0, 0.05 and 0.15 s, all short of the 0.2 s at which the fade ends.
        foreach (var seconds in new[] { 0f, 0.05f, 0.1f })
        {
            _f.Host.StepSeconds(seconds);
            Assert.All(faders, f =>
            {
                Assert.Equal((0f, 0f, 0f), (f.image!.Color.R, f.image.Color.G, f.image.Color.B));
                // The expected alpha comes from the animator's own elapsed time, so frame rounding
                // in the host does not matter. At 0.05 s it is 1 - 0.05 / 0.2 = 0.75.
                Assert.Equal(1f - (f._duration / 0.2f), f.image.Color.A, 3);
            });
        }

        // This brings the total to 0.35 s, past the end of the fade, by which time the covers must
        // have been destroyed.
        _f.Host.StepSeconds(0.2f);
        Assert.All(covers, c => Assert.True(EngineObject.IsGone(c)));
    }

    [Fact]
    public void Consecutive_arrivals_slide_the_next_preview_into_the_current_place_and_grow_the_next_from_its_left()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.Single, time: 100));
        var s = _f.Screen;
        var current = s.ShapePreview!.RectTransform!;
        var next = s.NextAppShapePreview!.RectTransform!;
        var currentRest = Memfit.Scenes.GameplayScene.CurrentPreviewRest;
        var nextRest = Memfit.Scenes.GameplayScene.NextPreviewRest;
        // A Single is complete after one painted cell, so the application can be finalized at once
        // and the current preview goes blank until the next arrival.
        _f.Paint((0, 0));
        _f.Game.FinalizeAssigningSlots(_f.Game.UnassignedApp);
        Assert.False(s.ShapePreview.ActiveSelf);

        // Stop just after the arrival.
        for (var i = 0; i < 200 && !_f.Game.IsAssigningSlots; i++)
        {
            // Stepping one frame at a time catches the slide near its start. The cap of 200 turns
            // a missing arrival into a failed assertion instead of an endless loop.
            _f.Host.StepFrames(1);
        }

        Assert.True(s.ShapePreview.ActiveSelf);
        // The current preview starts from the next preview's resting place, and the next one from
        // 200 units to the left of its own. The tolerance of 40 allows for movement already made
        // in the arrival frame.
        Assert.InRange(Vector2.Distance(current.AnchoredPosition, nextRest), 0f, 40f);
        Assert.InRange(Vector2.Distance(next.AnchoredPosition, nextRest - new Vector2(200f, 0f)), 0f, 40f);
        _f.Host.StepSeconds(0.3f);
        Assert.Equal(currentRest, current.AnchoredPosition);
        Assert.Equal(nextRest, next.AnchoredPosition);
        Assert.Equal(1f, current.LocalScale.X);
    }

    [Fact]
    public void The_panel_follows_the_painting_and_a_placement_empties_the_current_preview()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.HLine2, time: 100));
        var s = _f.Screen;
        var background = s.ShapePreview!.GetComponent<Image>()!;
        Assert.True(background.Enabled);
        Assert.False(s.ShapeConfirmationPanel!.ActiveSelf);

        // One of two cells is enough to open the panel, but the confirm button waits until the
        // painting is complete.
        _f.Paint((0, 0));
        Assert.True(s.ShapeConfirmationPanel.ActiveSelf);
        Assert.False(s.ConfirmShapeButton!.ActiveSelf);
        // This cell lies below the first, so the painting is a vertical domino although the
        // application's shape is HLine2, and the button still appears.
        _f.Paint((0, 1));
        Assert.True(s.ConfirmShapeButton.ActiveSelf);

        // Clearing removes the painted cells but keeps the application waiting, which is why it
        // can be painted again further down.
        s.CleanAssignemnt(false);
        Assert.False(s.ShapeConfirmationPanel.ActiveSelf);
        Assert.False(s.ConfirmShapeButton.ActiveSelf);
        Assert.Equal(0, _f.Game.SlotsAssigned);

        _f.Paint((3, 3), (4, 3));
        s.TryFinalizeShape();
        Assert.False(_f.Game.IsAssigningSlots);
        Assert.False(s.ShapePreview.ActiveSelf);
        Assert.False(background.Enabled);
        Assert.False(s.ShapeConfirmationPanel.ActiveSelf);
        Assert.False(s.ConfirmShapeButton.ActiveSelf);
    }

    [Fact]
    public void The_offer_backgrounds_are_tinted_by_whether_each_offer_still_fits()
    {
        // On an empty board three wide and four high every offer fits.
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 3, 4, new DealingFactory(
            DealingFactory.App(Shape.ShapeType.Single), DealingFactory.App(Shape.ShapeType.Cross), DealingFactory.App(Shape.ShapeType.VLine3)));

        // An offer that fits gets a black background with alpha 96/255, and one that no longer
        // fits gets 16/255.
        Assert.Equal([true, true, true], _f.Game.ShapeFitsState);
        Assert.Equal([96f / 255f, 96f / 255f, 96f / 255f], _f.Screen.ShapePreviews.Select(p => p.GetComponent<Image>()!.Color.A));
        Assert.All(_f.Screen.ShapePreviews, p => Assert.Equal((0f, 0f, 0f), (p.GetComponent<Image>()!.Color.R, p.GetComponent<Image>()!.Color.G, p.GetComponent<Image>()!.Color.B)));

        // The single in the middle of the second row takes the centre of both places the cross had; the line still fits at a side.
        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[4], 0));
        // Offer 0 has just been placed, so only the two remaining offers are compared.
        Assert.Equal([false, true], _f.Game.ShapeFitsState[1..]);
        Assert.Equal([16f / 255f, 96f / 255f], _f.Screen.ShapePreviews.Skip(1).Select(p => p.GetComponent<Image>()!.Color.A));
    }
}

/// <summary>Deals one application, then nothing.</summary>
internal sealed class OneShotFactory(ApplicationModel app) : IApplicationFactory
{
    /// <summary>
    /// Holds the application until it is dealt and is null from then on.
    /// </summary>
    private ApplicationModel? _app = app;

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel? GenerateApp()
    {
        var a = _app;
        // Cleared before returning, so the second and later calls give null.
        _app = null;
        return a;
    }
}
