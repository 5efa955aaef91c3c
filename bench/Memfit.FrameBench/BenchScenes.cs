/*
 * Makes the scenes whose frames are timed, and steps them. BenchScenes.Start turns a scene name
 * into an IBenchRun; the caller then calls Frame once per frame and Dispose at the end. HostRun
 * drives the whole engine through GameHost, with screens that GameScreens builds or that the game
 * makes itself, while RendererRun and CaptureRun bypass the engine and draw an IBenchScene between
 * the platform's BeginFrame and EndFrame. Scene registrations, the transition controller and the
 * audio sources are static, so HostRun.Dispose clears up before another run begins.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Raylib;
using Memfit.Shell;

namespace Memfit.FrameBench;

/// <summary>
/// Content drawn by a run that owns the frame: the run calls BeginFrame first and EndFrame
/// afterwards, so an implementation only draws. The run also disposes the scene.
/// </summary>
internal interface IBenchScene : IDisposable
{
    string Name { get; }

    void Frame(RaylibDrawing renderer, float dt);
}

/// <summary>A running benchmark scene: one call is one frame.</summary>
internal interface IBenchRun : IDisposable
{
    void Frame(float dt);
}

internal static class BenchScenes
{
    /// <summary>
    /// Kept in step by hand with the arms of Start, which prints this list when it is given a name
    /// it does not know.
    /// </summary>
    public static readonly string[] Names = ["scenery", "transition", "renderer", "capture", "gameplay", "game", "cloud", "cloudlocked"];

    /// <summary>
    /// Starting a run does the set-up at once, such as packing the atlas, signing in or uploading
    /// textures, so that cost falls before the first call of Frame.
    /// </summary>
    public static IBenchRun Start(string name, RaylibPlatform platform, GameHost host) => name switch
    {
        "scenery" => HostRun.Start(host, GameScreens.Gameplay, withTransitions: false, platform.Backend),
        "transition" => HostRun.Start(host, GameScreens.Gameplay, withTransitions: true, platform.Backend),
        "renderer" => new RendererRun(platform, new RendererScene()),
        "capture" => new CaptureRun(platform, new RendererScene()),
        "gameplay" => HostRun.StartGameplay(host, platform.Backend),
        "game" => HostRun.StartGame(host, platform.Backend),
        "cloud" => CloudRun.Start(host, platform.Backend, locked: false),
        "cloudlocked" => CloudRun.Start(host, platform.Backend, locked: true),
        _ => throw new ArgumentException($"Unknown scene '{name}'; use one of: {string.Join(", ", Names)}."),
    };

    /// <summary>A vertical two-colour gradient with rolling hills, like a game-screen scenery.</summary>
    public static PixelImage Landscape(int w, int h, Color top, Color bottom, Color hills)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            // The blend goes from 0 in the top row to just under 1 in the last, for instance 959 /
            // 960.
            var sky = Color.Lerp(top, bottom, y / (float)h);
            for (var x = 0; x < w; x++)
            {
                // Two sine waves of different length keep the hills from repeating visibly. For a
                // height of 960 the base is 691.2 and the waves move it by at most 70, so the
                // ridge stays between about 621 and 761.
                var ridge = (h * 0.72f) + (MathF.Sin(x * 0.02f) * 30f) + (MathF.Sin(x * 0.007f) * 40f);
                image.SetPixel(x, y, y > ridge ? hills : sky);
            }
        }

        return image;
    }

    /// <summary>
    /// Draws a filled disc on a transparent ground, its edge softened over one pixel. The centre
    /// lies at 1.1 r and the radius is 0.9 r, so the disc just reaches the bottom of the image and
    /// leaves room at the top. With side 128, r is 64, the centre is at y 70.4 and the radius is
    /// 57.6.
    /// </summary>
    public static PixelImage Blob(int side, Color body)
    {
        var image = new PixelImage(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r * 1.1f));
                // Alpha is 1 up to one pixel inside the radius and falls to 0 at the radius. The
                // 0.5 added to x and y above measures from pixel centres.
                var a = Math.Clamp(r * 0.9f - d, 0f, 1f);
                image.SetPixel(x, y, body.WithAlpha(a));
            }
        }

        return image;
    }
}

/// <summary>Steps the game host over scenes built from the game's own shell and art.</summary>
internal sealed class HostRun : IBenchRun
{
    /// <summary>
    /// Static, so the atlas and first-frame timings are printed until one run has done three
    /// frames, and later runs in the same process stay quiet.
    /// </summary>
    private static bool _reported;
    private readonly GameHost _host;
    private readonly RaylibRenderer _backend;
    private int _frames;

    private HostRun(GameHost host, RaylibRenderer backend)
    {
        _host = host;
        _backend = backend;
    }

    /// <summary>
    /// Boot is loaded and stepped once before the requested scene, so the transition controller and
    /// its driver are there first when transitions are wanted. The requested scene is loaded but
    /// not stepped here, which leaves its first step to be timed by Frame.
    /// </summary>
    public static HostRun Start(GameHost host, string scene, bool withTransitions, RaylibRenderer backend)
    {
        PrepareArt(backend);
        GameScreens.Register(withTransitions);
        SceneManager.LoadScene(GameScreens.Boot);
        host.Step(1f / 60f);
        SceneManager.LoadScene(scene);
        return new HostRun(host, backend);
    }

    /// <summary>The game screen itself, an arcade 6x6 game played by the harness's simple player.</summary>
    public static HostRun StartGameplay(GameHost host, RaylibRenderer backend)
    {
        PrepareArt(backend);
        // This path does not call GameScreens.Register, yet Dispose loads the Empty scene, so that
        // one has to be registered here.
        SceneManager.RegisterScene(GameScreens.Empty, _ => { });
        new Memfit.TestSupport.GameplayHarness { Kind = "arcade6", NoTutorials = true, Autoplay = true }.Setup();
        return new HostRun(host, backend);
    }

    /// <summary>The game as it starts: its own start-up and first screen (the consent screen on a new profile).</summary>
    public static HostRun StartGame(GameHost host, RaylibRenderer backend)
    {
        // Registered for Dispose, as in StartGameplay. PrepareArt is not called, because this
        // scene leaves start-up to GameStartup.
        SceneManager.RegisterScene(GameScreens.Empty, _ => { });
        Memfit.Menus.GameStartup.Start(host);
        return new HostRun(host, backend);
    }

    private static void PrepareArt(RaylibRenderer backend)
    {
        // What the game does at start-up: the atlas drawn and on the GPU before the first screen;
        // a scenery is painted (off the frame loop) and uploaded when it is about to be shown.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        ArtSprites.PackAtlas();
        foreach (var page in ArtSprites.AtlasPages)
        {
            backend.Preload(page);
        }

        if (!_reported)
        {
            Console.WriteLine($"atlas drawn and uploaded in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
        }
    }

    public void Frame(float dt)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.Step(dt);
        if (_frames < 3 && !_reported)
        {
            Console.WriteLine($"scene frame {_frames}: {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
        }

        // The post-increment compares the old count, so the flag is set in the third call, after
        // frames 0, 1 and 2 have printed their lines.
        if (_frames++ == 2)
        {
            _reported = true;
        }
    }

    public void Dispose()
    {
        // Objects marked to survive scene loads, such as the transition driver, would outlive the
        // change to Empty and must be destroyed by hand. ToArray takes a copy, so the loop does
        // not walk a collection that destroying may alter.
        foreach (var root in _host.KeptScene.RootObjects.ToArray())
        {
            EngineObject.Destroy(root);
        }

        SceneManager.LoadScene(GameScreens.Empty);
        // One step lets the engine act on the destroyed objects and the scene change before the
        // statics are cleared.
        _host.Step(1f / 60f);
        // These references outlive the scene. TransitionDriver tests _instance, so a leftover
        // controller would look like a live one to the next run.
        TransitionController._instance = null;
        StaticAudioSource.AudioSource = null;
        StaticAudioSource.BackgroundMusicAudioSource = null;
    }
}

/// <summary>Draws a scene straight through the renderer, without the engine.</summary>
internal sealed class RendererRun(RaylibPlatform platform, IBenchScene scene) : IBenchRun
{
    public void Frame(float dt)
    {
        platform.BeginFrame();
        scene.Frame(platform.Drawing, dt);
        platform.EndFrame();
    }

    public void Dispose() => scene.Dispose();
}

/// <summary>
/// The renderer scene with what a transition does at the end of its first frame, every frame:
/// capture the screen, copy it into a square target, release the capture, and the square.
/// </summary>
internal sealed class CaptureRun(RaylibPlatform platform, IBenchScene scene) : IBenchRun
{
    public void Frame(float dt)
    {
        platform.BeginFrame();
        scene.Frame(platform.Drawing, dt);
        var backend = platform.Backend;
        var capture = backend.CaptureScreen();
        // The square takes the longer side and the capture is centred in it: a 1080x1920 capture
        // gives side 1920 and offsets 420 and 0.
        var side = Math.Max(capture.Width, capture.Height);
        var square = backend.CreateRenderTarget(side, side);
        backend.CopyTexture(capture, square, (side - capture.Width) / 2, (side - capture.Height) / 2);
        // Both textures are made anew in each frame, so they have to be released in the same frame
        // or GPU memory would grow for as long as the run lasts.
        backend.ReleaseTexture(capture);
        backend.ReleaseTexture(square);
        platform.EndFrame();
    }

    public void Dispose() => scene.Dispose();
}

/// <summary>
/// Two screens like the game's: the game screen (scenery with its masked change every few
/// seconds, clouds, a 6x6 board of cells with monsters and their eyes, a score that moves with
/// the 0.2 s clock) and a menu; with transitions, a kept driver swaps them through the
/// transition controller as soon as the last change has ended.
/// </summary>
internal static class GameScreens
{
    /// <summary>
    /// These strings are the keys for SceneManager, and TransitionDriver compares the active
    /// scene's name with Gameplay to choose the next screen.
    /// </summary>
    public const string Boot = "Bench Boot";
    public const string Gameplay = "Gameplay";
    public const string Menu = "Main Menu";
    public const string Empty = "Bench Empty";

    public static void Register(bool withTransitions)
    {
        // Without transitions Boot stays empty, and HostRun.Start still passes through it, so both
        // variants take the same route.
        SceneManager.RegisterScene(Boot, _ =>
        {
            if (withTransitions)
            {
                ShellObjects.CreateTransitionController();
                new GameObject("Driver").AddComponent<TransitionDriver>();
            }
        });
        SceneManager.RegisterScene(Gameplay, _ => BuildGameplay());
        SceneManager.RegisterScene(Menu, _ => BuildMenu());
        SceneManager.RegisterScene(Empty, _ => { });
    }

    private static void BuildGameplay()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var owner = new GameObject("Screen");
        var scenery = ShellObjects.CreateSceneryLayers(owner);
        scenery.ImmediatelySwitchBackground(0);
        owner.AddComponent<SceneryCycler>().Scenery = scenery;
        var canvas = Canvas.CreateRoot("Canvas");
        ShellObjects.CreateClouds(canvas.Transform);

        const int n = 6;
        const float cell = 150f;
        var board = GameObject.CreateUI("Board", canvas.Transform);
        board.RectTransform!.SizeDelta = new Vector2(n * cell, n * cell);
        board.AddComponent<Image>().Sprite = ArtSprites.Get("boardBacklight");
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Centres the grid on the board: with n = 6 the middle is 2.5, so column 0 lies at
                // -375 and column 5 at 375. Row 0 gets +375, as y grows upwards in the UI.
                var at = new Vector2((x - ((n - 1) / 2f)) * cell, (((n - 1) / 2f) - y) * cell);
                var slot = GameObject.CreateUI($"Cell {x},{y}", board.Transform);
                slot.RectTransform!.AnchoredPosition = at;
                slot.RectTransform.SizeDelta = new Vector2(cell, cell);
                slot.AddComponent<Image>().Sprite = ArtSprites.Get("cellActive");
                // A fixed scatter in place of random choice, so each run draws the same load: 22
                // of the 36 cells get a monster. RendererScene uses the same test.
                if (((x * 7) + (y * 3)) % 5 < 3)
                {
                    // The casts cannot overflow on this board: red ends at 120 + 5 * 20 = 220 and
                    // green at 80 + 5 * 25 = 205.
                    AddMonster(slot.Transform, Color.FromBytes((byte)(120 + (x * 20)), (byte)(80 + (y * 25)), 200), cell);
                }
            }
        }

        var score = GameObject.CreateUI("Score", canvas.Transform);
        score.RectTransform!.AnchoredPosition = new Vector2(0, 800);
        score.RectTransform.SizeDelta = new Vector2(900, 160);
        var text = score.AddComponent<Text>();
        text.FontSize = 110;
        score.AddComponent<ScoreTicker>().Label = text;
    }

    private static void BuildMenu()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        ShellObjects.CreateSceneryLayers(new GameObject("Screen")).ImmediatelySwitchBackground(5);
        var canvas = Canvas.CreateRoot("Canvas");
        ShellObjects.CreateClouds(canvas.Transform);
        var title = GameObject.CreateUI("Title", canvas.Transform);
        title.RectTransform!.AnchoredPosition = new Vector2(0, 600);
        title.RectTransform.SizeDelta = new Vector2(1000, 200);
        var text = title.AddComponent<Text>();
        text.Value = "Memfit";
        text.FontSize = 160;
        for (var i = 0; i < 3; i++)
        {
            var button = GameObject.CreateUI("Button" + i, canvas.Transform);
            // The buttons sit at -200, -420 and -640; at 180 high that leaves gaps of 40.
            button.RectTransform!.AnchoredPosition = new Vector2(0, -200 - (i * 220));
            button.RectTransform.SizeDelta = new Vector2(600, 180);
            button.AddComponent<Image>().Sprite = ArtSprites.Get("button");
        }

        var monster = GameObject.CreateUI("Monster", canvas.Transform);
        monster.RectTransform!.AnchoredPosition = new Vector2(0, 200);
        AddMonster(monster.Transform, Color.FromBytes(120, 200, 120), 400);
    }

    /// <summary>
    /// Sizes and offsets all scale with size, so one method serves the 150 unit cells and the 400
    /// unit menu figure. For 150 the body is 300 wide, the eyes are 45 wide at x -27 and 27, and
    /// the pupils are 21 wide.
    /// </summary>
    private static void AddMonster(Transform parent, Color colour, float size)
    {
        var body = GameObject.CreateUI("Monster", parent);
        body.RectTransform!.SizeDelta = new Vector2(size * 2, size * 2);
        var image = body.AddComponent<Image>();
        image.Sprite = ArtSprites.Get("singleMonster");
        image.Color = colour;
        // Steps by 2, so e is -1 for the left eye and 1 for the right.
        for (var e = -1; e <= 1; e += 2)
        {
            var eye = GameObject.CreateUI("Eye", body.Transform);
            eye.RectTransform!.AnchoredPosition = new Vector2(e * size * 0.18f, size * 0.08f);
            eye.RectTransform.SizeDelta = new Vector2(size * 0.3f, size * 0.3f);
            eye.AddComponent<Image>().Sprite = ArtSprites.Get("eyeWhite");
            // The pupil is a child of the eye, so it is placed relative to the eye and moves with
            // it.
            var pupil = GameObject.CreateUI("Pupil", eye.Transform);
            pupil.RectTransform!.SizeDelta = new Vector2(size * 0.14f, size * 0.14f);
            pupil.AddComponent<Image>().Sprite = ArtSprites.Get("eyePupil");
        }
    }

    /// <summary>Points on the game clock: the label changes every 0.2 s, as the score does.</summary>
    private sealed class ScoreTicker : Component
    {
        private int _points;

        /// <summary>
        /// Must be set before the first Tick, which uses it without a null check; BuildGameplay
        /// does so right after AddComponent.
        /// </summary>
        public Text? Label;

        protected override void Start() => InvokeRepeating(Tick, 0f, 0.2f);

        private void Tick()
        {
            // Adding a non-zero step changes the text on each tick, so the label cannot settle
            // into an unchanged string.
            _points += 23;
            Label!.Value = _points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The masked scenery change that each 1,000 points bring, every four seconds here.</summary>
    private sealed class SceneryCycler : Component
    {
        public BackgroundTransitionController? Scenery;

        /// <summary>
        /// The lambda reads Scenery when it fires, not when it is scheduled, so the field may be
        /// set after the component is added.
        /// </summary>
        protected override void Start() => InvokeRepeating(() => Scenery?.TransitionToNextBackground(), 4f, 4f);
    }

    /// <summary>Swaps the two screens through the transition controller whenever it is idle.</summary>
    private sealed class TransitionDriver : Component
    {
        /// <summary>
        /// The driver is created in Boot and has to survive the scene changes that it asks for
        /// itself.
        /// </summary>
        protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);

        protected override void Update()
        {
            // The pattern also fails when no controller exists, so the driver simply waits until
            // there is one that is not busy.
            if (TransitionController._instance is { IsBusy: false })
            {
                // Any scene other than Gameplay, Boot included, leads to Gameplay, so the first
                // swap opens the game screen.
                var next = SceneManager.GetActiveScene().Name == Gameplay ? Menu : Gameplay;
                TransitionController.TransitionTo(next, next == Gameplay ? TransitionController.TransitionType.DEFAULT_CIRCLE : TransitionController.TransitionType.SHRED_LEFT);
            }
        }
    }
}

/// <summary>
/// The renderer alone, without the engine: scenery, drifting clouds, a 6x6 board of cells with
/// monsters and eyes, a cut-out decoration and changing score text, drawn straight each frame.
/// </summary>
internal sealed class RendererScene : IBenchScene
{
    private readonly RaylibTexture _background = RaylibTexture.FromImage(BenchScenes.Landscape(540, 960, Color.FromBytes(110, 180, 240), Color.FromBytes(220, 240, 255), Color.FromBytes(90, 170, 80)));
    private readonly RaylibTexture _cloud = RaylibTexture.FromImage(BenchScenes.Blob(128, Color.White));
    /// <summary>
    /// White, so that the tint given at draw time decides the colour; one texture then serves
    /// monsters of many colours.
    /// </summary>
    private readonly RaylibTexture _monster = RaylibTexture.FromImage(BenchScenes.Blob(96, Color.White));
    private readonly Vector2[] _clouds = [new(40, 120), new(300, 80), new(500, 200), new(150, 260), new(420, 330), new(-60, 40)];
    /// <summary>
    /// Reused for the score in each frame, which avoids making a string. An int needs at most 11
    /// characters with its sign, so 32 are enough.
    /// </summary>
    private readonly char[] _score = new char[32];
    private float _time;
    private int _points;

    public string Name => "renderer";

    public void Frame(RaylibDrawing r, float dt)
    {
        // Movement follows the summed dt, while the score rises by 7 per call whatever the frame
        // time, so its text changes in each frame.
        _time += dt;
        _points += 7;
        r.Clear(Color.Black);
        r.DrawTexture(_background, Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Color.White);
        for (var i = 0; i < _clouds.Length; i++)
        {
            // Each cloud drifts at its own speed and wraps 100 pixels beyond the edges; being 180
            // wide and drawn from its centre, it is out of sight when it jumps. At width 1080, x
            // runs from -100 to just under 1180. The remainder keeps its sign in C#, so the cloud
            // starting at -60 begins at -160.
            var x = ((_clouds[i].X + (_time * (12 + (i * 3)))) % (r.Width + 200)) - 100;
            r.DrawTexture(_cloud, new Vector2(x, _clouds[i].Y), new Vector2(180, 90), new Vector2(0.5f, 0.5f), 0, Color.White.WithAlpha(0.8f));
        }

        const int n = 6;
        // The board takes 80% of the width and starts at 10%, which centres it: width 1080 gives
        // cells of 144 and a left edge at 108.
        var cell = r.Width * 0.8f / n;
        var origin = new Vector2(r.Width * 0.1f, r.Height * 0.35f);
        r.DrawRectangle(origin - new Vector2(8, 8), new Vector2((cell * n) + 16, (cell * n) + 16), Vector2.Zero, 0, Color.FromBytes(30, 30, 50, 200));
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = origin + new Vector2(x * cell, y * cell);
                r.DrawRectangle(p + new Vector2(2, 2), new Vector2(cell - 4, cell - 4), Vector2.Zero, 0, Color.FromBytes(70, 80, 120));
                if (((x * 7) + (y * 3)) % 5 < 3)
                {
                    var c = Color.FromBytes((byte)(120 + (x * 20)), (byte)(80 + (y * 25)), 200);
                    // Adding x + y shifts the phase, so monsters on different diagonals bob out of
                    // step, by at most 2 pixels.
                    var bob = MathF.Sin((_time * 3f) + x + y) * 2f;
                    var centre = p + new Vector2(cell / 2, (cell / 2) + bob);
                    r.DrawTexture(_monster, centre, new Vector2(cell * 0.9f, cell * 0.9f), new Vector2(0.5f, 0.5f), 0, c);
                    // The counter moves on every half second, so a monster's eyes are squeezed to
                    // a fifth of their height for 0.5 s in each 4.5 s. Cells with equal x + y
                    // blink together; at time 0 that is the top left cell alone.
                    var blink = ((int)(_time * 2) + x + y) % 9 == 0 ? 0.2f : 1f;
                    for (var e = -1; e <= 1; e += 2)
                    {
                        // Here y grows downwards, so the minus sign lifts the eyes above the
                        // centre, where AddMonster uses a plus.
                        var eye = centre + new Vector2(e * cell * 0.15f, -cell * 0.05f);
                        r.DrawTexture(r.CircleTexture, eye, new Vector2(cell * 0.18f, cell * 0.18f * blink), new Vector2(0.5f, 0.5f), 0, Color.White);
                        r.DrawTexture(r.CircleTexture, eye, new Vector2(cell * 0.08f, cell * 0.08f * blink), new Vector2(0.5f, 0.5f), 0, Color.Black);
                    }
                }
            }
        }

        // A decoration drawn only outside a round cut-out.
        r.BeginMask(r.CircleTexture, new Vector2(r.Width * 0.5f, r.Height * 0.15f), new Vector2(120, 120), new Vector2(0.5f, 0.5f), 0);
        // The rectangle is larger than the 120x120 mask and shares its centre, so a turning rim
        // stays visible around the hole.
        r.DrawRectangle(new Vector2(r.Width * 0.5f, r.Height * 0.15f), new Vector2(200, 160), new Vector2(0.5f, 0.5f), _time * 20f, Color.FromBytes(250, 200, 60), MaskInteraction.VisibleOutside);
        r.EndMask();

        _points.TryFormat(_score, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        r.DrawText(_score.AsSpan(0, written), new Vector2(24, 24), 48, Color.White);
        r.DrawText("Memory 6x6", new Vector2(24, r.Height - 70), 32, Color.White);
    }

    /// <summary>
    /// Frees just the three textures created by this scene; CircleTexture comes from the renderer
    /// and is left alone.
    /// </summary>
    public void Dispose()
    {
        _background.Dispose();
        _cloud.Dispose();
        _monster.Dispose();
    }
}
