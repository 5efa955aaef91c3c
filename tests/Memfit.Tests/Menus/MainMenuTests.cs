/*
 * Runs the main menu in a headless host and checks what the player would see, hear and have
 * stored. A test prepares a settings store, builds a MenuFixture over it and lets the consent
 * scene lead on to the menu, then clicks or calls the screen and reads scene objects, recorded
 * sounds and the store. The profile, StaticGameSettings, PlatformServices and ProfileInitializer
 * are static state shared by the process, which the fixture resets when built and when disposed,
 * so two fixtures must not be alive at once. Anything that replaces a service double has to come
 * after the constructor and before the scenes run.
 */
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// Ends in a slash because button names are appended to it directly, as in Ui + "BackButton".
    /// </summary>
    private const string Ui = "Canvas/UiElementsCanvas/";

    /// <summary>
    /// With the flag at 0 the balance goes from 0 to 3000 and the offer opens; with the flag at 1
    /// the balance stays 0. The saved flag reads 1 either way, written along with the gift in the
    /// first row and left as it was in the second.
    /// </summary>
    [Theory]
    [InlineData(0, 3000, true)]
    [InlineData(1, 0, false)]
    public void A_returning_profile_gets_the_coin_gift_once(int offerCount, int coinsAfter, bool popup)
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap", "bow", "party").WithSetting(MainMenuScreen.CoinsOfferKey, offerCount));
        menus.Start();

        Assert.Equal(coinsAfter, MenuFixture.Profile.Coins);
        Assert.Equal(popup, menus.Find("Canvas/PopUpOffer").ActiveSelf);
        Assert.False(menus.Find("Canvas/PopUpWelcome").ActiveSelf);
        Assert.True(menus.Find("Canvas/UiElementsCanvas").ActiveSelf);
        Assert.Equal(1, menus.Settings.Saved[MainMenuScreen.CoinsOfferKey]);
        // A total missing from the store reads as 0 here, so the second row passes whether or not
        // a zero was saved.
        Assert.Equal(coinsAfter, menus.Settings.Saved.GetValueOrDefault(ProfileKeys.CoinsTotal));
        Assert.DoesNotContain("click", menus.Sounds);
    }

    [Fact]
    public void The_mute_choice_is_never_stored_so_every_launch_starts_with_sound()
    {
        var store = MenuFixture.ConsentedStore();
        // The block disposes the first launch before the second is built. Disposal resets the
        // process statics, so a first fixture that lived to the end of the method would wipe them
        // after the second had set them up.
        using (var first = new MenuFixture(store))
        {
            first.Start();
            // ToDictionary takes a copy; holding store.Values itself would compare the store with
            // itself. The save count also catches a save that leaves the values unchanged.
            var (values, saves) = (store.Values.ToDictionary(), store.SaveCount);
            StaticAudioSource.ToggleMute();
            first.Host.StepFrames(3);
            Assert.True(StaticAudioSource.AudioSource!.Mute);
            Assert.Equal(values, store.Values);
            Assert.Equal(saves, store.SaveCount);
        }

        // The next launch: a new process over what the store kept.
        using var next = new MenuFixture(store.Restart());
        next.Start();
        Assert.False(StaticAudioSource.MuteAllSounds);
        Assert.False(StaticAudioSource.AudioSource!.Mute);
        Assert.False(StaticAudioSource.BackgroundMusicAudioSource!.Mute);
        // Looks at the recorded voices as well as the mute flags, so sound must really reach the
        // output with a volume above zero.
        Assert.Contains(next.Host.RecordingAudio.Voices.Values, v => v.Volume > 0f);
    }

    /// <summary>
    /// The document starts with 100 coins. Without the flag the gift makes 100 + 3000 = 3100; with
    /// the flag in ChallengeCounts it stays at 100.
    /// </summary>
    [Theory]
    [InlineData(false, 3100)]
    [InlineData(true, 100)]
    public void A_returning_cloud_player_gets_the_gift_into_the_document_unless_it_already_holds_the_flag(bool given, int coinsAfter)
    {
        using var menus = new MenuFixture(MenuFixture.ConsentedStore());
        var counts = given ? new Dictionary<string, int> { [MainMenuScreen.CoinsOfferKey] = 1 } : [];
        var database = new MemoryCloudDocumentDatabase();
        // The local store holds only the consent, so the 100 coins can come only from this
        // document. Its id has to match the user that the scripted sign-in yields, or the profile
        // would not find it.
        database.Put("users", "user-1", new PlayerData { Coins = 100, PurchasedAddOns = ["cap"], EquippedAddOns = ["cap"], ChallengeCounts = counts });
        // The fixture's constructor installs an unavailable cloud, an empty database and a refused
        // sign-in, so these three are replaced after it and before Start runs the scenes that use
        // them.
        PlatformServices.CloudDatabase = database;
        PlatformServices.Cloud = new ScriptedCloudServices(CloudAvailability.Available);
        menus.GameServices.AcceptSignIn = true;

        menus.Start();
        // Start steps only six frames for the menu; the extra ten let the sign-in and the loading
        // of the document finish.
        menus.Host.StepFrames(10);

        Assert.True(ProfileInitializer.servicesInitialized && ProfileInitializer.userAuthenticated);
        Assert.Equal(coinsAfter, MenuFixture.Profile.Coins);
        Assert.Equal(!given, menus.Find("Canvas/PopUpOffer").ActiveSelf);
        var stored = database.Stored("users", "user-1")!;
        Assert.Equal(coinsAfter, (int)stored["Coins"]!);
        Assert.Equal(1, (int)stored["ChallengeCounts"]![MainMenuScreen.CoinsOfferKey]!);
    }

    /// <summary>
    /// A store with a consent but no ProfileExists entry makes the player new. The balance is still
    /// 0 while the welcome is open, which proves that the gift waits for the OK button.
    /// </summary>
    [Fact]
    public void A_new_player_sees_the_three_starter_hats_first_and_the_gift_after_closing_the_welcome()
    {
        using var menus = new MenuFixture(MenuFixture.ConsentedStore());
        menus.Start();

        var starters = MenuFixture.Profile.AddOns.Where(h => h.Collected).ToList();
        Assert.Equal(3, starters.Count);
        Assert.All(starters, h => Assert.Equal(0, h.Tier));
        var screen = menus.Screen<MainMenuScreen>();
        Assert.True(screen.PopUpWelcome!.ActiveSelf);
        Assert.False(screen.UiElementsCanvas!.ActiveSelf);
        // Compares in order: the first collected hat of the profile's list belongs in the first
        // image, and so on.
        Assert.Equal(starters.Select(h => h.Sprite), [screen.Collectible1Image!.Sprite, screen.Collectible2Image!.Sprite, screen.Collectible3Image!.Sprite]);
        Assert.Equal(0, MenuFixture.Profile.Coins);

        menus.Click("Canvas/PopUpWelcome/Panel/OkButton");

        Assert.False(screen.PopUpWelcome.ActiveSelf);
        Assert.True(screen.UiElementsCanvas.ActiveSelf);
        Assert.True(screen.PopUpOffer!.ActiveSelf);
        Assert.Equal(3000, MenuFixture.Profile.Coins);
        // One click sound in all, from the OK button; the offer that opens after it adds none.
        Assert.Equal(["click"], menus.Sounds);
    }

    [Fact]
    public void A_new_profile_with_another_number_of_hats_gets_neither_welcome_nor_gift_until_it_returns()
    {
        // The crown is stored as collected without ProfileExists, so the profile still counts as
        // new but ends up with 3 starters + 1 crown = 4 hats, a number for which the welcome does
        // not open.
        var store = MenuFixture.ConsentedStore((ProfileKeys.HatCollected("crown"), 1));
        using (var menus = new MenuFixture(store))
        {
            menus.Start();
            Assert.Equal(4, MenuFixture.Profile.AddOns.Count(h => h.Collected));
            Assert.False(menus.Find("Canvas/PopUpWelcome").ActiveSelf);
            Assert.False(menus.Find("Canvas/PopUpOffer").ActiveSelf);
            Assert.True(menus.Find("Canvas/UiElementsCanvas").ActiveSelf);
            Assert.Equal(0, MenuFixture.Profile.Coins);
        }

        // The first launch stored the profile, so this one finds a returning player whose gift
        // flag was never set and grants the 3000 coins.
        using var next = new MenuFixture(store.Restart());
        next.Start();
        Assert.True(next.Find("Canvas/PopUpOffer").ActiveSelf);
        Assert.Equal(3000, MenuFixture.Profile.Coins);
    }

    /// <summary>
    /// No hats, two and nine: the cases with nothing to hand out, with a short supply and with a
    /// large one.
    /// </summary>
    public static TheoryData<string[]> WornHats => new()
    {
        Array.Empty<string>(),
        new[] { "cap", "tophat" },
        new[] { "cap", "beanie", "bow", "flower", "headphones", "propeller", "tophat", "cowboy", "crown" },
    };

    [Theory]
    [MemberData(nameof(WornHats))]
    public void Monsters_take_distinct_colours_and_the_first_of_them_distinct_worn_hats(string[] worn)
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, worn).WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        var screen = menus.Screen<MainMenuScreen>();
        var n = screen.MonsterBodies.Count;
        // Body colours use the keys below 17, so more than 17 monsters could not all differ.
        Assert.InRange(n, 1, 17);
        Assert.Equal(n, screen.MonsterShades.Count);
        Assert.Equal(n, screen.MonsterHats.Count);
        Assert.Equal(n, screen.TierControllers.Count);

        var bodies = screen.MonsterBodies.Select(b => ColorOf(b.Color)).ToList();
        Assert.Equal(n, bodies.Distinct().Count());
        for (var i = 0; i < n; i++)
        {
            // The shade of a body colour sits 17 keys further on in the table: a body with key 3
            // takes the shade with key 20.
            Assert.Equal(ColorConverter.Color2ToColor[bodies[i] + 17], screen.MonsterShades[i].Color);
        }

        // Hats run out or monsters do, whichever comes first. With two worn hats and at least two
        // monsters, two images are on; with none, all are off.
        var wearing = Math.Min(worn.Length, n);
        var hats = screen.MonsterHats.Where(h => h.Enabled).Select(h => h.Sprite!.Name).ToList();
        Assert.Equal(wearing, hats.Count);
        Assert.Equal(wearing, hats.Distinct().Count());
        Assert.All(hats, name => Assert.Contains(name, worn));
        // Together with the count above, this means the enabled images are exactly the leading
        // ones and there are no gaps.
        Assert.All(screen.MonsterHats.Take(wearing), h => Assert.True(h.Enabled));
    }

    [Fact]
    public void Every_dressing_draws_distinct_colours_with_their_shade_twins_and_distinct_hats_anew()
    {
        string[] worn = ["cap", "beanie", "bow", "flower", "headphones", "propeller", "tophat", "cowboy", "crown"];
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, worn).WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        var screen = menus.Screen<MainMenuScreen>();
        var looks = new HashSet<string>();

        // Calls the dressing directly, without reloading the scene, so each round must draw afresh
        // over the colours and hats left by the one before. Nine worn hats are enough to give each
        // monster a sprite, which is why the sprite is read without a null check.
        for (var dressing = 0; dressing < 200; dressing++)
        {
            screen.UpdateChallengeButtons();
            var bodies = screen.MonsterBodies.Select(b => ColorOf(b.Color)).ToList();
            Assert.Equal(bodies.Count, bodies.Distinct().Count());
            Assert.Equal(bodies.Select(c => ColorConverter.Color2ToColor[c + 17]), screen.MonsterShades.Select(s => s.Color));
            var hats = screen.MonsterHats.Select(h => h.Sprite!.Name).ToList();
            Assert.Equal(hats.Count, hats.Distinct().Count());
            looks.Add(string.Join(',', bodies) + "|" + string.Join(',', hats));
        }

        // Chance repeats are allowed, up to 49 in 200 rounds, but a dressing that was drawn once
        // and then kept would give a single look. The fixture seeds GameRandom with a fixed
        // number.
        Assert.True(looks.Count > 150, $"only {looks.Count} different dressings");
    }

    [Fact]
    public void A_hat_image_switched_off_stays_off_when_a_later_dressing_has_a_hat_for_it()
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0).WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        var screen = menus.Screen<MainMenuScreen>();
        Assert.All(screen.MonsterHats, h => Assert.False(h.Enabled));

        // Own marks the cap as both collected and worn. The next dressing then gives its sprite to
        // the first monster but does not switch the image back on, so the sprite and the Enabled
        // flag are checked separately.
        MenuFixture.Own("cap");
        screen.UpdateChallengeButtons();

        Assert.All(screen.MonsterHats, h => Assert.False(h.Enabled));
        Assert.Equal("cap", screen.MonsterHats[0].Sprite!.Name);
    }

    /// <summary>
    /// A best count of 9 lights no star, 24 lights one and 50 lights three. Only the infected
    /// challenge has a stored count, so the first monster must stay at zero, which shows that the
    /// counts are not mixed up.
    /// </summary>
    [Theory]
    [InlineData(24, 1)]
    [InlineData(50, 3)]
    [InlineData(9, 0)]
    public void Each_challenge_monster_shows_the_stars_of_its_own_challenge(int best, int stars)
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap").WithSetting(MainMenuScreen.CoinsOfferKey, 1).WithSetting("challenge_infected", best));
        menus.Start();

        Assert.Equal(stars, StarsLit("Challenge2"));
        Assert.Equal(0, StarsLit("Challenge1"));

        // Finds the controller by the name of its object; Single fails the test if the name is
        // missing or occurs twice.
        int StarsLit(string monster)
        {
            var star = menus.Screen<MainMenuScreen>().TierControllers.Single(t => t.GameObject.Name == monster);
            return star.Stars.Count(s => s.Enabled);
        }
    }

    /// <summary>
    /// The factory does not follow from the mode alone: both arcade rows are OutOfMemory, yet 5x5
    /// uses the classic factory and 6x6 the big one, which the 8x8 puzzle shares.
    /// </summary>
    public static TheoryData<string, CoreGame.GameMode, int, Type> ModeLaunches => new()
    {
        { "ArcadeMode5x5Button", CoreGame.GameMode.OutOfMemory, 5, typeof(ClassicApplicationFactory) },
        { "ArcadeMode6x6Button", CoreGame.GameMode.OutOfMemory, 6, typeof(BigModeApplicationFactory) },
        { "PuzzleModeButton", CoreGame.GameMode.BlockPuzzle, 8, typeof(BigModeApplicationFactory) },
    };

    [Theory]
    [MemberData(nameof(ModeLaunches))]
    public void A_mode_button_writes_a_complete_set_up_and_opens_the_game(string button, CoreGame.GameMode mode, int size, Type factory)
    {
        using var menus = ReturningMenu();
        // Plants leftovers from an earlier game, a challenge and a custom level. The launch must
        // clear or replace them all, while the player's confirm setting has to survive.
        var left = new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory);
        StaticGameSettings.CurrentGame = left;
        StaticGameSettings.ChallengeParameters = new ChallengeParameters();
        StaticGameSettings.CustomLevelParameters = Levels.GetLevel("World_1_Level_1");
        StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = true;
        menus.Screen<MainMenuScreen>().HideArcadeModeButtonsNoSFX();
        // The two size buttons are shown only in the arcade sub-menu, so it has to be opened
        // before one of them can be clicked.
        if (button.StartsWith("ArcadeMode", StringComparison.Ordinal))
        {
            menus.Click(Ui + "ArcadeModeButton");
        }

        menus.Click(Ui + button);
        menus.ArriveAt(SceneNames.Gameplay);

        Assert.NotSame(left, StaticGameSettings.CurrentGame);
        Assert.Null(StaticGameSettings.ChallengeParameters);
        Assert.Null(StaticGameSettings.CustomLevelParameters);
        Assert.Equal(mode, StaticGameSettings.Mode);
        Assert.Equal((size, size), (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight));
        Assert.IsType(factory, StaticGameSettings.Factory);
        Assert.True(StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape);
    }

    public static TheoryData<int, ApplicationModifierType, int[]> ChallengeLaunches => new()
    {
        { 1, ApplicationModifierType.Unstable, [4, 5] },
        { 2, ApplicationModifierType.Infected, [2, 3, 4] },
        { 3, ApplicationModifierType.Multithreaded, [4, 5] },
        { 4, ApplicationModifierType.Arrow, [3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(ChallengeLaunches))]
    public void A_challenge_monster_launches_its_challenge_on_a_six_by_six_board_with_its_shape_sizes(int monster, ApplicationModifierType kind, int[] sizes)
    {
        using var menus = ReturningMenu();
        StaticGameSettings.CurrentGame = new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory);
        StaticGameSettings.CustomLevelParameters = Levels.GetLevel("World_1_Level_1");

        menus.Click(Ui + "Challenge" + monster);

        var challenge = StaticGameSettings.ChallengeParameters;
        Assert.NotNull(challenge);
        Assert.Equal([ApplicationModifierType.None, kind], challenge.AllowedModifiers);
        // A fresh challenge has a count of 0 and a CompletedTier of -1, meaning no tier is done
        // yet; adding 1 lets both be compared with zero.
        Assert.Equal((0, 0), (challenge.Count, challenge.CompletedTier + 1));
        Assert.Null(StaticGameSettings.CurrentGame);
        Assert.Null(StaticGameSettings.CustomLevelParameters);
        Assert.Equal(CoreGame.GameMode.OutOfMemory, StaticGameSettings.Mode);
        Assert.Equal((6, 6), (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight));
        var factory = Assert.IsType<ChallengeApplicationFactory>(StaticGameSettings.Factory);
        // Gathers the distinct sizes of 300 generated shapes in ascending order. The comparison
        // fails both when a size outside the list turns up and when a listed one never does.
        var drawn = Enumerable.Range(0, 300).Select(_ => factory.GenerateApp().MemoryRequired).Distinct().Order().ToArray();
        Assert.Equal(sizes, drawn);
        menus.ArriveAt(SceneNames.Gameplay);
    }

    public static TheoryData<string, bool?, bool> ResumeCases => new()
    {
        { "none", null, false },
        { "running", false, true },
        { "over", true, false },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void Resume_is_offered_only_for_a_game_that_is_not_over_and_never_beside_the_arcade_sub_menu(string name, bool? over, bool shown)
    {
        // The name only labels the row; this is its one use in the test.
        Assert.NotNull(name);
        using var menus = ReturningMenu();
        StaticGameSettings.CurrentGame = over is null ? null : new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory) { IsGameOver = over.Value };
        var screen = menus.Screen<MainMenuScreen>();

        // The game was set after the menu had drawn its buttons, so they are refreshed here. This
        // call makes no sound, which is why the two real clicks below are the only ones recorded.
        screen.HideArcadeModeButtonsNoSFX();
        Assert.Equal(shown, screen.ResumeButton!.ActiveSelf);
        Assert.True(screen.ArcadeModeButton!.ActiveSelf && screen.PuzzleModeButton!.ActiveSelf);
        Assert.False(screen.ArcadeMode5x5Button!.ActiveSelf || screen.ArcadeMode6x6Button!.ActiveSelf || screen.BackButton!.ActiveSelf);

        menus.Click(Ui + "ArcadeModeButton");
        Assert.False(screen.ResumeButton.ActiveSelf || screen.ArcadeModeButton.ActiveSelf || screen.PuzzleModeButton.ActiveSelf);
        Assert.True(screen.ArcadeMode5x5Button.ActiveSelf && screen.ArcadeMode6x6Button.ActiveSelf && screen.BackButton.ActiveSelf);

        menus.Click(Ui + "BackButton");
        Assert.Equal(shown, screen.ResumeButton.ActiveSelf);
        Assert.Equal(["click", "click"], menus.Sounds);
    }

    [Fact]
    public void Resume_without_a_game_only_clicks_and_with_one_opens_the_game_keeping_it()
    {
        using var menus = ReturningMenu();
        var screen = menus.Screen<MainMenuScreen>();
        StaticGameSettings.CurrentGame = null;
        // Called directly because the button is hidden when there is no game. The ten frames that
        // follow give a wrongly started scene change time to show.
        screen.ResumeGame();
        menus.Host.StepFrames(10);
        Assert.Equal(SceneNames.MainMenu, menus.Active);
        Assert.Equal(["click"], menus.Sounds);

        var left = new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory);
        StaticGameSettings.CurrentGame = left;
        screen.HideArcadeModeButtonsNoSFX();
        menus.Click(Ui + "ResumeButton");
        menus.ArriveAt(SceneNames.Gameplay);
    }

    [Fact]
    public void The_collected_hat_strip_shows_each_collected_hat_in_catalogue_order_without_frame_and_ignores_clicks()
    {
        // The hats are stored in another order than the one expected below, so the strip must sort
        // by the catalogue and not by the store.
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "crown", "cap", "pirate").WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        var strip = menus.Screen<MainMenuScreen>().CollectiblesCanvas!;
        var buttons = strip.GetComponentsInChildren<CollectibleButtonController>();

        Assert.Equal(["cap", "pirate", "crown"], buttons.Select(b => b.AddOn!.Name));
        Assert.All(buttons, b => Assert.False(b.Frame!.Enabled || b.Fill!.Enabled));

        menus.Host.Click(buttons[0].GameObject);
        // The hat was worn before the click, so a click that toggled it would leave this false.
        Assert.True(buttons[0].AddOn!.Equipped);
        Assert.Empty(menus.Sounds);
    }

    [Fact]
    public void A_rebuild_of_the_hat_strip_leaves_only_the_new_buttons_in_its_layout()
    {
        using var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap", "bow", "crown").WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        var screen = menus.Screen<MainMenuScreen>();

        screen.Initializer_PlayerProfileUpdated(false);

        // No frame is stepped after the rebuild, so old buttons waiting to be destroyed may still
        // be children. They must be inactive by now, or the layout would hold each hat twice.
        var laidOut = screen.CollectiblesCanvas!.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(["cap", "bow", "crown"], laidOut.Select(c => c.GameObject.GetComponent<CollectibleButtonController>()!.AddOn!.Name));
        Assert.All(laidOut, c => Assert.False(c.GameObject.IsDestroyPending));
    }

    [Fact]
    public void A_visit_that_begins_with_the_services_ready_shows_the_controls_at_once_without_their_animation()
    {
        using var menus = ReturningMenu();
        menus.Analytics.SetCollectionEnabled(true);
        // Set before the scene is loaded a second time, because the screen decides on entry
        // whether to wait for the services.
        ProfileInitializer.servicesInitialized = true;

        menus.Host.LoadSceneNow(SceneNames.MainMenu);

        var ui = menus.Find("Canvas/UiElementsCanvas");
        Assert.True(ui.ActiveSelf);
        Assert.False(ui.GetComponent<Animator>()!.Enabled);
        menus.Host.StepFrames(3);
        Assert.Equal(1f, ui.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Contains(menus.Analytics.Events, e => e.Name == AnalyticsEvents.ScreenView && (string)e.Parameters[0].Value == "MainMenuScreen");
    }

    [Fact]
    public void A_visit_before_the_services_are_ready_hides_the_controls_until_the_profile_arrives()
    {
        var store = MenuFixture.StoredProfile(0, "cap").WithSetting(MainMenuScreen.CoinsOfferKey, 1);
        using var menus = new MenuFixture(store);
        PlatformServices.Cloud = new ScriptedCloudServices(CloudAvailability.Available);
        // Goes through the scenes by hand instead of calling Start, whose six frames could run
        // past the moment when the menu is open but the profile has not arrived.
        menus.Host.LoadSceneNow(SceneNames.Consent);
        menus.Host.StepFrames(2);

        Assert.Equal(SceneNames.MainMenu, menus.Active);
        Assert.False(menus.Find("Canvas/UiElementsCanvas").ActiveSelf);
        Assert.DoesNotContain(AnalyticsEvents.ScreenView, menus.Analytics.Requested);

        menus.Host.StepFrames(10);
        Assert.True(menus.Find("Canvas/UiElementsCanvas").ActiveSelf);
    }

    [Fact]
    public void The_back_key_quits_on_its_press()
    {
        using var menus = ReturningMenu();
        Assert.False(menus.Host.QuitRequested);
        menus.Host.PressBack();
        Assert.True(menus.Host.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_achievements_screen_first_and_quits_on_the_next_press()
    {
        using var menus = ReturningMenu();
        menus.Click("Canvas/AchievementsButton");
        Assert.True(menus.Find("Canvas/PopUpAchievements").ActiveSelf);

        // The open achievements screen uses up the first press, so the quit request must still be
        // unset after it.
        menus.Host.PressBack();
        Assert.False(menus.Find("Canvas/PopUpAchievements").ActiveSelf);
        Assert.False(menus.Host.QuitRequested);

        menus.Host.PressBack();
        Assert.True(menus.Host.QuitRequested);
    }

    [Fact]
    public void Wandering_monsters_keep_their_height_and_stay_inside_the_screen()
    {
        using var menus = ReturningMenu();
        var walkers = menus.Host.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<MainMenuMonster>()).ToList();
        Assert.NotEmpty(walkers);
        var heights = walkers.Select(w => w.rectTransform!.AnchoredPosition.Y).ToList();
        var width = walkers[0].Canvas!.GameObject.RectTransform!.Rect.Width;
        var moved = new bool[walkers.Count];
        var first = walkers.Select(w => w.rectTransform!.AnchoredPosition.X).ToList();
        // 720 steps, checked one by one, so that a brief step outside the limits is caught as well
        // as a wrong end position.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            menus.Host.Step(HeadlessHost.Frame);
            for (var i = 0; i < walkers.Count; i++)
            {
                var p = walkers[i].rectTransform!.AnchoredPosition;
                Assert.Equal(heights[i], p.Y);
                Assert.InRange(walkers[i].blinkEyeRate, 1f, 5f);
                Assert.InRange(walkers[i].targetPosition.X, 64f, width - 64f);
                // The next blink may be at most 5 seconds ahead, and overdue by no more than the
                // one frame in which it is noticed.
                Assert.InRange(walkers[i].blinkEyeTime - Time.GameTime, -HeadlessHost.Frame, 5f);
                // Targets keep 64 units from either edge, but a monster may start outside that
                // margin. One starting at 20 may be anywhere from 20 up to width - 64, with 0.01
                // allowed for rounding.
                Assert.InRange(p.X, Math.Min(first[i], 64f) - 0.01f, Math.Max(first[i], width - 64f) + 0.01f);
                // Keeps a true once set, so a monster that walks back to its starting point still
                // counts as moved.
                moved[i] |= Math.Abs(p.X - first[i]) > 1f;
            }
        }

        Assert.All(moved, Assert.True);
    }

    /// <summary>
    /// A menu with nothing in the way: a stored profile with one worn hat and the gift already
    /// given, so no pop-up opens. The sounds of the start are cleared, and Sounds then lists only
    /// what the test causes. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture ReturningMenu()
    {
        var menus = new MenuFixture(MenuFixture.StoredProfile(0, "cap").WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start();
        menus.Host.RecordingAudio.Played.Clear();
        return menus;
    }

    /// <summary>
    /// Turns a drawn colour back into its key. The search stops below 17 so that a shade with an
    /// equal colour cannot be taken for a body; a colour not found there makes First throw and
    /// fails the test.
    /// </summary>
    private static Color2 ColorOf(Color color) => ColorConverter.Color2ToColor.First(pair => pair.Key < (Color2)17 && pair.Value == color).Key;
}
