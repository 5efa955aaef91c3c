using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The collectibles shop: every hat in one of four areas (three price tiers of purchase buttons
/// and the hats the player owns), a confirmation before each purchase, a popup for a new hat and
/// the coin balance on an animated counter.
/// </summary>
public class ShopScreen : Component
{
    public CounterUpdater? CoinsUpdater;

    public GameObject? CollectiblesTier0Canvas;

    public GameObject? CollectiblesTier1Canvas;

    public GameObject? CollectiblesTier2Canvas;

    public GameObject? EquippablesCanvas;

    public GameObject? CollectiblesButtonTemplate;

    public GameObject? PopUpWithCollectible;

    public Image? CollectibleImage;

    public GameObject? ConfirmationPopUpWithCollectible;

    public Image? ConfirmationCollectibleImage;

    public SoundClip? ClickSFX;

    public Dictionary<string, GameObject> _collectibles = [];

    public Dictionary<string, GameObject> _equippables = [];

    public CollectibleButtonController? _confirmationPopupCollectibleButtonController;

    private static PlayerProfile Profile => StaticGameSettings.Profile;

    public void BuyCollectible()
    {
        _confirmationPopupCollectibleButtonController?.OnToggleBuy();
        HideConfirmationPopup(false);
    }

    public void HideConfirmationPopup(bool playAudio)
    {
        _confirmationPopupCollectibleButtonController = null;
        if (playAudio)
        {
            StaticAudioSource.PlayOneShot(ClickSFX);
        }

        ConfirmationPopUpWithCollectible?.SetActive(false);
    }

    /// <summary>The confirmation's cancel button.</summary>
    public void CancelConfirmation() => HideConfirmationPopup(true);

    public void HidePopup()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        PopUpWithCollectible?.SetActive(false);
    }

    public void GoBack()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        TransitionController.TransitionTo(SceneNames.MainMenu, TransitionController.TransitionType.SHRED_LEFT);
    }

    public void UpdateCoinsCount() => CoinsUpdater?.SetValue(Profile.Coins);

    public void Profile_CoinsUpdated(object? sender, EventArgs e) => UpdateCoinsCount();

    public void ButtonController_AttemptToBuy(object? sender, CollectibleButtonController button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _confirmationPopupCollectibleButtonController = button;
        if (ConfirmationCollectibleImage is not null)
        {
            ConfirmationCollectibleImage.Sprite = button.Icon?.Sprite;
        }

        ConfirmationPopUpWithCollectible?.SetActive(true);
    }

    public void Collectible_CollectibleUpdated(object? sender, EventArgs e)
    {
        if (sender is not PlayerProfile.CollectibleAddOn hat || !hat.Collected || _equippables.ContainsKey(hat.Name))
        {
            return;
        }

        if (_collectibles.Remove(hat.Name, out var purchaseButton))
        {
            // Removed at the end of the frame, so the purchase button's own click handler finishes on it.
            Destroy(purchaseButton);
        }

        _equippables[hat.Name] = CreateButton(hat, EquippablesCanvas, purchase: false);
        if (CollectibleImage is not null)
        {
            CollectibleImage.Sprite = hat.Sprite;
        }

        PopUpWithCollectible?.SetActive(true);
    }

    protected override void Start()
    {
        foreach (var area in (GameObject?[])[CollectiblesTier0Canvas, CollectiblesTier1Canvas, CollectiblesTier2Canvas, EquippablesCanvas])
        {
            DestroyChildren(area);
        }

        GameObject?[] tiers = [CollectiblesTier0Canvas, CollectiblesTier1Canvas, CollectiblesTier2Canvas];
        foreach (var hat in Profile.AddOns)
        {
            if (hat.Collected)
            {
                _equippables[hat.Name] = CreateButton(hat, EquippablesCanvas, purchase: false);
            }
            else
            {
                _collectibles[hat.Name] = CreateButton(hat, tiers[Math.Clamp(hat.Tier, 0, tiers.Length - 1)], purchase: true);
            }

            hat.CollectibleUpdated += Collectible_CollectibleUpdated;
        }

        UpdateCoinsCount();
        Profile.CoinsUpdated += Profile_CoinsUpdated;
        if (ProfileInitializer.servicesInitialized)
        {
            PlatformServices.Analytics.LogScreenView("ShopScreen");
        }
    }

    protected override void Update()
    {
        // On the press: a held key would run GoBack every frame, and the next screen would see it too.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            GoBack();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var hat in Profile.AddOns)
        {
            hat.CollectibleUpdated -= Collectible_CollectibleUpdated;
        }

        Profile.CoinsUpdated -= Profile_CoinsUpdated;
    }

    internal static void DestroyChildren(GameObject? parent)
    {
        if (parent is null)
        {
            return;
        }

        // Hidden at once: the engine removes them only at the end of the frame, and the frame's
        // layout and drawing would otherwise show them beside the ones that replace them.
        foreach (var child in parent.Transform.Children.ToList())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }

    private GameObject CreateButton(PlayerProfile.CollectibleAddOn hat, GameObject? area, bool purchase)
    {
        var copy = Instantiate(CollectiblesButtonTemplate!, area?.Transform);
        var button = copy.GetComponent<CollectibleButtonController>()!;
        copy.SetActive(true);
        button.setSprite(hat);
        if (purchase)
        {
            button.IsPurchaseButton = true;
            button.AttemptToBuy += ButtonController_AttemptToBuy;
        }

        return copy;
    }
}
