/*
 * Checks the particles and sounds with which the sprite board answers game events, and that the
 * canvas board answers the same events with neither. Most tests build a board with Board, raise an
 * event on the game or call a screen handler directly, then read the children of the particles
 * layer and the clips recorded by the headless host's audio. Two tests play real placements
 * instead, to check which sounds the rules lead to and how many. The recording grows over a test,
 * so counts are cumulative unless it is cleared.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Board;

public sealed class BoardEffectsTests
{
    /// <summary>
    /// The sprite variant is fixed here because it is the one with effects. With no applications
    /// supplied, effects come from what the test triggers.
    /// </summary>
    private static BoardTestBed Board(CoreGame.GameMode mode = CoreGame.GameMode.OutOfMemory, int size = 5) =>
        BoardTestBed.Start(true, new CoreGame(size, size, new BoardTestBed.NoApplications(), mode));

    /// <summary>
    /// Keeps the order of the layer's children, which the burst test relies on to tell the coloured
    /// particles from the two puffs.
    /// </summary>
    private static List<GameObject> Particles(BoardTestBed bed) =>
        [.. bed.SpriteScreen.ParticlesLayer!.Transform.Children.Select(t => t.GameObject)];

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.83f)]
    public void AFreedSlotBurstsIntoTwentyColouredParticlesAndAWhiteAndABlackPuff(float scale)
    {
        using var bed = Board();
        // Set after the board was built, so the burst has to use the scale in force when the event
        // arrives.
        ShapeDragHandler.CanvasScale = scale;
        // Slot (1, 3) of a 5 x 5 board is centred at (-128, -128) before scaling.
        var centre = new Vector2(-128, -128) * scale;
        bed.Game.InvokeMemorySlotFreed(bed.Slot(1, 3), Color2.Teal);

        var particles = Particles(bed);
        Assert.Equal(22, particles.Count);
        var teal = ColorConverter.Color2ToColor[Color2.Teal];
        foreach (var p in particles.Take(20))
        {
            Assert.Equal(teal, p.GetComponent<SpriteRenderer>()!.Color);
            var controller = p.GetComponent<ParticleController>()!;
            // A particle may lie up to half a cell, 64 units, off the centre on both axes, so the
            // farthest point is the corner at 64 * sqrt(2), about 90.5, or about 75.1 at scale
            // 0.83.
            Assert.InRange(Vector2.Distance(Flat(p.Transform.LocalPosition), centre), 0, 64 * MathF.Sqrt(2) * scale);
            Assert.InRange(Vector2.Distance(Flat(controller.endPosition), centre), 0, 64 * MathF.Sqrt(2) * scale);
            Assert.Equal(0.25f, controller.duration);
            // Unlike the distances, the particle sizes keep the same range at both board scales.
            Assert.InRange(p.Transform.LocalScale.X, 25, 99);
            Assert.InRange(controller.endScale.X, 25, 99);
        }

        // The puffs come after the 20 coloured particles, white before black.
        var (white, black) = (particles[20], particles[21]);
        Assert.Equal(Color.White, white.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.Black, black.GetComponent<SpriteRenderer>()!.Color);
        foreach (var puff in new[] { white, black })
        {
            Assert.Equal(centre, Flat(puff.Transform.LocalPosition));
            // Puffs drift less than the particles: at most 24 units on each axis, about 33.9 along
            // the diagonal.
            Assert.InRange(Vector2.Distance(Flat(puff.GetComponent<ParticleController>()!.endPosition), centre), 0, 24 * MathF.Sqrt(2) * scale);
        }

        Assert.InRange(white.Transform.LocalScale.X, 35, 59);
        Assert.InRange(black.Transform.LocalScale.X, 18, 21);
        // Freeing a slot is silent in itself; the pops belong to finished applications and cleared
        // lines.
        Assert.Empty(bed.PlayedClips());
    }

    [Theory]
    [InlineData(true, "stoneForm")]
    [InlineData(false, "stoneFall")]
    public void AStoneFormingOrCrumblingPlaysItsSoundAndScattersStoneChips(bool forms, string clip)
    {
        using var bed = Board();
        var grey = new Color(0.5f, 0.5f, 0.6f);
        // The last argument selects the clip: true for a stone that forms, false for one that
        // crumbles.
        bed.Game.InvokeSpawnParticles(bed.Slot(2, 2), grey, forms);
        Assert.Equal([clip], bed.PlayedClips());
        var particles = Particles(bed);
        // Twenty chips and no puffs, unlike the 22 of a freed slot.
        Assert.Equal(20, particles.Count);
        Assert.All(particles, p => Assert.Equal(grey, p.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void APlacementThatCrumblesOneStoneAndFormsAnotherPlaysBothStoneSounds()
    {
        var app = BoardTestBed.App(Shape.ShapeType.Single);
        using var bed = BoardTestBed.Start(true, new CoreGame(5, 5, new BoardTestBed.Deal(app), CoreGame.GameMode.OutOfMemory));
        // Puts a stone at (0, 0) and a marked free cell at (4, 4), far enough apart that the
        // placement at (1, 0) touches just the stone.
        BoardTestBed.Fill(bed.Game, "o....", ".....", ".....", ".....", "....*");
        bed.Game.Tick();
        bed.Game.GenerateNewApp();
        Assert.True(bed.Game.AssignMemorySlot(app, bed.Slot(1, 0)));
        // Drops whatever was played while dealing and painting, so the list holds the sounds of
        // the finalizing step alone.
        bed.Host.RecordingAudio.Played.Clear();

        bed.Game.FinalizeAssigningSlots(app);

        Assert.Null(bed.Slot(0, 0).ApplicationModel);
        Assert.True(bed.Slot(4, 4).ApplicationModel is { IsStone: true });
        // The stone beside the placement crumbles before the marked cell turns to stone.
        var stoneClips = bed.PlayedClips().Where(c => c.StartsWith("stone", StringComparison.Ordinal)).ToList();
        Assert.Equal("stoneFall", stoneClips[0]);
        Assert.Contains("stoneForm", stoneClips);
    }

    [Fact]
    public void PopsComeFromAShuffledBagSoEachClipPlaysOncePerPass()
    {
        using var bed = Board();
        var screen = bed.SpriteScreen;
        // With three clips in the pool, six plays make exactly two passes through the bag.
        screen.PopSFX = [.. screen.PopSFX.Take(3)];
        for (var i = 0; i < 6; i++)
        {
            screen.PlayPopSFX();
        }

        var pops = bed.PlayedClips();
        Assert.Equal(6, pops.Count);
        // Each group of three must hold three different clips. Independent random picks could
        // repeat one within a group.
        Assert.Equal(3, pops.Take(3).Distinct().Count());
        Assert.Equal(3, pops.Skip(3).Distinct().Count());
    }

    [Fact]
    public void FullLinesPopOncePerLineInTheBlockPuzzleGame()
    {
        // Dropping a single on the top-right corner fills the top row and the right column.
        var single = BoardTestBed.App(Shape.ShapeType.Single);
        var game = new CoreGame(3, 3, new BoardTestBed.Deal(single, BoardTestBed.App(Shape.ShapeType.Single), BoardTestBed.App(Shape.ShapeType.Single)), CoreGame.GameMode.BlockPuzzle);
        using var bed = BoardTestBed.Start(true, game);
        // With the single at (2, 0), row 0 reads A, B, single and column 2 reads single, C, D. The
        // two lines share that corner.
        BoardTestBed.Fill(game, "AB.", "..C", "..D");
        Assert.True(game.AssignOptimalShape(bed.Slot(2, 0), 0));
        // One placement, two lines, two pops. The prefix keeps other sounds out of the count.
        Assert.Equal(2, bed.PlayedClips().Count(c => c.StartsWith("pop", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(CoreGame.GameMode.OutOfMemory, 1, 0)]
    [InlineData(CoreGame.GameMode.BlockPuzzle, 0, 1)]
    public void FinishedMonstersPopInTheClockedGameAndClearedLinesInTheBlockPuzzleGame(CoreGame.GameMode mode, int finishedPops, int linePops)
    {
        using var bed = Board(mode);
        // Calls the handler directly, so the result depends on the game mode and not on how an
        // application gets finished.
        bed.SpriteScreen.CoreGame_ApplicationFinished(bed.Game, new CoreGame.ApplicationEventArgs(new ApplicationModel()));
        Assert.Equal(finishedPops, bed.PlayedClips().Count);
        bed.SpriteScreen.CoreGame_LineCleared(bed.Game, EventArgs.Empty);
        // The count includes the first call: 1 + 0 in the clocked game, 0 + 1 in the block puzzle.
        Assert.Equal(finishedPops + linePops, bed.PlayedClips().Count);
    }

    [Fact]
    public void AFreeSlotMarkedForAStoneCallsTheStonesTutorialWhichOpensOnlyWhileUnseen()
    {
        using var bed = Board();
        StaticGameSettings.Mode = CoreGame.GameMode.OutOfMemory;
        var popupObject = new GameObject("StonesPopup");
        var popup = popupObject.AddComponent<Memfit.GameScreen.Tutorial.FlippingImageController>();
        // The title is also the settings key under which the tutorial counts as seen; the test
        // writes 1 to it further down.
        popup.PopupTitle = "stones";
        popup.TutorialForGameMode = CoreGame.GameMode.OutOfMemory;
        popup.PopupHandle = new GameObject("Handle", popupObject.Transform);
        // Starts closed, so an active handle later means the board opened it.
        popup.PopupHandle.SetActive(false);
        bed.Screen.StonesMonsterPopup = popup;

        // An unmarked free slot redraws first, to show that the mark and not the update opens the
        // popup.
        bed.Slot(0, 0).Updated();
        Assert.False(popup.PopupHandle.ActiveSelf);
        bed.Slot(1, 1).PendingPetrification = true;
        bed.Slot(1, 1).Updated();
        Assert.True(popup.PopupHandle.ActiveSelf);

        // Closed by hand, so the last check tells whether the same update opens it again once it
        // has been seen.
        popup.PopupHandle.SetActive(false);
        Memfit.Platform.Services.PlatformServices.Settings.SetInt("stones", 1);
        bed.Slot(1, 1).Updated();
        Assert.False(popup.PopupHandle.ActiveSelf);
    }

    [Fact]
    public void TheCanvasBoardHasNoEffects()
    {
        using var bed = BoardTestBed.Start(false, new CoreGame(3, 3, new BoardTestBed.NoApplications(), CoreGame.GameMode.OutOfMemory));
        // On the sprite board these two events give a burst and a stone sound; here nothing may be
        // played.
        bed.Game.InvokeMemorySlotFreed(bed.Slot(0, 0), Color2.Red);
        bed.Game.InvokeSpawnParticles(bed.Slot(0, 0), Color.White, true);
        Assert.Empty(bed.PlayedClips());
        Assert.Empty(bed.Host.RecordingAudio.Played);
    }
}
