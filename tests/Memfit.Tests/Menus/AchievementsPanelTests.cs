/*
 * Tests the achievements popup of the main menu against the fixture's game services. One test
 * records progress first, then opens the popup by its button, reads the values and closes it
 * again. The other leaves the menu and calls the services afterwards, to prove that the destroyed
 * panel is no longer reached.
 */
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Host;

namespace Memfit.Tests.Menus;

public sealed class AchievementsPanelTests : IDisposable
{
    // A returning player who had the gift already, so no popup covers the menu.
    private readonly MenuFixture _menus = new(MenuFixture.StoredProfile(100, "cap", "bow", "flower").WithSetting("coins_offer", 1));

    public void Dispose() => _menus.Dispose();

    [Fact]
    public void TheTrophyButtonShowsWhatTheGameServicesRecordedAndCloseHidesIt()
    {
        // Progress is recorded before the menu starts, so the panel has to read what is already
        // stored. Two single steps on the same achievement must add up to the "2" in second place.
        _menus.GameServices.IncrementAchievementAsync(GameServiceIds.achievement_big_world, 1);
        _menus.GameServices.IncrementAchievementAsync(GameServiceIds.achievement_big_world, 1);
        _menus.GameServices.IncrementAchievementAsync(GameServiceIds.achievement_set_2_completed, 1);
        _menus.GameServices.ReportScoreAsync(4321, GameServiceIds.leaderboard_puzzle_mode);
        _menus.Start();

        _menus.Click("Canvas/AchievementsButton");
        _menus.Host.StepFrames(1);

        Assert.True(_menus.Find("Canvas/PopUpAchievements").ActiveSelf);
        var panel = _menus.Screen<AchievementsPanel>();
        Assert.Equal(["0", "2", "0", "0", "1", "0"], panel.AchievementValues.Select(t => t.Value));
        Assert.Equal(["0", "0", "4321"], panel.LeaderboardValues.Select(t => t.Value));
        // The fixture's player is not signed in, so nothing new would be recorded.
        Assert.True(panel.SignedOutNote!.GameObject.ActiveSelf);

        _menus.Click("Canvas/PopUpAchievements/Panel/CloseButton");
        Assert.False(_menus.Find("Canvas/PopUpAchievements").ActiveSelf);
        Assert.Contains("click", _menus.Sounds);
    }

    [Fact]
    public void ALeftMainMenuNoLongerListensToTheGameServices()
    {
        _menus.Start();
        var panel = _menus.Screen<AchievementsPanel>();
        // Loading another scene destroys the panel, and the extra frame lets that finish before
        // the services are called.
        _menus.Host.LoadSceneNow(SceneNames.Consent);
        _menus.Host.StepFrames(1);

        // A handler still attached would run here on a destroyed panel; the test expects the call
        // to end without an exception.
        var shown = Record.Exception(_menus.GameServices.ShowAchievements);

        Assert.Null(shown);
        Assert.True(EngineObject.IsGone(panel));
    }
}
