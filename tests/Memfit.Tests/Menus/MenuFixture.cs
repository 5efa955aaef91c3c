using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Tests.Menus;

/// <summary>
/// The game's real scenes in a headless host over service doubles of an offline device: the
/// settings store in memory, the cloud unavailable and the game-services sign-in refused unless a
/// test says otherwise. The one profile of the process is emptied first.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(MemorySettingsStore? settings = null, int seed = 7, int width = 1080)
    {
        ResetStatics();
        GameRandom.Source = new SystemRandomSource(seed);
        Host = new HeadlessHost(width, 1920);
        Settings = settings ?? new MemorySettingsStore();
        PlatformServices.Settings = Settings;
        PlatformServices.Analytics = Analytics;
        PlatformServices.GameServices = GameServices;
        PlatformServices.WebPages = WebPages;
        PlatformServices.Cloud = new ScriptedCloudServices();
        PlatformServices.Authentication = new ScriptedAuthenticationService();
        PlatformServices.CloudDatabase = new MemoryCloudDocumentDatabase();
        GameStartup.Prepare(Host);
    }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public ScriptedGameServices GameServices { get; } = new();

    public RecordingWebPageOpener WebPages { get; } = new();

    public static PlayerProfile Profile => StaticGameSettings.Profile;

    public string Active => Host.ActiveScene.Name;

    /// <summary>The names of the clips played as one-shots so far.</summary>
    public List<string> Sounds => Host.RecordingAudio.Played.Where(p => p.OneShot).Select(p => p.Clip.Name).ToList();

    /// <summary>A stored consent, so that the first scene goes on to the main menu.</summary>
    public static MemorySettingsStore ConsentedStore(params (string Key, int Value)[] more)
    {
        var store = new MemorySettingsStore();
        store.SetInt(ConsentFormScreen.ConsentGivenKey, 1);
        foreach (var (key, value) in more)
        {
            store.SetInt(key, value);
        }

        store.Save();
        return store;
    }

    /// <summary>Starts at the first scene and runs until <paramref name="scene"/> is shown and its profile is loaded.</summary>
    public void Start(string scene = SceneNames.MainMenu)
    {
        Host.LoadSceneNow(SceneNames.Consent);
        Host.StepFrames(3);
        if (scene != SceneNames.Consent)
        {
            Assert.Equal(SceneNames.MainMenu, Active);
            Host.StepFrames(3);
        }

        if (scene is not SceneNames.Consent and not SceneNames.MainMenu)
        {
            Host.LoadSceneNow(scene);
            Host.StepFrames(2);
        }
    }

    /// <summary>Runs frames until the scene is active and no transition is running.</summary>
    public void ArriveAt(string scene, float seconds = 8f)
    {
        for (var t = 0f; t < seconds && !(Active == scene && TransitionController._instance is not { IsBusy: true }); t += HeadlessHost.Frame)
        {
            Host.Step(HeadlessHost.Frame);
        }

        Assert.Equal(scene, Active);
    }

    public GameObject Find(string path) => Host.FindObject(path) ?? throw new InvalidOperationException($"No object at {path} in {Active}.");

    public T Screen<T>()
        where T : class => Host.FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in {Active}.");

    public void Click(string path) => Host.Click(Find(path));

    /// <summary>Clicks a point and says whether anything under it took the click.</summary>
    public void ClickAt(Vector2 point) => Host.Click(point);

    /// <summary>Owns the hats of the given names (collected and worn), as a stored profile would.</summary>
    public static void Own(params string[] names)
    {
        foreach (var hat in Profile.AddOns.Where(h => names.Contains(h.Name)))
        {
            hat.Collected = true;
            hat.Equipped = true;
        }

        Profile.markDirty();
    }

    /// <summary>A stored local profile with these hats owned and worn and that balance.</summary>
    public static MemorySettingsStore StoredProfile(int coins, params string[] hats)
    {
        var pairs = new List<(string, int)> { (ProfileKeys.ProfileExists, 1), (ProfileKeys.CoinsTotal, coins) };
        foreach (var hat in hats)
        {
            pairs.Add((ProfileKeys.HatCollected(hat), 1));
            pairs.Add((ProfileKeys.HatEquipped(hat), 1));
        }

        return ConsentedStore([.. pairs]);
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>A fresh process with the hat catalogue the scenes fill, so that a scene entered directly finds it.</summary>
    private static void ResetStatics()
    {
        ProcessState.Reset();
        SpriteCollections.Fill(StaticGameSettings.Profile, HatArt.Tiers[0].Select(ArtSprites.Get), HatArt.Tiers[1].Select(ArtSprites.Get), HatArt.Tiers[2].Select(ArtSprites.Get));
    }
}

internal static class SettingsStoreExtensions
{
    /// <summary>Stores and saves one more setting; returns the store.</summary>
    public static MemorySettingsStore WithSetting(this MemorySettingsStore store, string key, int value)
    {
        store.SetInt(key, value);
        store.Save();
        return store;
    }
}
