using BenchmarkDotNet.Attributes;
using Memfit.Model.Rules;
using Memfit.Model.Tests.Bot;

namespace Memfit.Benchmarks;

/// <summary>One clock step of a full 6x6 board: nine squares, a third of them with a modifier each.</summary>
[MemoryDiagnoser]
public class ClockStepBenchmark
{
    private CoreGame _game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Boards.Seed(1);
        _game = new CoreGame(6, 6, null, CoreGame.GameMode.OutOfMemory);
        for (var by = 0; by < 3; by++)
        {
            for (var bx = 0; bx < 3; bx++)
            {
                // Long enough never to finish while measured; the board stays full, so modifiers search but never move.
                var app = Boards.Place(
                    _game, [(bx * 2, by * 2), ((bx * 2) + 1, by * 2), (bx * 2, (by * 2) + 1), ((bx * 2) + 1, (by * 2) + 1)],
                    int.MaxValue / 4);
                app.Modifier = ((bx + by) % 3) switch
                {
                    0 => new InfectedApplicationModifier(app, 1),
                    1 => new UnstableApplicationModifier(app),
                    _ => null,
                };
                _game.Applications.Add(app);
            }
        }
    }

    [Benchmark]
    public int TickFullBoard()
    {
        _game.Tick();
        return _game.Uptime;
    }
}

/// <summary>The out-of-memory end check: the flood fill of every empty area and the greying of small pockets.</summary>
[MemoryDiagnoser]
public class OutOfMemoryEndCheckBenchmark
{
    private CoreGame _game = null!;

    [Params(5, 6, 7)]
    public int Size { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        Boards.Seed(1);
        _game = new CoreGame(Size, Size, null, CoreGame.GameMode.OutOfMemory);

        // A scatter of single occupied cells cuts the board into areas of several sizes.
        var cells = Enumerable.Range(0, Size * Size)
            .Select(i => (X: i % Size, Y: i / Size))
            .Where(c => ((c.X * 3) + c.Y) % 4 == 0);
        foreach (var cell in cells)
        {
            Boards.Place(_game, [cell], 100);
        }

        _game.UnassignedApp = new Boards.FixedFactory(Shape.ShapeType.HLine3).GenerateApp();
    }

    [Benchmark]
    public bool CheckEndGame()
    {
        _game.CheckEndGame();
        return _game.IsGameOver;
    }
}

/// <summary>The block-puzzle end check on 8x8: a fit search for each of the three offers.</summary>
[MemoryDiagnoser]
public class BlockPuzzleEndCheckBenchmark
{
    private CoreGame _game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Boards.Seed(1);
        _game = new CoreGame(8, 8, new Boards.FixedFactory(Shape.ShapeType.Six_90), CoreGame.GameMode.BlockPuzzle);
        _game.Start();

        // Free cells everywhere but no 3x2 hole, so every offer scans the whole board and fails.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                if ((x + (2 * y)) % 3 == 0)
                {
                    Boards.Place(_game, [(x, y)], 10);
                }
            }
        }
    }

    [Benchmark]
    public bool CheckEndGame()
    {
        _game.CheckEndGame();
        return _game.ShapeFitsState[0];
    }
}

/// <summary>A whole game played by the headless bot, from set-up to game over or level complete.</summary>
[MemoryDiagnoser]
public class BotGameBenchmark
{
    private GameKind _kind = null!;

    [Params(
        "arcade 5x5", "arcade 6x6", "puzzle 8x8", "challenge Arrow", "World_1_Level_8", "World_1_Level_13",
        "World_1_Level_3")]
    public string Kind { get; set; } = string.Empty;

    [GlobalSetup]
    public void SetUp() => _kind = GameKind.All.Single(k => k.Name == Kind);

    [Benchmark]
    public int PlayWholeGame()
    {
        Boards.Seed(7);
        var bot = new HeadlessBot(7);
        var game = bot.Play(_kind.Create(), 5000);
        return game.Score + bot.Moves;
    }
}
