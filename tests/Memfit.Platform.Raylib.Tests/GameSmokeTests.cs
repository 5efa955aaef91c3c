/*
 * Plays the game through its real window and judges it by scene names, profile values, saved
 * settings and the colours in screenshots. One test starts the game as a separate process; the
 * others drive a WindowedGame, which steps frames, clicks objects found by path and takes
 * pictures. The steps within a test build on each other: a scene must have been reached, and its
 * popups closed, before the next button is clicked. Profile and current game are read from
 * StaticGameSettings, so a test can compare what the pointer did with what the model recorded.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>The real game in the window: start-up, the menus and a game, driven by the pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameSmokeTests(WindowFixture window)
{
    [WindowFact]
    public void The_game_program_runs_its_frames_into_the_main_menu_and_writes_the_last_one_as_a_screenshot()
    {
        var data = Directory.CreateTempSubdirectory("memfit-process-").FullName;
        try
        {
            // With consent already stored, the process can go to the main menu without anyone
            // there to press the accept button.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"consent_given\": 1}");
            var shot = Path.Combine(data, "last.png");
            using var game = ChildProcess.Game(["--frames", "120", "--screenshot", shot, "--no-audio"], new Dictionary<string, string?> { ["MEMFIT_DATA_DIR"] = data });
            // The process ends by itself after its 120 frames; its error output becomes the
            // failure message if the status is not zero.
            var (status, _, errors) = game.Finish();
            Assert.True(status == 0, errors);

            // A blank frame compresses to a few kilobytes; the menu with its scenery does not.
            Assert.True(new FileInfo(shot).Length > 50_000);
            var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            // The settings written beforehand lack this entry, so finding it shows that the game
            // created a profile and saved it to the given folder.
            Assert.Contains("\"profileExists\": 1", settings, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void A_first_start_asks_for_consent_and_accepting_opens_the_main_menu()
    {
        using var game = new WindowedGame(window.Platform, consentGiven: false);
        game.Step(3);
        Assert.Equal(SceneNames.Consent, game.ActiveScene);
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-consent")) > 40);

        game.Click(game.Find("Canvas/Panel/AcceptButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        // Accepting must also reach the settings file, or the question would come back at the next
        // start.
        Assert.Contains("\"consent_given\": 1", File.ReadAllText(Path.Combine(game.DataFolder, "settings.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_main_menu_leads_to_the_shop_and_the_level_selection_and_back()
    {
        using var game = new WindowedGame(window.Platform);
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        // The welcome popup may appear some frames after the scene is reached, so the test waits
        // for it. FindObject may return null until then, which counts as not yet shown.
        Assert.True(game.StepUntil(() => game.Host.FindObject("Canvas/PopUpWelcome")?.ActiveSelf == true));
        game.Shot("menus-main-welcome");
        game.Click(game.Find("Canvas/PopUpWelcome/Panel/OkButton"));
        Assert.True(game.Find("Canvas/PopUpOffer").ActiveSelf);
        // Confirming the welcome popup opens the offer popup, and by then the coins are already in
        // the profile. They pay for the hat bought later in this test.
        Assert.Equal(3000, StaticGameSettings.Profile.Coins);
        game.Shot("menus-main-gift");
        game.Click(game.Find("Canvas/PopUpOffer/Panel/CloseButton"));
        game.Step(40);
        var menu = game.Shot("menus-main");
        Assert.True(WindowedGame.DistinctColours(menu) > 60);

        game.Click(game.Find("Canvas/AchievementsButton"));
        Assert.True(game.Find("Canvas/PopUpAchievements").ActiveSelf);
        game.Step(10);
        game.Shot("menus-achievements");
        game.Click(game.Find("Canvas/PopUpAchievements/Panel/CloseButton"));
        Assert.False(game.Find("Canvas/PopUpAchievements").ActiveSelf);

        game.Click(game.Find("Canvas/UiElementsCanvas/ShopButton"));
        Assert.True(game.ArriveAt(SceneNames.Shop));
        game.Step(30);
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-shop")) > 60);
        var tier0 = game.Find("Canvas/Panel/CollectiblesTier0Canvas");
        game.Click(tier0.Transform.GetChild(0).GameObject);
        Assert.True(game.Find("Canvas/ConfirmationPopUpWithCollectible").ActiveSelf);
        game.Shot("menus-shop-confirm");
        game.Click(game.Find("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton"));
        Assert.True(game.Find("Canvas/PopUpWithCollectible").ActiveSelf);
        // One hat is bought here, so the count of 4 includes three collected before; changing the
        // starting set changes this number.
        Assert.Equal(4, StaticGameSettings.Profile.AddOns.Count(hat => hat.Collected));
        game.Shot("menus-shop-new-hat");
        game.Click(game.Find("Canvas/PopUpWithCollectible/Panel/OkButton"));
        game.Step(40);
        game.Shot("menus-shop-after");

        game.Click(game.Find("Canvas/BackButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        game.Click(game.Find("Canvas/UiElementsCanvas/ArcadeModeButton"));
        game.Shot("menus-main-arcade");
        // The arcade button swaps buttons within the main menu and loads no scene, so there is no
        // arrival to wait for.
        Assert.True(game.Find("Canvas/UiElementsCanvas/ArcadeMode5x5Button").ActiveSelf);
        game.Click(game.Find("Canvas/UiElementsCanvas/BackButton"));

        // Writes progress straight into the profile so the level selection has finished challenges
        // to draw. This has to happen before the click that loads the scene.
        StaticGameSettings.Profile.SetChallengeCount("World_1_Level_2", 1);
        StaticGameSettings.Profile.SetChallengeCount("World_1_Level_3", 2);
        game.Click(game.Find("Canvas/UiElementsCanvas/LevelsButton"));
        Assert.True(game.ArriveAt(SceneNames.LevelSelection));
        Assert.True(WindowedGame.DistinctColours(game.Shot("menus-levels")) > 60);
        game.Click(game.Find("Canvas/NextSetButton"));
        game.Step(2);
        game.Shot("menus-levels-2");
        game.Click(game.Find("Canvas/BackButton"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
    }

    [WindowFact]
    public void From_the_main_menu_into_a_puzzle_game_where_dragged_shapes_land_on_the_board()
    {
        using var game = new WindowedGame(window.Platform);
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        Assert.True(game.StepUntil(() => game.Host.FindObject("Canvas/PopUpWelcome")?.ActiveSelf == true));
        game.Click(game.Find("Canvas/PopUpWelcome/Panel/OkButton"));
        game.Click(game.Find("Canvas/PopUpOffer/Panel/CloseButton"));
        game.Step(30);

        game.Click(game.Find("Canvas/UiElementsCanvas/PuzzleModeButton"));
        Assert.True(game.ArriveAt(SceneNames.Gameplay));
        game.Step(30);
        var played = StaticGameSettings.CurrentGame;
        Assert.NotNull(played);
        Assert.Equal(CoreGame.GameMode.BlockPuzzle, played.Mode);
        var screen = game.Host.FindComponent<CoreGameScreenBase>()!;
        var cells = screen.Board!.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(64, cells.Count);
        Assert.True(WindowedGame.DistinctColours(game.Shot("smoke-game-start")) > 60);
        // An open help popup covers the board and would take the pointer, so the popups go before
        // the first drag.
        CloseTutorials(game);

        var camera = Camera.Main!;
        // Layout lengths refer to a height of 1920, so a window 960 pixels high gives a scale of
        // 0.5.
        var scale = window.Platform.ScreenHeight / 1920f;
        // With the offset setting on, a dragged shape floats above the finger by this distance,
        // and the drag has to end that much lower for the shape to meet its cell.
        var lift = StaticGameSettings.PuzzleMode_ShapeOffset ? ShapeDragHandler.FingerLift * scale : 0f;
        var moves = 0;
        // 37 and 64 share no factor, so the attempts visit 0, 37, 10, 47 and so on without
        // repeating a cell within 64 tries. The loop ends early after four placed shapes or when
        // the game is over.
        for (var attempt = 0; attempt < 64 && moves < 4 && !played.IsGameOver; attempt++)
        {
            // Aim the shape's anchor at cells spread over the board until one fits.
            var cell = (attempt * 37) % 64;
            var target = camera.WorldToScreenPoint(cells[cell].Transform.Position);
            var offer = screen.ShapePreviews[attempt % 3];
            var before = played.Score;
            // Screen points count y upwards from the bottom, so subtracting the lift moves the
            // pointer down.
            game.Drag(HostPoint(offer), new Vector2(target.X, target.Y - lift));
            game.Step(10);
            // A higher score is the sign that the shape was placed; a drag that did not fit leaves
            // the score alone and the next attempt uses another cell and preview.
            if (played.Score > before)
            {
                moves++;
            }
        }

        Assert.True(moves >= 3, $"only {moves} shapes were placed");
        game.Step(60);
        var picture = game.Shot("smoke-game-moves");
        Assert.True(WindowedGame.DistinctColours(picture) > 60);

        // Occupied cells show their monster's colour (or its shade twin) in the picture.
        var occupied = played.Slots.Select((slot, i) => (slot, i)).Where(p => p.slot.ApplicationModel is not null).ToList();
        Assert.NotEmpty(occupied);
        var coloured = occupied.Count(p =>
        {
            var brush = p.slot.ApplicationModel!.Brush;
            var at = camera.WorldToScreenPoint(cells[p.i].Transform.Position);
            // Probes four points 38 layout units from the cell's centre, and one match is enough,
            // so a detail of the monster covering one of them does not fail the cell.
            return ((ReadOnlySpan<Vector2>)[new(38f, 0f), new(-38f, 0f), new(0f, 38f), new(0f, -38f)]).ToArray().Any(d =>
            {
                var x = (int)(at.X + (d.X * scale));
                // The picture counts rows from the top while screen points count from the bottom:
                // in a picture 960 high, y = 100 becomes row 859.
                var y = picture.Height - 1 - (int)(at.Y + (d.Y * scale));
                var pixel = picture.At(x, y);
                // The twin lies 17 entries further on: brush 3 also accepts entry 20, while brush
                // 20 gives 20 % 17 + 17 = 20, itself.
                return Close(pixel, ColorConverter.Color2ToColor[brush]) || Close(pixel, ColorConverter.Color2ToColor[(Color2)(((int)brush % 17) + 17)]);
            });
        });
        // Half of the occupied cells must match: 5 of 9 passes as 10 >= 9, 4 of 9 fails as 8 < 9.
        Assert.True(coloured * 2 >= occupied.Count, $"{coloured} of {occupied.Count} occupied cells show their colour");

        // Leaving a game that is not over lets the main menu resume it where it was.
        if (played.IsGameOver)
        {
            return;
        }

        // Taken before leaving, because the resumed game is read anew from the settings and must
        // show the same score.
        var score = played.Score;
        game.Click(FindNamed(game, "HomeButton"));
        game.Click(FindNamed(game, "Leave"));
        Assert.True(game.ArriveAt(SceneNames.MainMenu));
        var resume = game.Find("Canvas/UiElementsCanvas/ResumeButton");
        Assert.True(resume.ActiveSelf);
        game.Shot("menus-main-resume");
        game.Click(resume);
        Assert.True(game.ArriveAt(SceneNames.Gameplay));
        game.Step(5);
        Assert.Equal(score, StaticGameSettings.CurrentGame!.Score);
    }

    /// <summary>
    /// Finds a button by name wherever it sits in the scene, skipping those that are hidden. First
    /// throws when none matches, which fails the test at the click that needed it.
    /// </summary>
    private static GameObject FindNamed(WindowedGame game, string name) =>
        game.Host.ActiveScene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<Button>())
            .First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy).GameObject;

    /// <summary>Closes the first-time help popups with their own close buttons, page by page.</summary>
    private static void CloseTutorials(WindowedGame game)
    {
        // Closing one page can bring up another, so the search starts afresh after every close.
        // The limit of 12 keeps a popup that does not close from looping forever.
        for (var page = 0; page < 12; page++)
        {
            // Controllers on inactive objects are searched too, since what decides is whether the
            // popup they handle is visible.
            var open = game.Host.ActiveScene.RootObjects
                .SelectMany(r => r.GetComponentsInChildren<Memfit.GameScreen.Tutorial.FlippingImageController>(includeInactive: true))
                .FirstOrDefault(p => p.PopupHandle is { ActiveInHierarchy: true });
            if (open is null)
            {
                return;
            }

            // Several buttons in a popup can bear this name; the last one in the hierarchy is
            // taken.
            var close = open.PopupHandle!.GetComponentsInChildren<Button>().Last(b => b.GameObject.Name == "Close");
            game.Click(close.GameObject);
            game.Step(5);
        }
    }

    private static Vector2 HostPoint(GameObject target) => HeadlessHost.CenterOf(target);

    /// <summary>
    /// Compares channel by channel with a tolerance just under 48 and ignores alpha. A colour
    /// channel of 0.5 becomes 127.5 and accepts 80 to 175.
    /// </summary>
    private static bool Close((byte R, byte G, byte B, byte A) pixel, Color color) =>
        Math.Abs(pixel.R - (color.R * 255f)) < 48f && Math.Abs(pixel.G - (color.G * 255f)) < 48f && Math.Abs(pixel.B - (color.B * 255f)) < 48f;
}
