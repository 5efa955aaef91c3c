/*
 * Starts a single game straight from chosen settings, with no menu flow in front of it. Setup
 * fills the static game settings first, then registers the scenes, and last loads a small start
 * scene whose HarnessStart component loads the game screen. The static settings are the shared
 * state: Configure writes them, and the autoplayer reads the running game back from them on each
 * tick. Scenes are only registered as callbacks, so their objects come into being when a scene is
 * loaded.
 */
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Services;
using Memfit.Scenes;
using Memfit.Shell;

namespace Memfit.TestSupport;

/// <summary>
/// Runs the game screen on its own, without the menus: an arcade 5x5 or 6x6 game, a puzzle, a challenge
/// or level <see cref="LevelId"/>. <see cref="CanvasBoard"/> picks the canvas render variant,
/// <see cref="NoTutorials"/> marks every tutorial seen and <see cref="Autoplay"/> starts a simple player
/// that places each waiting or offered shape at the first place it fits.
/// </summary>
public sealed record GameplayHarness
{
    public const string SceneName = "Harness";

    /// <summary>One of "arcade5", "arcade6", "puzzle", "challenge" or "level".</summary>
    public string Kind { get; init; } = "arcade6";

    /// <summary>
    /// Read only when Kind is "level"; an id missing from the level table falls back to
    /// "World_1_Level_1".
    /// </summary>
    public int LevelId { get; init; } = 1;

    public bool CanvasBoard { get; init; }

    public bool NoTutorials { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Registers the scenes on the running host and loads the game screen.</summary>
    public void Setup()
    {
        if (NoTutorials)
        {
            foreach (var title in GameplayPanels.AllTutorials)
            {
                PlatformServices.Settings.SetInt(title, 1);
            }
        }

        Configure(Kind, LevelId);
        if (CanvasBoard)
        {
            // HarnessStart loads GameplayScene.SceneName in both cases, so the variant is decided
            // here by what is registered under that name.
            SceneManager.RegisterScene(GameplayScene.SceneName, _ => GameplayScene.Build<Memfit.GameScreen.Board.CoreGameScreen>());
        }
        else
        {
            GameplayScene.Register();
        }

        foreach (var name in new[] { "Main Menu", "Level Selection" })
        {
            if (!SceneManager.HasScene(name))
            {
                SceneManager.RegisterScene(name, _ => Placeholder(name));
            }
        }

        var autoplay = Autoplay;
        SceneManager.RegisterScene(SceneName, _ =>
        {
            ShellObjects.CreateAudioHolder();
            ShellObjects.CreateTransitionController();
            var go = new GameObject("HarnessStart");
            // Autoplay is assigned after AddComponent returns, so this relies on Start running
            // later and not inside AddComponent.
            go.AddComponent<HarnessStart>().Autoplay = autoplay;
        });
        SceneManager.LoadScene(SceneName);
    }

    private static void Configure(string kind, int levelId)
    {
        // Cleared first because the settings are static and most cases set only some of them;
        // values from an earlier run would otherwise carry over.
        StaticGameSettings.CurrentGame = null;
        StaticGameSettings.ChallengeParameters = null;
        StaticGameSettings.CustomLevelParameters = null;
        switch (kind)
        {
            case "puzzle":
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (CoreGame.GameMode.BlockPuzzle, 8, 8);
                StaticGameSettings.Factory = new ClassicApplicationFactory();
                break;
            case "challenge":
                var challenge = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, ApplicationModifierType.Arrow] };
                StaticGameSettings.ChallengeParameters = challenge;
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (CoreGame.GameMode.OutOfMemory, 6, 6);
                StaticGameSettings.Factory = new ChallengeApplicationFactory(challenge, 2, 3, 3, 1);
                break;
            case "level":
                var level = Levels.GetLevel(Levels.LevelIdToLevelName.GetValueOrDefault(levelId, "World_1_Level_1"))!;
                level.Initialize();
                StaticGameSettings.CustomLevelParameters = level;
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (level.GameMode, level.BoardWidth, level.BoardHeight);
                StaticGameSettings.Factory = new CustomLevelApplicationFactory(level);
                break;
            case "arcade5":
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (CoreGame.GameMode.OutOfMemory, 5, 5);
                StaticGameSettings.Factory = new ClassicApplicationFactory();
                break;
            // Takes "arcade6" and also any unrecognised kind, so a misspelt name gives a 6x6
            // arcade game, not an error.
            default:
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (CoreGame.GameMode.OutOfMemory, 6, 6);
                StaticGameSettings.Factory = new BigModeApplicationFactory();
                break;
        }
    }

    /// <summary>
    /// Shows the scene's name and a Play button that goes back to the game screen. The button does
    /// not run Configure again, so the static settings stay as they are at that moment.
    /// </summary>
    private static void Placeholder(string name)
    {
        var canvas = Canvas.CreateRoot(name);
        UiKit.Label("Name", canvas.Transform, name, 80f, new System.Numerics.Vector2(900f, 200f), System.Numerics.Vector2.Zero, Color.White);
        UiKit.Button("Play", canvas.Transform, "Play", UiKit.Accent, new System.Numerics.Vector2(0f, -300f), () => TransitionController.TransitionTo(GameplayScene.SceneName, TransitionController.TransitionType.DEFAULT_CIRCLE), width: 384f, height: 144f);
    }

    private sealed class HarnessStart : Component
    {
        public bool Autoplay;

        protected override void Start()
        {
            // Must come before the load: the repeating call belongs to this component and would
            // end if the object went away with the start scene.
            DontDestroyOnLoad(GameObject);
            SceneManager.LoadScene(GameplayScene.SceneName);
            if (Autoplay)
            {
                InvokeRepeating(PlayOnce, 1.5f, 0.6f);
            }
        }

        /// <summary>
        /// Makes at most one move per tick. The current game is fetched anew each time, so a
        /// restarted game is picked up and a finished one is left alone.
        /// </summary>
        private static void PlayOnce()
        {
            var game = StaticGameSettings.CurrentGame;
            if (game is null || game.IsGameOver)
            {
                return;
            }

            if (game.Mode == CoreGame.GameMode.BlockPuzzle)
            {
                for (var index = 0; index < 3; index++)
                {
                    // The first index that is marked as fitting, has a shape and finds a slot
                    // wins; later ones wait for another tick.
                    if (game.ShapeFitsState[index] && game.GetAppByIndex(index)?.OptimumShape is { } shape && game.FitShape(shape) is { } slot)
                    {
                        game.AssignOptimalShape(slot, index);
                        return;
                    }
                }

                return;
            }

            // Slots left on the waiting app by an unfinished assignment are released, so the
            // search below starts without them.
            if (game.UnassignedApp is { AssignedSlots.Count: > 0 })
            {
                game.CleanAssignement();
            }

            if (game.UnassignedApp is not { OptimumShape: { } optimum } app || game.FitShape(optimum) is not { } anchor)
            {
                return;
            }

            var coords = optimum.GetNormalizedCoords();
            // Shifts the shape so its first coordinate lands on the anchor. With a first
            // coordinate of (1,0) and anchor (3,2), coordinate (2,1) becomes slot (3-1+2, 2-0+1) =
            // (4,3). Coordinates with no matching slot give null and are dropped by OfType.
            var cells = coords
                .Select(c => game.Slots.FirstOrDefault(s => s.X == anchor.X - (int)coords[0].X + (int)c.X && s.Y == anchor.Y - (int)coords[0].Y + (int)c.Y))
                .OfType<MemorySlot>()
                .ToList();
            // Accepted cells leave the list and refused ones are retried after the others have had
            // their turn. The limit of six passes ends the loop even if a cell is never accepted.
            for (var pass = 0; pass < 6 && cells.Count > 0; pass++)
            {
                cells.RemoveAll(s => game.AssignMemorySlot(app, s));
            }

            game.FinalizeAssigningSlots(app);
        }
    }
}
