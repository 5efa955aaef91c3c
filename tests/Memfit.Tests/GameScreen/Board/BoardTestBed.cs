using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Board;

/// <summary>
/// A board on a headless host, in either render variant, with a camera, a main canvas and the
/// shared effects source. Boards are written as rows, top row first: '.' a free cell, '~' a greyed
/// cell, '#' a disabled cell, 'o' a stone, '*' a free cell marked for a stone, and a letter an
/// application (the same letter is the same application).
/// </summary>
internal sealed class BoardTestBed : IDisposable
{
    private BoardTestBed(bool sprite, CoreGame game, int screenWidth, Action? arrange = null)
    {
        ProcessState.Reset();
        GameRandom.Source = new SystemRandomSource(1234);
        arrange?.Invoke();
        IsSprite = sprite;
        Game = game;
        Host = new HeadlessHost(screenWidth, 1920);
        new GameObject("Camera").AddComponent<Camera>();
        MainCanvas = Canvas.CreateRoot("MainCanvas");
        Effects = new GameObject("Effects").AddComponent<AudioSource>();
        StaticAudioSource.AudioSource = Effects;
        var screenObject = new GameObject("Screen");
        if (sprite)
        {
            var screen = screenObject.AddComponent<NonCanvasCoreGameScreen>();
            BoardBuilder.BuildSpriteBoard(screen, MainCanvas.Transform, game.Width, game.Height);
            Screen = screen;
        }
        else
        {
            var screen = screenObject.AddComponent<CoreGameScreen>();
            BoardBuilder.BuildCanvasBoard(screen, MainCanvas.Transform);
            Screen = screen;
        }

        // The screen's own start would build its game from the settings; the tests hand theirs in.
        Screen.Enabled = false;
        Screen.MainCanvas = MainCanvas;
        Screen.CoreGame = game;
        StaticGameSettings.CurrentGame = game;
        Host.StepFrames(1);
        Screen.InitializeUI();
    }

    public HeadlessHost Host { get; }

    public bool IsSprite { get; }

    public CoreGame Game { get; }

    public Canvas MainCanvas { get; }

    public AudioSource Effects { get; }

    public CoreGameScreenBase Screen { get; }

    public NonCanvasCoreGameScreen SpriteScreen => (NonCanvasCoreGameScreen)Screen;

    public static IEnumerable<bool> Variants => [true, false];

    /// <summary>A started game of the given rule set on a board of that size, shown on a fresh board.</summary>
    public static BoardTestBed Start(bool sprite, CoreGame game, int screenWidth = 1080)
    {
        var bed = new BoardTestBed(sprite, game, screenWidth);
        game.Start();
        bed.Host.StepFrames(1);
        return bed;
    }

    /// <summary>A board already holding the pictured cells, drawn the way a resumed game draws itself.</summary>
    public static (BoardTestBed Bed, Dictionary<char, ApplicationModel> Apps) Showing(bool sprite, CoreGame.GameMode mode, params string[] rows) =>
        Showing(sprite, mode, () => { }, rows);

    /// <summary>As <see cref="Showing(bool, CoreGame.GameMode, string[])"/>, with process-wide state set up by <paramref name="arrange"/> before the board is built.</summary>
    public static (BoardTestBed Bed, Dictionary<char, ApplicationModel> Apps) Showing(bool sprite, CoreGame.GameMode mode, Action arrange, params string[] rows)
    {
        var game = new CoreGame(rows[0].Length, rows.Length, new NoApplications(), mode);
        var bed = new BoardTestBed(sprite, game, 1080, arrange);
        var apps = Fill(game, rows);
        foreach (var slot in game.Slots)
        {
            if (slot.ApplicationModel is null)
            {
                slot.ApplicationModel = null;
            }
            else
            {
                slot.Updated();
            }
        }

        bed.Host.StepFrames(1);
        return (bed, apps);
    }

    public static Dictionary<char, ApplicationModel> Fill(CoreGame game, params string[] rows)
    {
        var apps = new Dictionary<char, ApplicationModel>();
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var slot = game.Slots[x + (y * game.Width)];
                switch (rows[y][x])
                {
                    case '~':
                        slot.State = MemorySlot.SlotState.Inactive;
                        break;
                    case '#':
                        slot.State = MemorySlot.SlotState.Disabled;
                        break;
                    case '*':
                        slot.PendingPetrification = true;
                        break;
                    case 'o':
                        var stone = new ApplicationModel { IsStone = true, Brush = Color2.Brown, MemoryRequired = 1 };
                        stone.AssignedSlots.Add(slot);
                        slot.ApplicationModel = stone;
                        break;
                    case var letter when char.IsLetter(letter):
                        if (!apps.TryGetValue(letter, out var app))
                        {
                            app = new ApplicationModel { EstimatedTime = 10, Name = "A", Brush = (Color2)(apps.Count % 17) };
                            apps[letter] = app;
                            game.Applications.Add(app);
                        }

                        app.AssignedSlots.Add(slot);
                        app.MemoryRequired = app.AssignedSlots.Count;
                        slot.ApplicationModel = app;
                        break;
                }
            }
        }

        return apps;
    }

    public MemorySlot Slot(int x, int y) => Game.Slots[x + (y * Game.Width)];

    public CellProbe Cell(int x, int y)
    {
        var slot = Slot(x, y);
        return IsSprite
            ? new CellProbe(SpriteCells().Single(c => c._slot == slot))
            : new CellProbe(CanvasCells().Single(c => c._slot == slot));
    }

    public List<NonCanvasMemoryBlock> SpriteCells() => [.. Screen.Board!.Transform.Children.Select(t => t.GameObject.GetComponent<NonCanvasMemoryBlock>()!)];

    public List<MemoryBlock> CanvasCells() => [.. Screen.Board!.Transform.Children.Select(t => t.GameObject.GetComponent<MemoryBlock>()!)];

    /// <summary>The screen point (pixels, y up) at the centre of cell (x, y), where the pointer touches it.</summary>
    public Vector2 ScreenPointOf(int x, int y)
    {
        var scale = ShapeDragHandler.CanvasScale;
        var canvasPoint = new Vector2(((128 * x) - (64 * Game.Width) + 64) * scale, ((64 * Game.Height) - (128 * y) - 64) * scale);
        return MainCanvas.CanvasToScreenPoint(canvasPoint);
    }

    public List<string> PlayedClips() => [.. Host.RecordingAudio.Played.Select(p => p.Clip.Name)];

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>A supply that has run dry.</summary>
    internal sealed class NoApplications : IApplicationFactory
    {
        public int PointsPerMemorySlotFreed => 1;

        public int PointsPerFinishedUnstableApplication => 2;

        public int PointsPerFinishedInfectedApplication => 1;

        public int PointsPerFinishedMultithreadedApplication => 2;

        public int PointsPerFinishedArrowheadApplication => 2;

        public ApplicationModel? GenerateApp() => null;
    }

    /// <summary>Deals the given applications in order, then nothing.</summary>
    internal sealed class Deal(params ApplicationModel[] apps) : IApplicationFactory
    {
        private readonly Queue<ApplicationModel> _apps = new(apps);

        public int PointsPerMemorySlotFreed => 1;

        public int PointsPerFinishedUnstableApplication => 2;

        public int PointsPerFinishedInfectedApplication => 1;

        public int PointsPerFinishedMultithreadedApplication => 2;

        public int PointsPerFinishedArrowheadApplication => 2;

        public ApplicationModel? GenerateApp() => _apps.Count > 0 ? _apps.Dequeue() : null;
    }

    public static ApplicationModel App(Shape.ShapeType type, int time = 10, Color2 brush = Color2.Blue)
    {
        var shape = new Shape(type);
        return new ApplicationModel { Name = "A", EstimatedTime = time, Brush = brush, OptimumShape = shape, MemoryRequired = shape.Size };
    }
}
