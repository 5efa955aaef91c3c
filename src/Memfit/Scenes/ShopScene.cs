/*
 * Builds the hat shop around a ShopScreen component, which is added first because the buttons call
 * its methods and its fields receive the areas, images and popups made here. The grids are left
 * empty: Area creates one for the owned hats and one for each price tier, and the screen gets them
 * along with a hat button template. The confirmation popup leads to BuyCollectible or
 * CancelConfirmation, and a second popup presents the new hat. At the end a layout callback refits
 * the top bar, the panel and both popups to the width it is given.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>The collectibles shop: the owned hats, the three price tiers, the coin balance and the two popups.</summary>
public static class ShopScene
{
    public static void Build()
    {
        MenuUi.Backdrop(StaticHelpers.Background.CherryBlossoms);
        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<ShopScreen>();
        screen.ClickSFX = Sounds.Get("click");
        var templates = UiKit.Rect("Templates", t, Vector2.Zero, Vector2.Zero);
        screen.CollectiblesButtonTemplate = MenuTemplates.HatButton(templates.Transform);

        var back = UiKit.RoundButton("BackButton", t, "iconBack", Color2.Red, new Vector2(-430f, 850f), screen.GoBack).GameObject;
        var title = UiKit.SkyLabel("Title", t, "Hat Shop", 110f, new Vector2(560f, 150f), new Vector2(-40f, 850f)).GameObject;
        // Pill, coin and number are children of this one rect, so the layout callback can fit the
        // whole purse as a single piece.
        var purse = UiKit.Rect("Coins", t, new Vector2(300f, 110f), new Vector2(370f, 850f));
        var pill = UiKit.Picture("Pill", purse.Transform, "button", new Vector2(300f, 110f), Vector2.Zero, new Color(0.15f, 0.1f, 0.3f, 0.55f));
        // The pill is decoration and is kept from catching clicks.
        pill.RaycastTarget = false;
        UiKit.Picture("Coin", purse.Transform, "coin", new Vector2(80f, 80f), new Vector2(-100f, 2f));
        var coinText = UiKit.Label("CoinsText", purse.Transform, "0", 64f, new Vector2(190f, 90f), new Vector2(40f, 4f), Color.White);
        // The screen is handed the counter and not the label, so the balance reaches the text
        // through CounterUpdater. The "0" is what the label holds until then.
        var counter = purse.AddComponent<CounterUpdater>();
        counter.counterText = coinText;
        screen.CoinsUpdater = counter;

        var panelSize = new Vector2(1000f, 1560f);
        var panel = UiKit.Panel("Panel", t, panelSize, new Vector2(0f, -60f)).Transform;
        UiKit.Label("MineTitle", panel, "Your hats", 64f, new Vector2(800f, 80f), new Vector2(0f, 680f), UiKit.Ink);
        UiKit.Label("MineHint", panel, "Tap a hat to put it on or take it off", 38f, new Vector2(860f, 60f), new Vector2(0f, 620f), UiKit.Display(Color2.DeepPurpleShade));
        // Three rows of six give the owned hats 18 places.
        screen.EquippablesCanvas = Area("EquippablesCanvas", panel, new Vector2(0f, 430f), 3);

        var tiers = new GameObject?[3];
        for (var tier = 0; tier < 3; tier++)
        {
            // Each tier's block is 270 below the one before: y is 130, -140 and -410. The divider,
            // price and grid are offset from y, so the grids are centred at 40, -230 and -500.
            var y = 130f - (tier * 270f);
            UiKit.Picture("Divider" + tier, panel, "white", new Vector2(860f, 4f), new Vector2(0f, y + 60f), new Color(0.37f, 0.29f, 0.55f, 0.25f));
            UiKit.Picture("PriceCoin" + tier, panel, "coin", new Vector2(56f, 56f), new Vector2(-50f, y + 10f));
            // The price is read from the game settings by tier, so the list needs an entry for
            // each of the three. The invariant culture keeps the number's format the same in every
            // region.
            var price = UiKit.Label("Price" + tier, panel, StaticGameSettings.CollectibleCost[tier].ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, new Vector2(160f, 60f), new Vector2(50f, y + 12f), UiKit.Display(Color2.AmberShade));
            // With its final centre at 95 and a width of 160, the box starts at x = 15, just right
            // of the coin. Aligning to the left keeps the first digit there however long the price
            // is.
            price.Alignment = TextAnchor.MiddleLeft;
            price.RectTransform.AnchoredPosition = new Vector2(95f, y + 12f);
            // The tier index decides which of the screen's fields gets the area, so tier 0 must
            // stay the top block with the price of entry 0.
            tiers[tier] = Area("CollectiblesTier" + tier + "Canvas", panel, new Vector2(0f, y - 90f), 1);
        }

        screen.CollectiblesTier0Canvas = tiers[0];
        screen.CollectiblesTier1Canvas = tiers[1];
        screen.CollectiblesTier2Canvas = tiers[2];

        var confirm = UiKit.Popup("ConfirmationPopUpWithCollectible", t, "Buy this hat?", new Vector2(860f, 1000f));
        var confirmPanel = confirm.Transform.Find("Panel")!;
        UiKit.Picture("Spot", confirmPanel, "hatButtonFill", new Vector2(280f, 280f), new Vector2(0f, 150f), UiKit.Display(Color2.Yellow));
        // "cap" is a first picture; the screen holds this image so that it can show the hat being
        // asked about. The yellow spot is created before it and so lies behind.
        screen.ConfirmationCollectibleImage = UiKit.Picture("ConfirmationCollectibleImage", confirmPanel, "cap", new Vector2(230f, 200f), new Vector2(0f, 156f));
        UiKit.Button("BuyButton", confirmPanel, "Buy", Color2.Green, new Vector2(0f, -160f), screen.BuyCollectible, "iconCheck", 520f).GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -150f);
        UiKit.Button("CancelButton", confirmPanel, "Cancel", Color2.Red, new Vector2(0f, -330f), screen.CancelConfirmation, "iconClose", 420f);
        screen.ConfirmationPopUpWithCollectible = confirm;

        var popup = UiKit.Popup("PopUpWithCollectible", t, "New hat!", new Vector2(860f, 940f));
        var popupPanel = popup.Transform.Find("Panel")!;
        // The glow is created before the hat's image so that it shines from behind it.
        UiKit.Picture("Glow", popupPanel, "sparkle", new Vector2(420f, 420f), new Vector2(0f, 90f), UiKit.Display(Color2.Amber).WithAlpha(0.8f));
        screen.CollectibleImage = UiKit.Picture("CollectibleImage", popupPanel, "cap", new Vector2(260f, 228f), new Vector2(0f, 96f));
        UiKit.Label("Body", popupPanel, "Your monsters are wearing it now.", 44f, new Vector2(760f, 80f), new Vector2(0f, -120f), UiKit.Ink);
        UiKit.Button("OkButton", popupPanel, "Great!", Color2.Green, new Vector2(0f, -320f), screen.HidePopup, "iconCheck", 480f);
        screen.PopUpWithCollectible = popup;

        // On a canvas narrower than the top bar (from the back button to the coins) it shrinks as the board
        // does, so the coins and the back button stay on screen and clear of the title; so do the panel and popups.
        UiKit.LayOutByWidth(canvas, width =>
        {
            foreach (var piece in (GameObject[])[back, title, purse])
            {
                // The purse is centred at 370 and is 300 wide, so it reaches 520 and the bar needs
                // 1040. All three pieces use this factor and the point (0, 850), so the gaps
                // between them shrink in proportion.
                UiKit.FitWidth(piece, CanvasFit.ToFit(2f * (370f + 150f), width), new Vector2(0f, 850f));
            }

            // The position repeats the one the panel was built with, and the two must be changed
            // together.
            UiKit.FitCard(panel.GameObject, width, new Vector2(0f, -60f));
            UiKit.FitPopup(confirm, width);
            UiKit.FitPopup(popup, width);
        });
    }

    /// <summary>
    /// Makes an empty hat grid of six columns and returns its object for the screen to fill. The
    /// row count sets just the height, 450 for three rows and 150 for one; the grid is told its
    /// columns but no limit on rows. Six cells of 150 take 900 of the 920 width.
    /// </summary>
    private static GameObject Area(string name, Transform parent, Vector2 position, int rows)
    {
        var area = UiKit.Rect(name, parent, new Vector2(920f, rows * 150f), position);
        var grid = area.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(150f, 150f);
        grid.Columns = 6;
        grid.Alignment = TextAnchor.MiddleCenter;
        grid.ResizeChildren = false;
        return area;
    }
}
