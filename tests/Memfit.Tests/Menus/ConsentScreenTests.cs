/*
 * Tests when the consent screen appears and what each way out of it leaves behind. Each test
 * starts the menus at the consent scene over a settings store and reads the active scene, the
 * saved values and the sounds. Where the next launch matters, the first fixture is disposed and a
 * second one is built on store.Restart().
 */
using Memfit.Menus;
using Memfit.Platform.Services;

namespace Memfit.Tests.Menus;

public sealed class ConsentScreenTests
{
    /// <summary>
    /// The key counts as consent only above zero: 1 and 42 skip the screen, while 0 and -3 still
    /// show it.
    /// </summary>
    [Theory]
    [InlineData(0, SceneNames.Consent)]
    [InlineData(-3, SceneNames.Consent)]
    [InlineData(1, SceneNames.MainMenu)]
    [InlineData(42, SceneNames.MainMenu)]
    public void Only_a_stored_value_above_zero_passes_straight_to_the_main_menu(int stored, string shown)
    {
        var store = new MemorySettingsStore();
        store.SetInt(ConsentFormScreen.ConsentGivenKey, stored);
        store.Save();
        using var menus = new MenuFixture(store);

        menus.Start(SceneNames.Consent);

        Assert.Equal(shown, menus.Active);
        // Passing through on a stored consent is not a button press, so it stays silent.
        Assert.DoesNotContain("click", menus.Sounds);
    }

    [Fact]
    public void Accepting_saves_the_consent_plays_the_click_and_opens_the_main_menu_and_the_next_start_skips_the_screen()
    {
        var store = new MemorySettingsStore();
        using (var menus = new MenuFixture(store))
        {
            menus.Start(SceneNames.Consent);
            var loadsBefore = menus.Active;

            menus.Click("Canvas/Panel/AcceptButton");

            Assert.Equal(SceneNames.Consent, loadsBefore);
            // The saved values are checked, not only the current ones, because the next launch
            // starts from what was saved.
            Assert.Equal(1, store.Saved[ConsentFormScreen.ConsentGivenKey]);
            Assert.Equal(["click"], menus.Sounds);
            // The scene change is given frames to take effect before the active scene is read.
            menus.Host.StepFrames(2);
            Assert.Equal(SceneNames.MainMenu, menus.Active);
        }

        using var next = new MenuFixture(store.Restart());
        next.Start(SceneNames.Consent);
        Assert.Equal(SceneNames.MainMenu, next.Active);
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_page_without_giving_consent_or_a_sound()
    {
        using var menus = new MenuFixture();
        menus.Start(SceneNames.Consent);

        menus.Click("Canvas/Panel/PrivacyPolicy");
        // These frames give a wrongly started scene change time to happen, so that the last check
        // means something.
        menus.Host.StepFrames(3);

        Assert.Equal([MenuConfiguration.PrivacyPolicyUrl], menus.WebPages.Opened);
        Assert.True(XdgWebPageOpener.IsWebAddress(MenuConfiguration.DefaultPrivacyPolicyUrl));
        Assert.Equal(0, menus.Settings.GetInt(ConsentFormScreen.ConsentGivenKey));
        Assert.Empty(menus.Sounds);
        Assert.Equal(SceneNames.Consent, menus.Active);
    }

    [Fact]
    public void The_back_key_quits_before_consent_and_the_screen_is_asked_again_next_time()
    {
        var store = new MemorySettingsStore();
        using (var menus = new MenuFixture(store))
        {
            menus.Start(SceneNames.Consent);
            menus.Host.PressBack();
            Assert.True(menus.Host.QuitRequested);
        }

        // Quitting stored no consent, so the restarted store must lead to the same screen again.
        using var next = new MenuFixture(store.Restart());
        next.Start(SceneNames.Consent);
        Assert.Equal(SceneNames.Consent, next.Active);
    }
}
