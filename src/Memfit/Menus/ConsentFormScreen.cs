using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The first screen: asks once for consent, links to the privacy policy, then opens the main
/// menu with a plain load. Later starts pass straight through to the main menu.
/// </summary>
public class ConsentFormScreen : Component
{
    /// <summary>Greater than 0 once the player has accepted.</summary>
    public const string ConsentGivenKey = "consent_given";

    public SoundClip? ClickSFX;

    /// <summary>The privacy-policy page this screen opens.</summary>
    public string PrivacyPolicyUrl = MenuConfiguration.PrivacyPolicyUrl;

    public void AcceptTheConsent()
    {
        var settings = PlatformServices.Settings;
        settings.SetInt(ConsentGivenKey, 1);
        settings.Save();
        StaticAudioSource.PlayOneShot(ClickSFX);
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void GoToPrivacyPolicy() => Application.OpenURL(PrivacyPolicyUrl);

    protected override void Start()
    {
        if (PlatformServices.Settings.GetInt(ConsentGivenKey) > 0)
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
        }
    }

    protected override void Update()
    {
        // On the press, so that a back press that closed another screen does not quit as well.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Application.Quit();
        }
    }
}
