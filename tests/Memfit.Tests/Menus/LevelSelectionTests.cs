/*
 * Tests the level selection screen: paging, checkmarks, colours, the cloud entries of a page and
 * the hand-over of a chosen level. Most tests prepare a settings store, pass it to Open, which
 * starts the menus right at this screen, and then read the live buttons through Buttons, Ids and
 * Button. Pages count from 0 and hold 15 levels, so page 1 shows the ids 16 to 30. Profile and
 * StaticGameSettings are static state, which tests set up or read besides the screen itself.
 */
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Engine.Localization;
using Memfit.Platform.Services;

namespace Memfit.Tests.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// Stored pages outside the range are pulled to the nearest end: -4 opens page 0 with level 1
    /// first, and 9 opens page 2 with level 31 first. With nothing stored, page 0 opens.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, true)]
    [InlineData(1, 16, true, true)]
    [InlineData(2, 31, true, false)]
    [InlineData(-4, 1, false, true)]
    [InlineData(9, 31, true, false)]
    public void The_stored_page_decides_the_levels_world_and_page_buttons(int? stored, int first, bool previous, bool next)
    {
        var store = MenuFixture.StoredProfile(0, "cap");
        if (stored is { } page)
        {
            // The result is not used: WithSetting changes this very store, which is opened below.
            store.WithSetting(LevelSelectionScreen.CURRENT_LEVEL_SELECTION_PAGE_SETTING, page);
        }

        using var menus = Open(store);

        Assert.Equal(Enumerable.Range(first, 15), Ids(menus));
        // The world is the page plus one; a first level of 31 gives 30 / 15 + 1 = 3.
        Assert.Equal(((first - 1) / 15) + 1, Localization.GetInt("global", "worldSet").Value);
        Assert.Equal(previous, menus.Find("Canvas/PreviousSetButton").ActiveSelf);
        Assert.Equal(next, menus.Find("Canvas/NextSetButton").ActiveSelf);
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_the_page_is_kept_across_a_restart()
    {
        var store = MenuFixture.StoredProfile(0, "cap");
        using (var menus = Open(store))
        {
            var screen = menus.Screen<LevelSelectionScreen>();
            // Already on page 0, so this call must leave the page as it is.
            screen.PreviousSetOfLevels();
            Assert.Equal(0, screen._currentPage);
            screen.NextSetOfLevels();
            screen.NextSetOfLevels();
            // The third step forward meets the end: the page goes 1, 2 and stays 2.
            screen.NextSetOfLevels();
            Assert.Equal(2, screen._currentPage);
            menus.Host.StepFrames(2);
            Assert.Equal(Enumerable.Range(31, 15), Ids(menus));
            Assert.Equal(2, store.Saved[LevelSelectionScreen.CURRENT_LEVEL_SELECTION_PAGE_SETTING]);
            screen.PreviousSetOfLevels();
            // Five paging calls give five clicks, so the two that were stopped at an end sound as
            // well.
            Assert.Equal(5, menus.Sounds.Count(s => s == "click"));
        }

        // The last step back left page 1, so the restarted store has to open with level 16.
        using var next = Open(store.Restart());
        Assert.Equal(Enumerable.Range(16, 15), Ids(next));
    }

    /// <summary>
    /// A count of 1 means completed but not yet shown: the checkmark is animated and the count
    /// becomes 2. Counts of 2 or more show a resting mark and stay as they are, so 7 remains 7, and
    /// 0 shows no mark.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0)]
    [InlineData(1, true, true, 2)]
    [InlineData(2, true, false, 2)]
    [InlineData(7, true, false, 7)]
    public void A_level_button_shows_its_checkmark_and_animates_it_once_after_a_completion(int status, bool mark, bool animated, int after)
    {
        using var menus = Open(MenuFixture.StoredProfile(0, "cap").WithSetting("World_1_Level_4", status));

        var button = Button(menus, 4);
        var check = button.LevelCompletedCheckmark!;
        Assert.Equal(mark, check.ActiveSelf);
        Assert.Equal(after, MenuFixture.Profile.ChallengeCount("World_1_Level_4"));
        // The new count must be in the settings too, not just in the profile in memory.
        Assert.Equal(after, menus.Settings.GetInt("World_1_Level_4"));
        if (mark)
        {
            Assert.Equal(animated ? SelectLevelButton.CheckmarkState : "Idle", check.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().Name);
        }

        // Level 5 has no stored count, which shows that the mark belongs to level 4 alone.
        Assert.False(Button(menus, 5).LevelCompletedCheckmark!.ActiveSelf);
    }

    [Fact]
    public void A_completion_is_animated_on_the_first_visit_that_shows_its_page_only_and_again_after_the_next_completion()
    {
        // The third level of world 2 has id 15 + 3 = 18 and so sits on the second page.
        const string level = "World_2_Level_3";
        using var menus = Open(MenuFixture.StoredProfile(0, "cap").WithSetting(level, 1));
        // The screen opened on the first page, so the completion has not been shown and its count
        // must still be 1.
        Assert.Equal(1, MenuFixture.Profile.ChallengeCount(level));

        var screen = menus.Screen<LevelSelectionScreen>();
        screen.NextSetOfLevels();
        menus.Host.StepFrames(2);
        Assert.Equal(SelectLevelButton.CheckmarkState, CheckmarkState(menus, 18));
        Assert.Equal(2, menus.Settings.Saved[level]);

        Revisit(menus);
        Assert.True(Button(menus, 18).LevelCompletedCheckmark!.ActiveSelf);
        Assert.Equal("Idle", CheckmarkState(menus, 18));

        // Completing the level again marks it as not yet shown.
        MenuFixture.Profile.SetChallengeCount(level, 1);
        Revisit(menus);
        Assert.Equal(SelectLevelButton.CheckmarkState, CheckmarkState(menus, 18));
        Assert.Equal(2, MenuFixture.Profile.ChallengeCount(level));

        // Going through the main menu makes the selection screen be built anew, with its buttons
        // set up from the stored counts.
        static void Revisit(MenuFixture menus)
        {
            menus.Host.LoadSceneNow(SceneNames.MainMenu);
            menus.Host.StepFrames(2);
            menus.Host.LoadSceneNow(SceneNames.LevelSelection);
            menus.Host.StepFrames(2);
        }

        static string CheckmarkState(MenuFixture menus, int id) =>
            Button(menus, id).LevelCompletedCheckmark!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().Name;
    }

    [Fact]
    public void The_frame_of_a_page_change_already_draws_only_the_new_page_with_its_numbers()
    {
        using var menus = Open(MenuFixture.StoredProfile(0, "cap"));
        var renderer = (HeadlessRenderer)menus.Host.Renderer;
        var next = menus.Find("Canvas/NextSetButton").RectTransform!;
        renderer.Record = true;

        // The pointer is placed, held for one step and let go in the next, so the click is handled
        // inside a recorded frame. No further step follows, which makes that same frame the one
        // whose texts are read.
        menus.Host.ScriptedInput.MoveTo(next.TransformPoint(next.Rect.Center));
        menus.Host.ScriptedInput.PointerHeld = true;
        menus.Host.Step(HeadlessHost.Frame);
        menus.Host.ScriptedInput.PointerHeld = false;
        menus.Host.Step(HeadlessHost.Frame);

        Assert.Equal(1, menus.Screen<LevelSelectionScreen>()._currentPage);
        var numbers = renderer.DrawnTexts().Where(t => int.TryParse(t, out _)).Select(int.Parse).ToList();
        // Each id is expected twice because a button draws its number as a text and as a shade
        // text. A leftover button of the old page would add numbers from 1 to 15 and break the
        // match.
        Assert.Equal(Enumerable.Range(16, 15).SelectMany(id => new[] { id, id }), numbers.Order());
    }

    [Fact]
    public void Opening_a_page_online_creates_a_zero_entry_for_every_level_of_the_page()
    {
        using var menus = Open(MenuFixture.StoredProfile(0, "cap"));
        // The database and the signed-in user are put in place after the screen has opened, so the
        // page change below is what creates the entries. The document's key must match the user's
        // id, "user-1".
        var database = new MemoryCloudDocumentDatabase();
        database.Put("users", "user-1", new PlayerData { Coins = 0, PurchasedAddOns = ["cap"], EquippedAddOns = ["cap"], ChallengeCounts = [] });
        PlatformServices.CloudDatabase = database;
        PlatformServices.Authentication = new ScriptedAuthenticationService { CurrentUser = new AuthUser("user-1") };
        ProfileInitializer.servicesInitialized = true;
        ProfileInitializer.userAuthenticated = true;

        menus.Screen<LevelSelectionScreen>().NextSetOfLevels();
        // The frames give the writes time to reach the database before it is read.
        menus.Host.StepFrames(60);

        // Each entry reaches the player's document and this device's copy, not only the profile in memory.
        var page = Enumerable.Range(16, 15).Select(id => Levels.LevelIdToLevelName[id]).ToList();
        var stored = database.Stored("users", "user-1")!["ChallengeCounts"]!.AsObject();
        Assert.All(page, name => Assert.Equal(0, MenuFixture.Profile.ChallengeCounts[name]));
        Assert.All(page, name => Assert.Equal(0, (int)stored[name]!));
        Assert.All(page, name => Assert.True(menus.Settings.HasKey(name), name));
    }

    [Fact]
    public void Every_level_button_is_coloured_by_its_kind()
    {
        using var menus = Open(MenuFixture.StoredProfile(0, "cap"));
        var screen = menus.Screen<LevelSelectionScreen>();
        for (var page = 0; page < LevelSelectionScreen.LEVEL_PAGES; page++)
        {
            // The page is set directly, past the paging methods, so ReloadLevels has to be called
            // to rebuild the buttons.
            screen._currentPage = page;
            screen.ReloadLevels();
            menus.Host.StepFrames(2);
            foreach (var button in Buttons(menus))
            {
                var level = Levels.GetLevel(button.LevelName)!;
                // Solitaire is tested first because such levels also use the BlockPuzzle mode and
                // would otherwise count as teal.
                var kind = level.IsSolitaire ? Color2.Purple : level.GameMode == CoreGame.GameMode.BlockPuzzle ? Color2.Teal : Color2.Pink;
                Assert.Equal(ColorConverter.Color2ToColor[kind], button.Overlay!.Color);
                // The shade's colour is looked up 17 enum values after the kind's own colour.
                Assert.Equal(ColorConverter.Color2ToColor[kind + 17], button.OverlayShade!.Color);
                Assert.Equal(button.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture), button.primaryText!.Value);
                Assert.Equal(button.primaryText.Value, button.primaryShadeText!.Value);
            }
        }
    }

    public static TheoryData<int> OneLevelOfEachKind()
    {
        // Groups the ids 1 to 45 by solitaire flag and game mode and keeps the first id of each
        // group, so the cases follow the level data instead of fixed ids.
        var kinds = Enumerable.Range(1, 45)
            .GroupBy(id => Levels.GetLevel(Levels.LevelIdToLevelName[id]) is { } l ? (l.IsSolitaire, l.GameMode) : default)
            .Select(group => group.First());
        return [.. kinds];
    }

    [Theory]
    [MemberData(nameof(OneLevelOfEachKind))]
    public void Choosing_a_level_hands_it_to_the_game_screen(int id)
    {
        // Opens the page that holds the level, as its button must exist to be clicked: id 15 gives
        // page 0 and id 16 gives page 1.
        using var menus = Open(MenuFixture.StoredProfile(0, "cap").WithSetting(LevelSelectionScreen.CURRENT_LEVEL_SELECTION_PAGE_SETTING, (id - 1) / 15));
        // An old game and old challenge parameters are left in the static settings, so the null
        // checks below prove that choosing a level clears them.
        StaticGameSettings.CurrentGame = new CoreGame(5, 5, new ClassicApplicationFactory(), CoreGame.GameMode.OutOfMemory);
        StaticGameSettings.ChallengeParameters = new ChallengeParameters();
        var level = Levels.GetLevel(Levels.LevelIdToLevelName[id])!;

        menus.Host.Click(Button(menus, id).GameObject);

        Assert.Same(level, StaticGameSettings.CustomLevelParameters);
        Assert.Null(StaticGameSettings.ChallengeParameters);
        Assert.Null(StaticGameSettings.CurrentGame);
        Assert.Equal(level.GameMode, StaticGameSettings.Mode);
        Assert.Equal((level.BoardWidth, level.BoardHeight), (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight));
        Assert.IsType<CustomLevelApplicationFactory>(StaticGameSettings.Factory);
        Assert.Equal(level.Goal, Localization.GetInt("global", "monstersToPlace").Value);
        if (level.IsSolitaire)
        {
            Assert.Equal(CoreGame.GameMode.BlockPuzzle, StaticGameSettings.Mode);
            // A solitaire level's goal equals its number of listed shapes.
            Assert.Equal(level.ShapeTypes.Count, level.Goal);
        }

        menus.ArriveAt(SceneNames.Gameplay);
    }

    [Fact]
    public void The_back_key_does_nothing_here_and_the_back_button_returns_to_the_main_menu()
    {
        using var menus = Open(MenuFixture.StoredProfile(0, "cap"));
        menus.Host.PressBack();
        // Ten frames leave time for a scene change or a quit to show, had the key caused one.
        menus.Host.StepFrames(10);
        Assert.Equal(SceneNames.LevelSelection, menus.Active);
        Assert.False(menus.Host.QuitRequested);

        menus.Click("Canvas/BackButton");
        menus.ArriveAt(SceneNames.MainMenu);
        Assert.False(menus.Host.QuitRequested);
    }

    private static MenuFixture Open(MemorySettingsStore store)
    {
        // The coins offer setting is written into the given store, so a test that keeps the store
        // finds it there after a restart as well.
        var menus = new MenuFixture(store.WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start(SceneNames.LevelSelection);
        return menus;
    }

    /// <summary>
    /// Buttons of the previous page can still be children while they wait to be destroyed. Leaving
    /// them out keeps Ids to the page on show and stops Button from meeting two buttons with one id
    /// after a reload.
    /// </summary>
    private static List<SelectLevelButton> Buttons(MenuFixture menus) =>
        menus.Screen<LevelSelectionScreen>().LevelsCanvas!.Transform.Children
            .Where(c => !c.GameObject.IsDestroyPending && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<SelectLevelButton>()!)
            .ToList();

    private static List<int> Ids(MenuFixture menus) => Buttons(menus).Select(b => b.LevelId).ToList();

    /// <summary>
    /// Throws when the level is not on the open page, so a test has to page to it first.
    /// </summary>
    private static SelectLevelButton Button(MenuFixture menus, int id) => Buttons(menus).Single(b => b.LevelId == id);
}
