using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Menus;
using Memfit.Model;
using Memfit.Platform;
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
        var templates = MenuUi.Rect("Templates", t, Vector2.Zero, Vector2.Zero);
        screen.CollectiblesButtonTemplate = MenuTemplates.HatButton(templates.Transform);

        MenuUi.RoundButton("BackButton", t, "iconBack", Color2.Red, new Vector2(-430f, 850f), screen.GoBack);
        MenuUi.ShadowedLabel("Title", t, "Hat Shop", new Vector2(-40f, 850f), new Vector2(560f, 150f), 110f, Color.White);
        var purse = MenuUi.Rect("Coins", t, new Vector2(370f, 850f), new Vector2(300f, 110f));
        var pill = MenuUi.Picture("Pill", purse.Transform, "button", Vector2.Zero, new Vector2(300f, 110f), new Color(0.15f, 0.1f, 0.3f, 0.55f));
        pill.RaycastTarget = false;
        MenuUi.Picture("Coin", purse.Transform, "coin", new Vector2(-100f, 2f), new Vector2(80f, 80f));
        var coinText = MenuUi.Label("CoinsText", purse.Transform, "0", new Vector2(40f, 4f), new Vector2(190f, 90f), 64f, Color.White);
        var counter = purse.AddComponent<CounterUpdater>();
        counter.counterText = coinText;
        screen.CoinsUpdater = counter;

        var panel = MenuUi.Panel("Panel", t, new Vector2(0f, -60f), new Vector2(1000f, 1560f)).Transform;
        MenuUi.Label("MineTitle", panel, "Your hats", new Vector2(0f, 680f), new Vector2(800f, 80f), 64f, MenuUi.Ink);
        MenuUi.Label("MineHint", panel, "Tap a hat to put it on or take it off", new Vector2(0f, 620f), new Vector2(860f, 60f), 38f, MenuUi.Display(Color2.DeepPurpleShade));
        screen.EquippablesCanvas = Area("EquippablesCanvas", panel, new Vector2(0f, 430f), 3);

        var tiers = new GameObject?[3];
        for (var tier = 0; tier < 3; tier++)
        {
            var y = 130f - (tier * 270f);
            MenuUi.Picture("Divider" + tier, panel, "white", new Vector2(0f, y + 60f), new Vector2(860f, 4f), new Color(0.37f, 0.29f, 0.55f, 0.25f));
            MenuUi.Picture("PriceCoin" + tier, panel, "coin", new Vector2(-50f, y + 10f), new Vector2(56f, 56f));
            var price = MenuUi.Label("Price" + tier, panel, StaticGameSettings.CollectibleCost[tier].ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(50f, y + 12f), new Vector2(160f, 60f), 52f, MenuUi.Display(Color2.AmberShade));
            price.Alignment = TextAnchor.MiddleLeft;
            price.RectTransform.AnchoredPosition = new Vector2(95f, y + 12f);
            tiers[tier] = Area("CollectiblesTier" + tier + "Canvas", panel, new Vector2(0f, y - 90f), 1);
        }

        screen.CollectiblesTier0Canvas = tiers[0];
        screen.CollectiblesTier1Canvas = tiers[1];
        screen.CollectiblesTier2Canvas = tiers[2];

        var confirm = MenuUi.Popup("ConfirmationPopUpWithCollectible", t, "Buy this hat?", new Vector2(860f, 1000f));
        var confirmPanel = confirm.Transform.Find("Panel")!;
        MenuUi.Picture("Spot", confirmPanel, "hatButtonFill", new Vector2(0f, 150f), new Vector2(280f, 280f), MenuUi.Display(Color2.Yellow));
        screen.ConfirmationCollectibleImage = MenuUi.Picture("ConfirmationCollectibleImage", confirmPanel, "cap", new Vector2(0f, 156f), new Vector2(230f, 200f));
        MenuUi.Button("BuyButton", confirmPanel, "Buy", Color2.Green, new Vector2(0f, -160f), screen.BuyCollectible, "iconCheck", 520f).RectTransform!.AnchoredPosition = new Vector2(0f, -150f);
        MenuUi.Button("CancelButton", confirmPanel, "Cancel", Color2.Red, new Vector2(0f, -330f), screen.CancelConfirmation, "iconClose", 420f);
        screen.ConfirmationPopUpWithCollectible = confirm;

        var popup = MenuUi.Popup("PopUpWithCollectible", t, "New hat!", new Vector2(860f, 940f));
        var popupPanel = popup.Transform.Find("Panel")!;
        MenuUi.Picture("Glow", popupPanel, "sparkle", new Vector2(0f, 90f), new Vector2(420f, 420f), MenuUi.Display(Color2.Amber).WithAlpha(0.8f));
        screen.CollectibleImage = MenuUi.Picture("CollectibleImage", popupPanel, "cap", new Vector2(0f, 96f), new Vector2(260f, 228f));
        MenuUi.Label("Body", popupPanel, "Your monsters are wearing it now.", new Vector2(0f, -120f), new Vector2(760f, 80f), 44f, MenuUi.Ink);
        MenuUi.Button("OkButton", popupPanel, "Great!", Color2.Green, new Vector2(0f, -320f), screen.HidePopup, "iconCheck", 480f);
        screen.PopUpWithCollectible = popup;
    }

    private static GameObject Area(string name, Transform parent, Vector2 position, int rows)
    {
        var area = MenuUi.Rect(name, parent, position, new Vector2(920f, rows * 150f));
        var grid = area.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(150f, 150f);
        grid.Columns = 6;
        grid.Alignment = TextAnchor.MiddleCenter;
        grid.ResizeChildren = false;
        return area;
    }
}
