using System.Globalization;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Localization;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// One level of the level selection: its number, a colour by level kind, the completion
/// checkmark (animated once after each completion) and the launch of the level.
/// </summary>
public class SelectLevelButton : Component
{
    /// <summary>The checkmark's animation state played once after a completion.</summary>
    public const string CheckmarkState = "LevelCompleteCheckmark";

    public GameObject? LevelCompletedCheckmark;

    public Text? primaryText;

    public Text? primaryShadeText;

    public string LevelName = string.Empty;

    public int LevelId;

    public SoundClip? ClickSFX;

    public Image? Overlay;

    public Image? OverlayShade;

    public void GoToLevel()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        var level = Levels.GetLevel(LevelName);
        if (level is null)
        {
            return;
        }

        level.Initialize();
        StaticGameSettings.SetUpGame(level.GameMode, level.BoardWidth, level.BoardHeight, new CustomLevelApplicationFactory(level), level: level);
        Localization.SetGlobalInt("monstersToPlace", level.Goal);
        TransitionController.TransitionTo(SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE);
    }

    protected override void OnEnable()
    {
        // A page change makes its buttons in the middle of a frame that is drawn before they start;
        // with the number and colours in place already, that frame shows the new page as it will stay.
        if (LevelId > 0)
        {
            ShowLevel();
        }
    }

    protected override void Start()
    {
        ShowLevel();
        if (LevelName.Length == 0)
        {
            LevelCompletedCheckmark?.SetActive(false);
            return;
        }

        var status = new LevelStatus(StaticGameSettings.Profile.ChallengeCount(LevelName));
        LevelCompletedCheckmark?.SetActive(status.Value != 0);
        if (status.Status == LevelStatus.State.RecentlyCompleted)
        {
            StaticGameSettings.Profile.SetChallengeCount(LevelName, 2);
            LevelCompletedCheckmark?.GetComponent<Animator>()?.Play(CheckmarkState, 0f);
        }
    }

    /// <summary>The level's name from its id, the number on both labels and the colours of its kind.</summary>
    private void ShowLevel()
    {
        LevelName = Levels.LevelIdToLevelName.GetValueOrDefault(LevelId) ?? string.Empty;
        var id = LevelId.ToString(CultureInfo.InvariantCulture);
        if (primaryText is not null)
        {
            primaryText.Value = id;
        }

        if (primaryShadeText is not null)
        {
            primaryShadeText.Value = id;
        }

        if (Levels.GetLevel(LevelName) is not { } level)
        {
            return;
        }

        var (overlay, shade) = level.IsSolitaire
            ? (Color2.Purple, Color2.PurpleShade)
            : level.GameMode == CoreGame.GameMode.BlockPuzzle ? (Color2.Teal, Color2.TealShade) : (Color2.Pink, Color2.PinkShade);
        if (Overlay is not null)
        {
            Overlay.Color = ColorConverter.Color2ToColor[overlay];
        }

        if (OverlayShade is not null)
        {
            OverlayShade.Color = ColorConverter.Color2ToColor[shade];
        }
    }

    /// <summary>One level's status value as the count map holds it.</summary>
    public class LevelStatus
    {
        public int _value;

        public LevelStatus(int value) => _value = value;

        public enum State
        {
            Unknown = -1,
            NotComplete = 0,
            RecentlyCompleted = 1,
            Completed = 2,
        }

        public int Value => _value;

        public State Status => _value is >= 0 and <= 2 ? (State)_value : State.Unknown;
    }
}
