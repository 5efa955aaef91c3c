/*
 * Starts the game scene without the menus, driven by command-line words. Setup reads the words,
 * lets Configure fill StaticGameSettings with mode, board size and factory, then registers the
 * scenes and loads "Harness" last, since that scene leads on to the others by name. HarnessStart,
 * created there, outlives the change to the game scene and, with autoplay on, calls PlayOnce on a
 * timer. PlayOnce acts through the game in StaticGameSettings.CurrentGame, so it does nothing
 * until one exists.
 */
using System.Globalization;
using Memfit.Model;
using Memfit.Platform;
using Memfit.Scenes;
using Memfit.Shell;

namespace Memfit.GameScreen;

/// <summary>
/// Runs the game scene on its own in the window, for looking at it while the menus are not
/// there: <c>--gameplay arcade5|arcade6|puzzle|challenge|level N</c>, with <c>--canvas-board</c> the canvas render variant, <c>--no-tutorials</c> every tutorial marked seen and <c>--autoplay</c> a
/// simple player that places each waiting or offered shape at the first place it fits.
/// </summary>
public static class GameplayHarness
{
    public const string Switch = "--gameplay";

    public static void Setup(GameHost host, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // IndexOf gives -1 when the switch is missing; the test below then falls back to
        // "arcade6", as it does when the switch is the last word.
        var i = args.ToList().IndexOf(Switch);
        var kind = i >= 0 && i + 1 < args.Count ? args[i + 1] : "arcade6";
        var autoplay = args.Contains("--autoplay");
        if (args.Contains("--no-tutorials"))
        {
            foreach (var title in GameplayPanels.AllTutorials)
            {
                Memfit.Platform.Services.PlatformServices.Settings.SetInt(title, 1);
            }
        }

        // The word after the kind is the level id: "--gameplay level 12" gives kind "level" and id
        // 12. A missing or non-numeric word gives 1. Kinds other than "level" ignore the id.
        Configure(kind, i + 2 < args.Count && int.TryParse(args[i + 2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 1);

        // Both variants go under GameplayScene.SceneName, so the loads and transitions below need
        // not know which one was chosen.
        if (args.Contains("--canvas-board"))
        {
            SceneManager.RegisterScene(GameplayScene.SceneName, _ => GameplayScene.Build<Board.CoreGameScreen>());
        }
        else
        {
            GameplayScene.Register();
        }

        foreach (var name in new[] { "Main Menu", "Level Selection" })
        {
            // A scene already registered under the name is kept; the placeholder fills a gap so
            // that leaving the game has somewhere to go.
            if (!SceneManager.HasScene(name))
            {
                SceneManager.RegisterScene(name, _ => Placeholder(name));
            }
        }

        SceneManager.RegisterScene("Harness", _ =>
        {
            ShellObjects.CreateAudioHolder();
            ShellObjects.CreateTransitionController();
            var go = new GameObject("HarnessStart");
            // Autoplay has to be set before Start runs, because Start reads it once to decide on
            // the timer.
            go.AddComponent<HarnessStart>().Autoplay = autoplay;
        });
        SceneManager.LoadScene("Harness");
    }

    private static void Configure(string kind, int levelId)
    {
        // Cleared first because the cases set just the parameters they need; a value left from an
        // earlier game would otherwise remain beside the new mode.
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
                // An id without an entry in the table falls back to "World_1_Level_1". Initialize
                // runs before the level's mode and size are read and before the factory receives
                // it.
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
            // "arcade6" has no case of its own and lands here, together with any unknown word.
            default:
                (StaticGameSettings.Mode, StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight) = (CoreGame.GameMode.OutOfMemory, 6, 6);
                StaticGameSettings.Factory = new BigModeApplicationFactory();
                break;
        }
    }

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
            // end with the object when the scene changes.
            DontDestroyOnLoad(GameObject);
            SceneManager.LoadScene(GameplayScene.SceneName);
            if (Autoplay)
            {
                InvokeRepeating(PlayOnce, 1.5f, 0.6f);
            }
        }

        /// <summary>
        /// Makes at most one placement per call. The current game is fetched afresh each time, so
        /// play carries on when a new game replaces the old one.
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
                    // An offer is skipped when it is marked as not fitting, has no shape or finds
                    // no slot; the first one that passes is placed and the rest wait for a later
                    // call.
                    if (game.ShapeFitsState[index] && game.GetAppByIndex(index)?.OptimumShape is { } shape && game.FitShape(shape) is { } slot)
                    {
                        game.AssignOptimalShape(slot, index);
                        return;
                    }
                }

                return;
            }

            // Slots still assigned from an earlier attempt are released, so that the shape is
            // searched for and painted from nothing.
            if (game.UnassignedApp is { AssignedSlots.Count: > 0 })
            {
                game.CleanAssignement();
            }

            if (game.UnassignedApp is not { OptimumShape: { } optimum } app || game.FitShape(optimum) is not { } anchor)
            {
                return;
            }

            var coords = optimum.GetNormalizedCoords();
            // Shifts the shape so that its first coordinate lies on the anchor. With anchor (3, 2)
            // and first coordinate (1, 0), the coordinate (0, 1) becomes slot (3 - 1 + 0, 2 - 0 +
            // 1) = (2, 3). Coordinates without a slot give null, which OfType drops.
            var cells = coords
                .Select(c => game.Slots.FirstOrDefault(s => s.X == anchor.X - (int)coords[0].X + (int)c.X && s.Y == anchor.Y - (int)coords[0].Y + (int)c.Y))
                .OfType<MemorySlot>()
                .ToList();
            // Accepted cells leave the list; refused ones are tried again, as a cell may become
            // assignable once others are taken. Six passes bound the loop if some are refused
            // throughout.
            for (var pass = 0; pass < 6 && cells.Count > 0; pass++)
            {
                cells.RemoveAll(s => game.AssignMemorySlot(app, s));
            }

            game.FinalizeAssigningSlots(app);
        }
    }
}
