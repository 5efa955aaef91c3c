using System.Numerics;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The achievements screen on the desktop: what the local game services recorded (achievement steps
/// and best scores), shown over the main menu whenever the services are asked for their screen.
/// </summary>
public sealed class AchievementsPanel : Component
{
    /// <summary>What each identifier means to a player, in the order shown.</summary>
    public static readonly IReadOnlyList<(string Id, string Title)> Achievements =
    [
        (GameServiceIds.achievement_small_world, "Small world: 5x5 games played"),
        (GameServiceIds.achievement_big_world, "Big world: 6x6 games played"),
        (GameServiceIds.achievement_puzzled, "Puzzled: puzzle games played"),
        (GameServiceIds.achievement_set_1_completed, "World 1: levels completed"),
        (GameServiceIds.achievement_set_2_completed, "World 2: levels completed"),
        (GameServiceIds.achievement_set_3_completed, "World 3: levels completed"),
    ];

    public static readonly IReadOnlyList<(string Id, string Title)> Leaderboards =
    [
        (GameServiceIds.leaderboard_5x5_mode, "Best 5x5 score"),
        (GameServiceIds.leaderboard_6x6_mode, "Best 6x6 score"),
        (GameServiceIds.leaderboard_puzzle_mode, "Best puzzle score"),
    ];

    public GameObject? Popup;
    public Text? SignedOutNote;
    public List<Text> AchievementValues = [];
    public List<Text> LeaderboardValues = [];
    public SoundClip? ClickSFX;

    /// <summary>True while the popup is shown.</summary>
    public bool IsOpen => Popup is { ActiveInHierarchy: true };

    // The services object we subscribed to, so that the handler leaves the same one.
    private IGameServices? _services;

    protected override void Awake()
    {
        _services = PlatformServices.GameServices;
        _services.AchievementsRequested += GameServices_AchievementsRequested;
    }

    protected override void OnDestroy()
    {
        if (_services is not null)
        {
            _services.AchievementsRequested -= GameServices_AchievementsRequested;
        }
    }

    private void GameServices_AchievementsRequested(object? sender, EventArgs e) => Show();

    public void Show()
    {
        var services = _services ?? PlatformServices.GameServices;
        for (var i = 0; i < Achievements.Count && i < AchievementValues.Count; i++)
        {
            AchievementValues[i].SetValue(services.AchievementSteps.GetValueOrDefault(Achievements[i].Id));
        }

        for (var i = 0; i < Leaderboards.Count && i < LeaderboardValues.Count; i++)
        {
            var best = services.BestScores.GetValueOrDefault(Leaderboards[i].Id);
            LeaderboardValues[i].SetValue((int)Math.Min(best, int.MaxValue));
        }

        SignedOutNote?.GameObject.SetActive(!services.IsSignedIn);
        Popup?.SetActive(true);
    }

    public void ClosePopup()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        Popup?.SetActive(false);
    }

    /// <summary>Builds the hidden popup on a screen canvas and the panel component on its holder.</summary>
    public static AchievementsPanel Build(Transform canvas, SoundClip? click)
    {
        var size = new Vector2(940f, 1380f);
        var popup = UiKit.Popup("PopUpAchievements", canvas, "Achievements", size);
        var panel = popup.Transform.Find("Panel")!;
        // The popup starts hidden, so the component lives on a holder that is always active.
        var component = UiKit.Rect("Achievements", canvas, Vector2.Zero, Vector2.Zero).AddComponent<AchievementsPanel>();
        component.Popup = popup;
        component.ClickSFX = click;

        var y = (size.Y / 2f) - 230f;
        foreach (var (_, title) in Achievements)
        {
            component.AchievementValues.Add(Row(panel, title, y));
            y -= 96f;
        }

        y -= 30f;
        foreach (var (_, title) in Leaderboards)
        {
            component.LeaderboardValues.Add(Row(panel, title, y));
            y -= 96f;
        }

        component.SignedOutNote = UiKit.Label("SignedOut", panel, "Not signed in: nothing new is recorded.", 36f, new Vector2(760f, 70f), new Vector2(0f, y - 10f), UiKit.Ink);
        UiKit.Button("CloseButton", panel, "Close", Color2.Indigo, new Vector2(0f, -(size.Y / 2f) + 160f), component.ClosePopup, "iconClose", 420f);
        return component;
    }

    private static Text Row(Transform panel, string title, float y)
    {
        var name = UiKit.Label("Title", panel, title, 40f, new Vector2(600f, 80f), new Vector2(-70f, y), UiKit.Ink);
        name.Alignment = TextAnchor.MiddleLeft;
        var value = UiKit.Label("Value", panel, "0", 48f, new Vector2(140f, 80f), new Vector2(320f, y), UiKit.Ink);
        value.Alignment = TextAnchor.MiddleRight;
        return value;
    }
}
