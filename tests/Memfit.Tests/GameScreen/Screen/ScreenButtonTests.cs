/*
 * Checks the buttons of the running game screen: leaving, playing again, the flag, help, the
 * tutorial popups and the exit popup. Most tests launch a game through the fixture, call the
 * screen's handler or click at a widget's centre, then look at which object is active or which
 * scene is pending. A scene change is only requested by a button and takes place when the host
 * steps a frame, so tests read PendingSceneName before stepping and the new game after it.
 * Settings that steer the start, such as seen flags, level parameters or handedness, are written
 * before the launch.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Tutorial;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Scenes;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Screen;

public sealed class ScreenButtonTests : IDisposable
{
    private readonly GameScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The state the game is in and the scene that leaving should request; null means that the
    /// button must do nothing.
    /// </summary>
    public static TheoryData<string, string?> Exits => new()
    {
        { "painting", "Main Menu" },
        { "clock running", null },
        { "game over", "Main Menu" },
        { "level painting", "Level Selection" },
        { "puzzle", "Main Menu" },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_an_out_of_memory_game_is_possible_only_while_an_application_waits_or_after_the_end(string state, string? scene)
    {
        if (state == "level painting")
        {
            // A level is left for the level selection instead of the main menu, and the screen
            // knows it is in a level only by these parameters.
            StaticGameSettings.CustomLevelParameters = new CustomLevelParameters { Name = "World_1_Level_4", GameMode = CoreGame.GameMode.OutOfMemory, BoardWidth = 5, BoardHeight = 5, Goal = 10 };
        }

        var mode = state == "puzzle" ? CoreGame.GameMode.BlockPuzzle : CoreGame.GameMode.OutOfMemory;
        _f.Launch(mode, 5, 5, DealingFactory.Of(Shape.ShapeType.HLine3, time: 100));
        var game = _f.Game;
        switch (state)
        {
            // Once the application is finalized nothing waits and the clock is counting, which is
            // the one state that refuses to let the player out.
            case "clock running":
                _f.Paint((0, 0), (1, 0), (2, 0));
                game.FinalizeAssigningSlots(game.UnassignedApp);
                break;
            case "game over":
                // Nothing waits, as in the clock-running row: only the end lets the player out.
                _f.Paint((0, 0), (1, 0), (2, 0));
                game.FinalizeAssigningSlots(game.UnassignedApp);
                Assert.False(game.IsAssigningSlots);
                game.IsGameOver = true;
                break;
            case "puzzle":
                break;
            // Both painting rows stop halfway: all three cells of the HLine3 are painted but not
            // finalized, so the application still waits.
            default:
                _f.Paint((0, 0), (1, 0), (2, 0));
                break;
        }

        _f.Screen.GoBackToMenu();

        Assert.Equal(scene, SceneManager.PendingSceneName);
        // Leaving has to take back the half-done painting, or the resumed game would start with
        // cells marked for an application that was never placed.
        if (game.IsAssigningSlots)
        {
            // What a resume needs: the application waits with nothing painted.
            Assert.Equal(0, game.SlotsAssigned);
            Assert.All(game.Slots, s => Assert.Null(s.ApplicationModel));
        }
    }

    [Fact]
    public void Play_again_reloads_the_scene_and_resumes_a_game_that_is_not_over_or_starts_anew_after_the_end()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        var first = _f.Game;
        // Slot 9 is the marker for the rest of the test: still filled after a resume, empty after
        // a new start.
        Assert.True(first.AssignOptimalShape(first.Slots[9], 0));

        _f.Screen.PlayAgain();
        Assert.Equal(GameplayScene.SceneName, SceneManager.PendingSceneName);
        // The reload is only pending until a frame runs. The game must be read from the fixture
        // again afterwards, since the reload replaces it.
        _f.Host.StepFrames(1);
        var resumed = _f.Game;
        Assert.NotSame(first, resumed);
        Assert.NotNull(resumed.Slots[9].ApplicationModel);

        // The same button now has to start anew, because the end of the game is what decides
        // between resuming and dealing afresh.
        resumed.IsGameOver = true;
        _f.Screen.PlayAgain();
        _f.Host.StepFrames(1);
        Assert.All(_f.Game.Slots, s => Assert.Null(s.ApplicationModel));
    }

    public static TheoryData<CoreGame.GameMode> Modes => new() { CoreGame.GameMode.OutOfMemory, CoreGame.GameMode.BlockPuzzle };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_flag_toggles_only_the_switch_of_the_game_s_rule_set_and_shows_it(CoreGame.GameMode mode)
    {
        _f.Launch(mode, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;
        // Both are local functions, not values, so every call reads the static switches as they
        // are at that moment.
        bool Flag() => mode == CoreGame.GameMode.OutOfMemory ? StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape : StaticGameSettings.PuzzleMode_ShapeOffset;
        bool Other() => mode == CoreGame.GameMode.OutOfMemory ? StaticGameSettings.PuzzleMode_ShapeOffset : StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape;
        // The starting values are remembered instead of assumed, so the test holds whether a
        // switch begins on or off.
        var first = Flag();
        var other = Other();
        Assert.Equal(first ? "ON" : "OFF", s.FlagFlipperText1!.Value);

        s.ToggleFlag();
        Assert.Equal(!first, Flag());
        Assert.Equal(!first ? "ON" : "OFF", s.FlagFlipperText1.Value);
        Assert.Equal(s.FlagFlipperText1.Value, s.FlagFlipperText2!.Value);

        s.ToggleFlag();
        Assert.Equal(first, Flag());
        Assert.Equal(first ? "ON" : "OFF", s.FlagFlipperText2.Value);
        Assert.Equal(other, Other());
    }

    [Fact]
    public void Help_in_an_out_of_memory_game_first_shows_the_kind_buttons_then_opens_the_tutorial_and_hides_them()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;
        // The kind buttons double as the state of the help button: hidden, a press shows them;
        // shown, a press opens the tutorial.
        GameObject[] kinds = [s.UnstableMonsterHelpButton!, s.InfectedMonsterHelpButton!, s.ArrowheadMonsterHelpButton!, s.MultithreadedMonsterHelpButton!, s.StonesMonsterHelpButton!];
        Assert.All(kinds, k => Assert.False(k.ActiveSelf));

        s.MaybeExpandHelp();
        Assert.All(kinds, k => Assert.True(k.ActiveSelf));
        Assert.False(s.OutOfMemoryTutorialPopup!.PopupHandle!.ActiveSelf);

        s.MaybeExpandHelp();
        Assert.True(s.OutOfMemoryTutorialPopup.PopupHandle.ActiveSelf);
        Assert.False(s.PuzzleModeTutorialPopup!.PopupHandle!.ActiveSelf);
        Assert.All(kinds, k => Assert.False(k.ActiveSelf));
    }

    [Fact]
    public void Help_in_a_block_puzzle_game_opens_its_tutorial_at_once_even_when_seen()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;
        // The popup did not open at the start, so the help button alone accounts for it being open
        // below.
        Assert.False(s.PuzzleModeTutorialPopup!.PopupHandle!.ActiveSelf);

        s.MaybeExpandHelp();

        Assert.True(s.PuzzleModeTutorialPopup.PopupHandle.ActiveSelf);
        Assert.False(s.UnstableMonsterHelpButton!.ActiveSelf);
    }

    private static FlippingImageController[] Popups(CoreGameScreenBase s) =>
    [
        s.UnstableMonsterPopup!, s.InfectedMonsterPopup!, s.MultithreadedMonsterPopup!, s.ArrowheadMonsterPopup!,
        s.StonesMonsterPopup!, s.OutOfMemoryTutorialPopup!, s.PuzzleModeTutorialPopup!, s.ChallengesTutorialPopup!,
    ];

    [Theory]
    [InlineData(CoreGame.GameMode.OutOfMemory, 5)]
    [InlineData(CoreGame.GameMode.BlockPuzzle, 8)]
    public void Only_the_rule_set_tutorial_of_the_game_opens_by_itself_until_it_has_been_seen(CoreGame.GameMode mode, int side)
    {
        // Zero means not yet seen. The flags are cleared before the launch because the popups
        // decide at the start whether to open.
        foreach (var title in GameplayPanels.StartTutorials)
        {
            PlatformServices.Settings.SetInt(title, 0);
        }

        _f.Launch(mode, side, side, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;
        var all = Popups(s);
        var own = mode == CoreGame.GameMode.BlockPuzzle ? s.PuzzleModeTutorialPopup! : s.OutOfMemoryTutorialPopup!;
        // Compares whole sequences, so it fails when a second popup is open as well as when the
        // right one is closed.
        Assert.Equal([own], all.Where(p => p.PopupHandle!.ActiveSelf));

        // Every popup keeps its own seen flag, plays frames of its own and belongs to a rule set.
        Assert.Equal(GameplayPanels.AllTutorials.Order(), all.Select(p => p.PopupTitle).Order());
        Assert.All(all, p => Assert.NotEmpty(p.Sequence));
        Assert.All(all, p => Assert.Equal(p.Sequence.Count, p.SecondarySequence.Count));
        // If two popups had been given the same frames, their first frames would coincide and the
        // distinct count would fall below the number of popups.
        Assert.Equal(all.Length, all.Select(p => p.Sequence[0]).Distinct().Count());
        Assert.Equal(CoreGame.GameMode.BlockPuzzle, s.PuzzleModeTutorialPopup!.TutorialForGameMode);
        Assert.All(all.Except([s.PuzzleModeTutorialPopup]), p => Assert.Equal(CoreGame.GameMode.OutOfMemory, p.TutorialForGameMode));
    }

    [Fact]
    public void A_popups_OK_button_closes_it_and_opens_the_next_page_whose_back_button_returns()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));
        var first = _f.Screen.OutOfMemoryTutorialPopup!;
        var second = _f.Screen.StonesMonsterPopup!;
        // Links the two popups both ways: OK on the first leads to the second, and Back on the
        // second leads to the first.
        TutorialPopups.Chain(first, second);
        first.ShowPopup();
        // The click below aims at the button's centre, so the card gets time to finish appearing
        // first.
        _f.Host.StepSeconds(0.5f);
        Assert.True(first.PopupHandle!.ActiveSelf);

        _f.Host.Click(HeadlessHost.CenterOf(first.PopupHandle.Transform.Find("Card/Close")!.GameObject));
        Assert.False(first.PopupHandle.ActiveSelf);
        Assert.True(second.PopupHandle!.ActiveSelf);
        _f.Host.StepSeconds(0.5f);

        _f.Host.Click(HeadlessHost.CenterOf(second.PopupHandle.Transform.Find("Card/Back")!.GameObject));
        Assert.True(first.PopupHandle.ActiveSelf);
        Assert.False(second.PopupHandle.ActiveSelf);
    }

    [Fact]
    public void A_challenge_opens_its_tutorial_at_every_start()
    {
        // Marked as seen on purpose: a tutorial that obeyed its flag would stay closed here.
        PlatformServices.Settings.SetInt("ChallengesTutorial", 1);
        StaticGameSettings.ChallengeParameters = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, ApplicationModifierType.Unstable] };

        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));

        Assert.True(_f.Screen.ChallengesTutorialPopup!.PopupHandle!.ActiveSelf);
    }

    [Fact]
    public void The_first_application_of_a_kind_offers_its_tutorial_once()
    {
        // Three separate applications, each with a modifier of its own, so the second one dealt is
        // of the same kind but a different object.
        var apps = Enumerable.Range(0, 3).Select(_ => DealingFactory.App(Shape.ShapeType.Single, 100)).ToArray();
        foreach (var app in apps)
        {
            app.Modifier = new UnstableApplicationModifier(app);
        }

        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, new DealingFactory(apps));
        var popup = _f.Screen.UnstableMonsterPopup!;
        Assert.True(popup.PopupHandle!.ActiveSelf);

        popup.HidePopup();
        // The seen flag is what holds back the second offer, so it is stored before the next
        // application arrives.
        PlatformServices.Settings.SetInt(popup.PopupTitle, 1);
        _f.Paint((0, 0));
        _f.Game.FinalizeAssigningSlots(_f.Game.UnassignedApp);
        _f.Host.StepSeconds(1.1f);

        // Without this check a closed popup would prove nothing, as the second unstable
        // application might not have arrived yet.
        Assert.Same(apps[1], _f.Game.UnassignedApp);
        Assert.False(popup.PopupHandle.ActiveSelf);
    }

    [Fact]
    public void Left_handed_previews_are_mirrored_and_their_eases_end_at_the_mirrored_places()
    {
        // Set before the launch, because the start places the previews and begins their eases.
        StaticGameSettings.OutOfMemory_LeftHandedUI = true;
        _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.Single, time: 100));
        _f.Host.StepSeconds(0.3f);

        var current = GameplayScene.CurrentPreviewRest;
        var next = GameplayScene.NextPreviewRest;
        // Only X changes sign; the height stays that of the right-handed layout.
        Assert.Equal(current with { X = -current.X }, _f.Screen.ShapePreview!.RectTransform!.AnchoredPosition);
        Assert.Equal(next with { X = -next.X }, _f.Screen.NextAppShapePreview!.RectTransform!.AnchoredPosition);
        // The shake lasts 0.2 s and the host then runs 0.3 s, so the preview must have settled
        // again. One that returned to the unmirrored place would fail here.
        _f.Screen.ShapePreview.GetComponent<ShakingGameObject>()!.Shake(0.2f, false);
        _f.Host.StepSeconds(0.3f);
        Assert.Equal(current with { X = -current.X }, _f.Screen.ShapePreview.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void The_exit_popup_opens_and_closes_with_a_click_each()
    {
        ShellObjects.CreateAudioHolder();
        // Gives the audio holder a frame to start up before anything asks it for a sound.
        _f.Host.StepFrames(1);
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        // Counted after the launch, so sounds from the start do not mix with the two clicks
        // expected below: one for opening and one for Stay.
        var clicks = _f.Host.RecordingAudio.Played.Count(p => p.Clip.Name == "click");

        _f.Screen.ShowExitToMainMenuPopUp();
        Assert.True(_f.Screen.ExitToMainMenuPopup!.ActiveSelf);
        _f.Host.Click(HeadlessHost.CenterOf(_f.Screen.ExitToMainMenuPopup.Transform.Find("Card/Stay")!.GameObject));
        Assert.False(_f.Screen.ExitToMainMenuPopup.ActiveSelf);
        Assert.Equal(clicks + 2, _f.Host.RecordingAudio.Played.Count(p => p.Clip.Name == "click"));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_three_button_help_expander_follows_the_rule_set_of_the_current_game(CoreGame.GameMode mode)
    {
        _f.Launch(mode, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;
        // The expander is added by hand and handed the screen's own buttons and popups, so its
        // effects can be read from the screen.
        var utils = s.GameObject.AddComponent<ScreenUtils>();
        utils.UnstableMonsterHelpButton = s.UnstableMonsterHelpButton;
        utils.InfectedMonsterHelpButton = s.InfectedMonsterHelpButton;
        utils.MultithreadedMonsterHelpButton = s.MultithreadedMonsterHelpButton;
        utils.OutOfMemoryTutorialPopup = s.OutOfMemoryTutorialPopup;
        utils.PuzzleModeTutorialPopup = s.PuzzleModeTutorialPopup;
        GameObject[] three = [s.UnstableMonsterHelpButton!, s.InfectedMonsterHelpButton!, s.MultithreadedMonsterHelpButton!];
        var tutorial = mode == CoreGame.GameMode.OutOfMemory ? s.OutOfMemoryTutorialPopup! : s.PuzzleModeTutorialPopup!;

        utils.MaybeExpandHelp();
        // Only this rule set needs two presses: the first shows the buttons, the second opens the
        // tutorial. A block puzzle opens it with the single press above.
        if (mode == CoreGame.GameMode.OutOfMemory)
        {
            Assert.All(three, b => Assert.True(b.ActiveSelf));
            // This expander knows three buttons only, so the screen's arrowhead button must stay
            // hidden.
            Assert.False(s.ArrowheadMonsterHelpButton!.ActiveSelf);
            Assert.False(tutorial.PopupHandle!.ActiveSelf);
            utils.MaybeExpandHelp();
        }

        Assert.True(tutorial.PopupHandle!.ActiveSelf);
        Assert.All(three, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// The button pressed, the scene it leads to and the pattern that must cover the change.
    /// </summary>
    public static TheoryData<string, string, TransitionController.TransitionType> Routes => new()
    {
        { "play again", "Gameplay", TransitionController.TransitionType.DEFAULT_CIRCLE },
        { "leave", "Main Menu", TransitionController.TransitionType.SHRED_LEFT },
        { "leave level", "Level Selection", TransitionController.TransitionType.STRIPES },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_way_out_of_the_game_screen_dissolves_with_its_own_pattern(string button, string scene, TransitionController.TransitionType type)
    {
        if (button == "leave level")
        {
            StaticGameSettings.CustomLevelParameters = new CustomLevelParameters { Name = "World_2_Level_7", GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 10 };
        }

        // A block puzzle can be left at any moment, so no row needs an application to be waiting
        // first.
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 6, 6, DealingFactory.Of(Shape.ShapeType.Single));
        var controller = ShellObjects.CreateTransitionController();
        _f.Host.StepFrames(1);

        if (button == "play again")
        {
            _f.Screen.PlayAgain();
        }
        else
        {
            _f.Screen.GoBackToMenu();
        }

        // Unlike the tests that stop at the pending scene, this one lets the change go through,
        // since the last check reads the active scene.
        _f.Host.StepFrames(2);

        // Types and textures are parallel lists: the position of a type in one is the position of
        // its texture in the other.
        var overlay = controller.TransitionOverlaysTextures[controller.TransitionOverlaysTypes.IndexOf(type)];
        Assert.Same(overlay, controller.TransitionImage!.Material!.GetTexture("_Texture2D"));
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_press_on_the_play_again_control_reloads_the_game_without_a_click()
    {
        // With an audio holder present a click sound could be heard, so the unchanged count at the
        // end means something.
        ShellObjects.CreateAudioHolder();
        _f.Host.StepFrames(1);
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        var control = PressTarget(_f.Screen.MainCanvas!.Transform);
        control.AddComponent<PlayAgainScript>();
        _f.Host.StepFrames(1);
        var played = _f.Host.RecordingAudio.Played.Count;

        // Only the press is sent, without a release, so the reload must come from the pointer
        // going down and not from a completed click.
        _f.Host.PointerDown(HeadlessHost.CenterOf(control));

        Assert.Equal(GameplayScene.SceneName, SceneManager.PendingSceneName);
        Assert.Equal(played, _f.Host.RecordingAudio.Played.Count);
    }

    /// <summary>
    /// Makes a bare 200 by 200 control on the canvas. The size and the image give the pointer an
    /// area to hit.
    /// </summary>
    private static GameObject PressTarget(Transform canvas)
    {
        var target = GameObject.CreateUI("PlayAgainControl", canvas);
        target.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        target.AddComponent<Image>();
        return target;
    }
}
