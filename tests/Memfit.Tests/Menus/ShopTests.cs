/*
 * Exercises the shop from opening to leaving: how hats are sorted, bought, equipped and stored,
 * and what the shop still reacts to once it is gone. Open starts the shop with a given balance and
 * owned hats and clears the sound record, so a test sees only the sounds of its own clicks.
 * Purchases go through two clicks, one on the hat and one on the popup's buy button, and the
 * results are read from the static profile, the settings store, the analytics events or the cloud
 * document. Controllers and Names read the buttons of one area in display order. Since profile and
 * platform services are static, values set there must be in place before the click or scene load
 * that uses them.
 */
using Memfit.Menus;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;

namespace Memfit.Tests.Menus;

/// <summary>
/// The shop keeps two dictionaries by hat name, one for hats on sale and one for owned hats; a
/// purchase moves the name from the first to the second.
/// </summary>
public sealed class ShopTests
{
    /// <summary>
    /// Fill colour of an equip button whose hat is worn.
    /// </summary>
    private static readonly Color Green = ColorConverter.Color2ToColor[Color2.Green];
    /// <summary>
    /// Fill colour of an equip button whose hat is owned but not worn.
    /// </summary>
    private static readonly Color Yellow = ColorConverter.Color2ToColor[Color2.Yellow];

    [Fact]
    public void Owned_hats_stand_with_the_equippables_and_the_others_in_their_price_tier_in_catalogue_order()
    {
        using var menus = Open(0, "pirate", "cap", "halo");
        var shop = menus.Screen<ShopScreen>();

        // The hats were passed as pirate, cap, halo, yet the area lists cap first: the order comes
        // from the catalogue and not from the stored profile.
        Assert.Equal(["cap", "pirate", "halo"], Names(shop.EquippablesCanvas!));
        Assert.Equal(["beanie", "bow", "flower", "headphones", "propeller"], Names(shop.CollectiblesTier0Canvas!));
        Assert.Equal(["tophat", "cowboy", "chef", "party"], Names(shop.CollectiblesTier1Canvas!));
        Assert.Equal(["crown", "wizard", "viking"], Names(shop.CollectiblesTier2Canvas!));
        Assert.All(Controllers(shop.CollectiblesTier1Canvas!), b => Assert.True(b.IsPurchaseButton));
        Assert.All(Controllers(shop.EquippablesCanvas!), b => Assert.False(b.IsPurchaseButton));
        // The order of dictionary keys is not relied on, so they are sorted by catalogue position
        // before they are compared.
        Assert.Equal(["cap", "pirate", "halo"], shop._equippables.Keys.Order(Comparer<string>.Create((a, b) => Catalogue(a) - Catalogue(b))));
        // The hats still on sale: five in the first tier, four in the second and three in the
        // third.
        Assert.Equal(12, shop._collectibles.Count);
    }

    /// <summary>
    /// One hat from each price tier, at 500, 1000 and 2000 coins, tried with the exact price and
    /// with one coin less.
    /// </summary>
    [Theory]
    [InlineData("beanie", 500, true)]
    [InlineData("beanie", 499, false)]
    [InlineData("chef", 1000, true)]
    [InlineData("chef", 999, false)]
    [InlineData("crown", 2000, true)]
    [InlineData("crown", 1999, false)]
    public void Exactly_the_price_buys_a_hat_and_a_coin_less_is_refused_before_any_confirmation(string hat, int coins, bool bought)
    {
        using var menus = Open(coins, "cap");
        var shop = menus.Screen<ShopScreen>();
        menus.Host.StepSeconds(3);

        menus.Host.Click(shop._collectibles[hat]);
        Assert.Equal(bought, shop.ConfirmationPopUpWithCollectible!.ActiveSelf);
        // The last sound tells the two outcomes apart: a refusal plays its own clip in place of
        // the click.
        Assert.Equal(bought ? "click" : "clickFail", menus.Sounds[^1]);
        if (!bought)
        {
            // A refusal must leave the balance as it was, and there is no popup to go on with, so
            // the case ends here.
            Assert.Equal(coins, MenuFixture.Profile.Coins);
            return;
        }

        // The popup must show the sprite of the hat that was clicked; its button then buys that
        // hat.
        Assert.Same(MenuFixture.Profile.AddOns.Single(h => h.Name == hat).Sprite, shop.ConfirmationCollectibleImage!.Sprite);
        menus.Click("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton");
        Assert.Equal(0, MenuFixture.Profile.Coins);
        Assert.False(shop.ConfirmationPopUpWithCollectible.ActiveSelf);
        // The balance in the profile is 0 at once, but the counter's text is given three seconds
        // to arrive at it.
        menus.Host.StepSeconds(3);
        Assert.Equal("0", shop.CoinsUpdater!.counterText!.Value);
    }

    [Fact]
    public void Buying_a_top_tier_hat_collects_and_equips_it_moves_its_button_and_stores_it_with_the_balance()
    {
        // 600 coins more than the crown's price of 2000, so that the balance left over can be told
        // from an emptied one.
        using var menus = Open(2600, "cap");
        menus.Analytics.SetCollectionEnabled(true);
        var shop = menus.Screen<ShopScreen>();
        var crown = MenuFixture.Profile.AddOns.Single(h => h.Name == "crown");
        // Kept before the purchase, because the name leaves this dictionary and the old button
        // could not be found afterwards.
        var old = shop._collectibles["crown"];
        var savesBefore = menus.Settings.SaveCount;

        menus.Host.Click(old);
        menus.Click("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton");
        // Destruction is not immediate; after one frame the old button is really gone and
        // IsDestroyed can be asserted.
        menus.Host.StepFrames(1);

        Assert.True(crown.Collected && crown.Equipped);
        Assert.Equal(600, MenuFixture.Profile.Coins);
        Assert.True(old.IsDestroyed);
        Assert.False(shop._collectibles.ContainsKey("crown"));
        var moved = shop._equippables["crown"].GetComponent<CollectibleButtonController>()!;
        Assert.Same(shop.EquippablesCanvas!.Transform, moved.Transform.Parent);
        Assert.Equal(Green, moved.Fill!.Color);
        Assert.True(shop.PopUpWithCollectible!.ActiveSelf);
        Assert.Same(crown.Sprite, shop.CollectibleImage!.Sprite);
        Assert.Contains(crown, MenuFixture.Profile.GetEquippedAddOns());

        // Flags are stored as whole numbers, 1 for true, and read here from what was saved instead
        // of from the live profile.
        Assert.Equal(1, menus.Settings.Saved[ProfileKeys.HatCollected("crown")]);
        Assert.Equal(1, menus.Settings.Saved[ProfileKeys.HatEquipped("crown")]);
        Assert.Equal(600, menus.Settings.Saved[ProfileKeys.CoinsTotal]);
        // Collecting, equipping and paying are written with one save, so the store does not hold a
        // hat without its payment between saves.
        Assert.Equal(savesBefore + 1, menus.Settings.SaveCount);
        var spend = Assert.Single(menus.Analytics.Events, e => e.Name == AnalyticsEvents.SpendVirtualCurrency);
        // The amount is a long in the event, hence 2000L: the values are compared as objects,
        // where an int of 2000 would not be equal.
        Assert.Equal<object>(["crown", "Coins", 2000L], spend.Parameters.Select(p => p.Value));

        menus.Click("Canvas/PopUpWithCollectible/Panel/OkButton");
        Assert.False(shop.PopUpWithCollectible.ActiveSelf);
    }

    [Fact]
    public void A_restart_right_after_an_offline_purchase_shows_the_hat_owned_and_the_coins_spent()
    {
        // Declared outside the block because the store must outlive the first game, which is
        // disposed before the second one starts.
        MemorySettingsStore store;
        using (var menus = Open(1200, "cap"))
        {
            store = menus.Settings;
            menus.Host.Click(menus.Screen<ShopScreen>()._collectibles["chef"]);
            // No frame is stepped after this click, so the purchase has to be saved during the
            // click itself to survive.
            menus.Click("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton");
        }

        // The second game is built from the saved store alone; 1200 coins less 1000 for the chef
        // hat must come back as 200.
        using var next = new MenuFixture(store.Restart());
        next.Start(SceneNames.Shop);

        Assert.Equal(200, MenuFixture.Profile.Coins);
        Assert.Equal(["cap", "chef"], Names(next.Screen<ShopScreen>().EquippablesCanvas!));
        Assert.Contains(MenuFixture.Profile.AddOns.Single(h => h.Name == "chef"), MenuFixture.Profile.GetEquippedAddOns());
    }

    [Fact]
    public void Cancelling_the_confirmation_buys_nothing_and_a_confirmation_without_a_button_only_closes()
    {
        using var menus = Open(5000, "cap");
        var shop = menus.Screen<ShopScreen>();

        menus.Host.Click(shop._collectibles["viking"]);
        menus.Click("Canvas/ConfirmationPopUpWithCollectible/Panel/CancelButton");

        Assert.False(shop.ConfirmationPopUpWithCollectible!.ActiveSelf);
        // Cancelling also forgets which button was pending; otherwise a later confirmation could
        // still buy the viking hat.
        Assert.Null(shop._confirmationPopupCollectibleButtonController);
        Assert.Equal(["click", "click"], menus.Sounds);
        // Called directly, as no click can reach the closed popup. With no pending button it must
        // return without charging, although 5000 coins would be enough.
        shop.BuyCollectible();
        Assert.Equal(5000, MenuFixture.Profile.Coins);
        Assert.False(MenuFixture.Profile.AddOns.Single(h => h.Name == "viking").Collected);
    }

    [Fact]
    public void An_equip_button_toggles_the_worn_state_and_every_hat_may_be_taken_off()
    {
        using var menus = Open(0, "cap", "bow");
        var shop = menus.Screen<ShopScreen>();
        var cap = Controllers(shop.EquippablesCanvas!).Single(b => b.AddOn!.Name == "cap");
        var bow = Controllers(shop.EquippablesCanvas!).Single(b => b.AddOn!.Name == "bow");
        Assert.Equal(Green, cap.Fill!.Color);

        menus.Host.Click(cap.GameObject);
        menus.Host.Click(bow.GameObject);

        Assert.Empty(MenuFixture.Profile.GetEquippedAddOns());
        Assert.Equal(Yellow, cap.Fill.Color);
        // Only the worn flag drops to 0. The hat stays collected, so taking it off does not put it
        // back on sale.
        Assert.Equal(0, menus.Settings.Saved[ProfileKeys.HatEquipped("cap")]);
        Assert.Equal(1, menus.Settings.Saved[ProfileKeys.HatCollected("cap")]);
        Assert.False(shop.PopUpWithCollectible!.ActiveSelf);

        menus.Host.Click(cap.GameObject);
        Assert.Equal([MenuFixture.Profile.AddOns[0]], MenuFixture.Profile.GetEquippedAddOns());
        Assert.Equal(Green, cap.Fill.Color);
    }

    [Fact]
    public void After_every_hat_is_taken_off_in_the_shop_the_menu_monsters_wear_none()
    {
        using var menus = Open(0, "cap", "bow");
        var shop = menus.Screen<ShopScreen>();
        // Controllers returns a finished list, so the clicks inside the loop cannot disturb the
        // iteration.
        foreach (var button in Controllers(shop.EquippablesCanvas!))
        {
            menus.Host.Click(button.GameObject);
        }

        menus.Click("Canvas/BackButton");
        menus.ArriveAt(SceneNames.MainMenu);
        menus.Host.StepFrames(3);

        var screen = menus.Screen<MainMenuScreen>();
        Assert.All(screen.MonsterHats, hat => Assert.False(hat.Enabled));
        // Both hats are still owned, so the menu's strip keeps two buttons even though neither is
        // worn.
        Assert.Equal(2, screen.CollectiblesCanvas!.GetComponentsInChildren<CollectibleButtonController>().Count(b => !b.GameObject.IsDestroyPending));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_shop_reports_its_screen_view_only_once_the_cloud_services_are_ready(bool ready, int views)
    {
        using var menus = Open(0, "cap");
        menus.Analytics.SetCollectionEnabled(true);
        // Set after Open has already loaded the shop once; the scene is loaded again below so that
        // its start sees this value.
        ProfileInitializer.servicesInitialized = ready;

        menus.Host.LoadSceneNow(SceneNames.Shop);

        // Other scenes report screen views too, so the first parameter is checked for the shop's
        // name.
        Assert.Equal(views, menus.Analytics.Events.Count(e => e.Name == AnalyticsEvents.ScreenView && (string)e.Parameters[0].Value == "ShopScreen"));
    }

    [Fact]
    public void Equipping_a_hat_not_owned_is_refused()
    {
        using var menus = Open(0, "cap");
        var button = menus.Screen<ShopScreen>()._collectibles["bow"].GetComponent<CollectibleButtonController>()!;
        // Forces a state the shop does not build itself: a hat on sale whose button acts as an
        // equip button.
        button.IsPurchaseButton = false;

        button.OnToggle();

        Assert.False(button.AddOn!.Equipped);
        Assert.Equal(["clickFail"], menus.Sounds);
    }

    [Fact]
    public void A_purchase_online_writes_the_hat_into_both_lists_of_the_document_and_the_new_balance()
    {
        using var menus = Open(1000, "cap");
        var database = new MemoryCloudDocumentDatabase();
        // The cloud document starts out matching the local profile, and its id is the one the
        // signed-in user below carries.
        database.Put("users", "user-1", new PlayerData { Coins = 1000, PurchasedAddOns = ["cap"], EquippedAddOns = ["cap"], ChallengeCounts = [] });
        PlatformServices.CloudDatabase = database;
        PlatformServices.Authentication = new ScriptedAuthenticationService { CurrentUser = new AuthUser("user-1") };
        ProfileInitializer.servicesInitialized = true;
        // The online path is opened for this test by a ready service flag and an authenticated
        // user, set before the purchase.
        ProfileInitializer.userAuthenticated = true;
        var shop = menus.Screen<ShopScreen>();

        menus.Host.Click(shop._collectibles["tophat"]);
        menus.Click("Canvas/ConfirmationPopUpWithCollectible/Panel/BuyButton");
        // The write to the database may finish after the click, so a few frames pass before the
        // document is read.
        menus.Host.StepFrames(5);

        var stored = database.Stored("users", "user-1")!;
        Assert.Equal(0, (int)stored["Coins"]!);
        // The new hat is appended after the one already there, and buying also equips it, so both
        // lists end up equal.
        Assert.Equal(["cap", "tophat"], stored["PurchasedAddOns"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(["cap", "tophat"], stored["EquippedAddOns"]!.AsArray().Select(n => (string)n!));
    }

    [Fact]
    public void Leaving_the_shop_removes_its_handlers_from_every_hat_and_from_the_coins()
    {
        using var menus = Open(0, "cap");
        var shop = menus.Screen<ShopScreen>();
        // Button and counter are held by the test, so they can still be inspected after their
        // scene has been unloaded.
        var cap = shop._equippables["cap"].GetComponent<CollectibleButtonController>()!;
        var coins = shop.CoinsUpdater!;

        // While open, the shop answers the profile: a worn state recolours the button, a balance moves the counter.
        var capHat = MenuFixture.Profile.AddOns.Single(h => h.Name == "cap");
        capHat.Equipped = false;
        Assert.Equal(Yellow, cap.Fill!.Color);
        capHat.Equipped = true;
        Assert.Equal(Green, cap.Fill.Color);
        MenuFixture.Profile.Coins = 40;
        Assert.Equal(40, coins.targetValue);

        menus.Click("Canvas/BackButton");
        menus.ArriveAt(SceneNames.MainMenu);
        // One more scene change, so that neither the shop nor the main menu is active when the
        // profile is changed below.
        menus.Host.LoadSceneNow(SceneNames.LevelSelection);

        // Gone, it hears nothing: no recolour, no counter, no new equip button for a hat collected elsewhere.
        var equippables = shop._equippables.Count;
        capHat.Equipped = false;
        MenuFixture.Profile.Coins = 70;
        MenuFixture.Profile.AddOns.Single(h => h.Name == "bow").Collected = true;
        menus.Host.StepFrames(2);
        Assert.Equal(Green, cap.Fill.Color);
        Assert.Equal(40, coins.targetValue);
        Assert.Equal(equippables, shop._equippables.Count);
    }

    [Fact]
    public void The_back_key_leaves_once_on_its_press_and_does_not_carry_into_the_main_menu()
    {
        using var menus = Open(0, "cap");
        // Held over many frames on purpose: one click in total shows that the key acts on its
        // press and not on each frame it is down.
        menus.Host.ScriptedInput.EscapeHeld = true;
        menus.Host.StepFrames(20);
        menus.Host.ScriptedInput.EscapeHeld = false;
        menus.ArriveAt(SceneNames.MainMenu);

        // A press carried over into the main menu would show up here as a request to quit.
        Assert.False(menus.Host.QuitRequested);
        Assert.Equal(["click"], menus.Sounds);
    }

    /// <summary>
    /// Opens the shop with the offer already marked as seen. The owned hats also start out worn,
    /// which the tests on toggling rely on.
    /// </summary>
    private static MenuFixture Open(int coins, params string[] owned)
    {
        var menus = new MenuFixture(MenuFixture.StoredProfile(coins, owned).WithSetting(MainMenuScreen.CoinsOfferKey, 1));
        menus.Start(SceneNames.Shop);
        menus.Host.RecordingAudio.Played.Clear();
        return menus;
    }

    /// <summary>
    /// A destroyed object can stay among the children until the end of the frame, so those already
    /// marked are left out. The children that remain must have a button controller, as the lookup
    /// does not allow for null.
    /// </summary>
    private static List<CollectibleButtonController> Controllers(GameObject area) =>
        area.Transform.Children
            .Where(c => !c.GameObject.IsDestroyPending && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<CollectibleButtonController>()!)
            .ToList();

    private static List<string> Names(GameObject area) => Controllers(area).Select(b => b.AddOn!.Name).ToList();

    /// <summary>
    /// Position of a hat in the profile's list, used as its sort key; an unknown name gives -1 and
    /// would sort first.
    /// </summary>
    private static int Catalogue(string name) => MenuFixture.Profile.AddOns.FindIndex(h => h.Name == name);
}
