namespace Memfit.Shell;

/// <summary>The mute button: shows the state of <see cref="StaticAudioSource.MuteAllSounds"/> and flips it.</summary>
public sealed class MuteButtonController : Component
{
    /// <summary>Shown while sound is muted.</summary>
    public Sprite? UnmuteIcon;

    /// <summary>Shown while sound is on.</summary>
    public Sprite? MuteIcon;

    public Image? Icon;

    /// <summary>The icon's shade; always shows the same sprite as <see cref="Icon"/>.</summary>
    public Image? IconShade;

    public void UpdateIcon()
    {
        var sprite = StaticAudioSource.MuteAllSounds ? UnmuteIcon : MuteIcon;
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
        }

        if (IconShade is not null)
        {
            IconShade.Sprite = sprite;
        }
    }

    /// <summary>The button's handler; it plays no click.</summary>
    public void ToggleMute()
    {
        StaticAudioSource.ToggleMute();
        UpdateIcon();
    }

    protected override void Start() => UpdateIcon();
}
