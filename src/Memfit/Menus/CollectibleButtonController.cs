using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// One hat on a button with a coloured frame and fill. In the shop it either offers an
/// uncollected hat for coins (a purchase button) or toggles whether a collected hat is worn (an
/// equip button); in the main menu's strip it only shows the hat. Green means bought (purchase)
/// or worn (equip), yellow the opposite.
/// </summary>
public class CollectibleButtonController : Component
{
    public Image? Frame;

    public Image? Fill;

    public Image? Icon;

    public SoundClip? Click;

    public SoundClip? ClickFail;

    /// <summary>True: its colours follow the hat's Collected; false: its Equipped.</summary>
    public bool IsPurchaseButton;

    /// <summary>Display only: no frame, no fill, clicks ignored.</summary>
    public bool Disabled;

    public PlayerProfile.CollectibleAddOn? _addOn;

    /// <summary>A purchase button was clicked and the hat is affordable; the shop asks for confirmation.</summary>
    public event EventHandler<CollectibleButtonController>? AttemptToBuy;

    /// <summary>The hat this button shows, or null before <see cref="setSprite"/>.</summary>
    public PlayerProfile.CollectibleAddOn? AddOn => _addOn;

    private static PlayerProfile Profile => StaticGameSettings.Profile;

    public void setSprite(PlayerProfile.CollectibleAddOn addOn)
    {
        ArgumentNullException.ThrowIfNull(addOn);
        if (_addOn is not null)
        {
            _addOn.CollectibleUpdated -= AddOn_CollectibleUpdated;
        }

        _addOn = addOn;
        if (Icon is not null)
        {
            Icon.Sprite = addOn.Sprite;
        }

        addOn.CollectibleUpdated += AddOn_CollectibleUpdated;
        UpdateColors();
    }

    public void UpdateColors()
    {
        if (Disabled)
        {
            SetEnabled(Frame, false);
            SetEnabled(Fill, false);
            return;
        }

        SetEnabled(Frame, true);
        SetEnabled(Fill, true);
        var active = _addOn is not null && (IsPurchaseButton ? _addOn.Collected : _addOn.Equipped);
        if (Frame is not null)
        {
            Frame.Color = UiKit.Display(active ? Color2.GreenShade : Color2.YellowShade);
        }

        if (Fill is not null)
        {
            Fill.Color = UiKit.Display(active ? Color2.Green : Color2.Yellow);
        }
    }

    public void AddOn_CollectibleUpdated(object? sender, EventArgs args) => UpdateColors();

    public void OnToggle()
    {
        if (Disabled)
        {
            return;
        }

        if (!IsPurchaseButton)
        {
            OnToggleEquip();
            return;
        }

        if (AttemptToBuy is null)
        {
            OnToggleBuy();
            return;
        }

        if (_addOn is not null && !_addOn.Collected && Profile.Coins < CostOf(_addOn))
        {
            StaticAudioSource.PlayOneShot(ClickFail);
            return;
        }

        StaticAudioSource.PlayOneShot(Click);
        AttemptToBuy.Invoke(this, this);
    }

    public void OnToggleBuy()
    {
        if (_addOn is null)
        {
            return;
        }

        var hat = _addOn;
        var cost = CostOf(hat);
        if (!hat.Collected && Profile.Coins < cost)
        {
            StaticAudioSource.PlayOneShot(ClickFail);
            return;
        }

        StaticAudioSource.PlayOneShot(Click);
        hat.Collected = !hat.Collected;
        Profile.markDirty();
        if (hat.Collected)
        {
            hat.Equipped = true;
            Profile.SetCoinsWithTrigger(Profile.Coins - cost);
            UpdatePlayerProfile(hat);
            PlatformServices.Analytics.LogSpendVirtualCurrency(hat.Name, "Coins", cost);
        }

        UpdateColors();
    }

    public void OnToggleEquip()
    {
        if (_addOn is null)
        {
            return;
        }

        if (!_addOn.Collected)
        {
            StaticAudioSource.PlayOneShot(ClickFail);
            return;
        }

        StaticAudioSource.PlayOneShot(Click);
        _addOn.Equipped = !_addOn.Equipped;
        Profile.markDirty();
        UpdatePlayerProfile(_addOn);
        UpdateColors();
    }

    /// <summary>Stores the hat's two flags and the balance, in the cloud document or the settings store; returns at once.</summary>
    public void UpdatePlayerProfile(PlayerProfile.CollectibleAddOn addOn) => Profile.UpdateCollectible(addOn);

    /// <summary>The coin price of a hat, by its tier.</summary>
    public static int CostOf(PlayerProfile.CollectibleAddOn addOn)
    {
        ArgumentNullException.ThrowIfNull(addOn);
        var costs = StaticGameSettings.CollectibleCost;
        return costs[Math.Clamp(addOn.Tier, 0, costs.Length - 1)];
    }

    protected override void OnDestroy()
    {
        if (_addOn is not null)
        {
            _addOn.CollectibleUpdated -= AddOn_CollectibleUpdated;
        }
    }

    private static void SetEnabled(Image? image, bool enabled)
    {
        if (image is not null)
        {
            image.Enabled = enabled;
        }
    }
}
