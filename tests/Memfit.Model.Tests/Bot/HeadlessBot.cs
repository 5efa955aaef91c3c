using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.Bot;

/// <summary>One way to set up a game, as the menus and the level selection do it.</summary>
public sealed record GameKind(string Name, Func<CoreGame> Create)
{
    public override string ToString() => Name;

    /// <summary>Arcade 5x5 and 6x6, the puzzle game, the four challenges and all 45 levels.</summary>
    public static IReadOnlyList<GameKind> All { get; } = BuildAll();

    private static List<GameKind> BuildAll()
    {
        var kinds = new List<GameKind>
        {
            new("arcade 5x5", () => new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory)),
            new("arcade 6x6", () => new CoreGame(6, 6, new BigModeApplicationFactory(), CoreGame.GameMode.OutOfMemory)),
            new("puzzle 8x8", () => new CoreGame(8, 8, new BigModeApplicationFactory(), CoreGame.GameMode.BlockPuzzle)),
        };

        (ApplicationModifierType Kind, int Two, int Three, int Four, int Five)[] challenges =
        [
            (ApplicationModifierType.Unstable, 0, 0, 4, 16),
            (ApplicationModifierType.Infected, 8, 12, 4, 0),
            (ApplicationModifierType.Multithreaded, 0, 0, 24, 8),
            (ApplicationModifierType.Arrow, 0, 8, 24, 8),
        ];
        foreach (var c in challenges)
        {
            kinds.Add(new($"challenge {c.Kind}", () =>
            {
                var parameters = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, c.Kind] };
                var factory = new ChallengeApplicationFactory(parameters, c.Two, c.Three, c.Four, c.Five);
                return new CoreGame(6, 6, factory, parameters);
            }));
        }

        foreach (var name in Levels.LevelIdToLevelName.Values)
        {
            kinds.Add(new(name, () =>
            {
                var level = Levels.GetLevel(name)!;
                level.Initialize();
                return new CoreGame(
                    level.BoardWidth, level.BoardHeight, new CustomLevelApplicationFactory(level), level);
            }));
        }

        return kinds;
    }
}

/// <summary>
/// Plays whole games through the public calls only, as a careless but legal player would: it paints
/// shapes (sometimes the wrong ones, sometimes undoing), drops offers, tries refused moves, and now and
/// then leaves and resumes the game. Each call is followed by <see cref="AfterCall"/>.
/// </summary>
public sealed class HeadlessBot
{
    private readonly Random _choices;

    public HeadlessBot(int seed)
    {
        _choices = new Random(seed);
    }

    /// <summary>Runs after every call into the game; the property test checks its invariants here.</summary>
    public Action<CoreGame>? AfterCall { get; set; }

    public int Moves { get; private set; }

    /// <summary>Plays until the game is over or the moves run out; returns the game in play at the end.</summary>
    public CoreGame Play(CoreGame game, int maxMoves)
    {
        game.Start();
        After(game);
        while (!game.IsGameOver && Moves < maxMoves)
        {
            game = game.Mode == CoreGame.GameMode.OutOfMemory ? OutOfMemoryMove(game) : BlockPuzzleMove(game);
        }

        return game;
    }

    private CoreGame OutOfMemoryMove(CoreGame game)
    {
        var app = game.UnassignedApp;
        if (app == null)
        {
            game.Tick();
            After(game);
            game.GenerateNewApp();
            After(game);
            return game;
        }

        // Leave and come back: the screen only allows it with the painting undone.
        if (_choices.Next(40) == 0)
        {
            game.CleanAssignement();
            After(game);
            var copy = new CoreGame(game);
            copy.Resume();
            After(copy);
            return copy;
        }

        // A refused move: a cell that is taken, greyed or off the painted piece.
        if (_choices.Next(6) == 0)
        {
            var slot = game.Slots[_choices.Next(game.Slots.Count)];
            game.AssignMemorySlot(app, slot);
            After(game);
        }

        if (!app.HasAllSlotsAssigned)
        {
            PaintRest(game, app);
        }

        if (app.HasAllSlotsAssigned && _choices.Next(8) == 0)
        {
            game.CleanAssignement();
            After(game);
            return game;
        }

        game.FinalizeAssigningSlots(app);
        After(game);
        return game;
    }

    // Mostly paints the optimum shape in its snuggest spot; otherwise grows a blob breadth-first.
    private void PaintRest(CoreGame game, ApplicationModel app)
    {
        if (app.AssignedSlots.Count == 0 && _choices.Next(4) != 0)
        {
            var type = app.OptimumShape!.Type;
            var anchor = game.Slots.Where(s => s.IsFree && s.IsActive && game.TryPlaceShape(s, type))
                .OrderByDescending(s => Contact(game, s, type)).FirstOrDefault();
            if (anchor != null)
            {
                var coords = Shape.GetNormalizedCoords(type);
                var originX = anchor.X - (int)coords[0].X;
                var originY = anchor.Y - (int)coords[0].Y;
                var cells = coords.Select(c => game.Slots[originX + (int)c.X + ((originY + (int)c.Y) * game.Width)]).ToList();
                PaintConnected(game, app, cells);
                if (app.HasAllSlotsAssigned)
                {
                    return;
                }
            }
        }

        var painted = app.AssignedSlots.ToList();
        var start = painted.Count > 0
            ? painted[0]
            : game.Slots.Where(s => s.IsFree && s.IsActive).OrderBy(_ => _choices.Next()).FirstOrDefault();
        if (start == null)
        {
            return;
        }

        var queue = new Queue<MemorySlot>();
        var seen = new HashSet<MemorySlot>();
        foreach (var s in painted.Count > 0 ? painted : [start])
        {
            queue.Enqueue(s);
            seen.Add(s);
        }

        while (queue.Count > 0 && !app.HasAllSlotsAssigned)
        {
            var cell = queue.Dequeue();
            if (cell.ApplicationModel != app)
            {
                game.AssignMemorySlot(app, cell);
                After(game);
                if (cell.ApplicationModel != app)
                {
                    continue;
                }
            }

            MemorySlot?[] next = [cell.Top, cell.Left, cell.Bottom, cell.Right];
            foreach (var n in next.OrderBy(_ => _choices.Next()))
            {
                if (n != null && n.IsFree && n.IsActive && seen.Add(n))
                {
                    queue.Enqueue(n);
                }
            }
        }

        // The blob may have started in a pocket too small; start again elsewhere next move.
        if (!app.HasAllSlotsAssigned)
        {
            game.CleanAssignement();
            After(game);
        }
    }

    private void PaintConnected(CoreGame game, ApplicationModel app, List<MemorySlot> cells)
    {
        var left = new List<MemorySlot>(cells);
        var progress = true;
        while (left.Count > 0 && progress)
        {
            progress = false;
            foreach (var cell in left.ToList())
            {
                if (game.AssignMemorySlot(app, cell))
                {
                    left.Remove(cell);
                    progress = true;
                }

                After(game);
            }
        }
    }

    private CoreGame BlockPuzzleMove(CoreGame game)
    {
        var offers = Enumerable.Range(0, 3)
            .Select(i => (Index: i, App: game.GetAppByIndex(i)))
            .Where(o => o.App != null)
            .OrderBy(_ => _choices.Next())
            .ToList();

        if (_choices.Next(40) == 0)
        {
            var copy = new CoreGame(game);
            copy.Resume();
            After(copy);
            return copy;
        }

        if (offers.Count > 0 && _choices.Next(5) == 0)
        {
            // A drop anywhere: refused unless it happens to fit.
            var offer = offers[0];
            game.AssignOptimalShape(game.Slots[_choices.Next(game.Slots.Count)], offer.Index);
            After(game);
            return game;
        }

        foreach (var (index, app) in offers)
        {
            // Anywhere it fits, so boards fill in all kinds of ways.
            var type = app!.OptimumShape!.Type;
            var fits = game.Slots.Where(s => s.IsFree && s.IsActive && game.TryPlaceShape(s, type)).ToList();
            if (fits.Count > 0)
            {
                // Mostly the snuggest spot, so lines fill and clear; now and then anywhere.
                var anchor = _choices.Next(4) == 0
                    ? fits[_choices.Next(fits.Count)]
                    : fits.OrderByDescending(s => Contact(game, s, type)).First();
                game.AssignOptimalShape(anchor, index);
                After(game);
                return game;
            }
        }

        // Nothing fits: the game must already be over. Count the move so a broken end check cannot loop.
        Moves++;
        return game;
    }

    // Sides of the dropped cells that would touch the edge, a disabled cell or a filled cell.
    private static int Contact(CoreGame game, MemorySlot anchor, Shape.ShapeType type)
    {
        var coords = Shape.GetNormalizedCoords(type);
        var originX = anchor.X - (int)coords[0].X;
        var originY = anchor.Y - (int)coords[0].Y;
        var cells = coords.Select(c => (X: originX + (int)c.X, Y: originY + (int)c.Y)).ToHashSet();
        var contact = 0;
        foreach (var (x, y) in cells)
        {
            foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
            {
                if (cells.Contains((nx, ny)))
                {
                    continue;
                }

                if (nx < 0 || ny < 0 || nx >= game.Width || ny >= game.Height
                    || game.Slots[nx + (ny * game.Width)] is { IsFree: false } or { IsActive: false })
                {
                    contact++;
                }
            }
        }

        return contact;
    }

    private void After(CoreGame game)
    {
        Moves++;
        AfterCall?.Invoke(game);
    }
}
