/*
 * Runs the main menu from start-up to the launch of a game. Start begins a coroutine that draws
 * the screen from the profile in memory, waits frame by frame until the profile initializer
 * reports a result, then draws it again with the loaded data. The button handlers either switch
 * buttons and popups on this screen or leave through a transition. Those that start a new game put
 * it into StaticGameSettings first, because the transition is given only a scene name and an
 * effect. Monster colours and hats are drawn at random at each dressing and are not kept.
 */
using System.Collections;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The main menu: waits for the start-up profile load, shows the collected hats, dresses the
/// menu monsters in distinct colours and the equipped hats with their challenge stars, greets a
/// new player, gives the one-time coin gift, and launches every game kind.
/// </summary>
public class MainMenuScreen : Component
{
    /// <summary>The count key of the one-time coin gift.</summary>
    public const string CoinsOfferKey = "coins_offer";

    public const int CoinsOfferAmount = 3000;

    public GameObject? CollectiblesCanvas;

    public GameObject? CollectiblesButtonTemplate;

    /// <summary>
    /// Its PlayerProfileUpdated has three states: null until the load has a result, then true for a
    /// new player or false for a returning one.
    /// </summary>
    public ProfileInitializer? profileInitializer;

    public GameObject? PopUpWelcome;

    public GameObject? PopUpOffer;

    public GameObject? UiElementsCanvas;

    public Image? Collectible1Image;

    public Image? Collectible2Image;

    public Image? Collectible3Image;

    public GameObject? ArcadeModeButton;

    public GameObject? ArcadeMode5x5Button;

    public GameObject? ArcadeMode6x6Button;

    public GameObject? PuzzleModeButton;

    public GameObject? ResumeButton;

    public GameObject? BackButton;

    public SoundClip? ClickSFX;

    /// <summary>
    /// The length of this list decides how many monsters are dressed; the shade, hat and stars of
    /// monster i sit at index i of the lists below.
    /// </summary>
    public List<Image> MonsterBodies = [];

    public List<Image> MonsterShades = [];

    public List<Image> MonsterHats = [];

    public List<TierController> TierControllers = [];

    private static PlayerProfile Profile => StaticGameSettings.Profile;

    public void PlayClassicMode()
    {
        Click();
        LaunchMode(CoreGame.GameMode.OutOfMemory, 5, new ClassicApplicationFactory());
    }

    public void PlayBigMode()
    {
        Click();
        LaunchMode(CoreGame.GameMode.OutOfMemory, 6, new BigModeApplicationFactory());
    }

    public void PlayPuzzleMode()
    {
        Click();
        LaunchMode(CoreGame.GameMode.BlockPuzzle, 8, new BigModeApplicationFactory());
    }

    public void PlayChallengeMode_Unstable()
    {
        Click();
        // The parameters must be stored before GoToChallengeMode, which reads them back from the
        // settings. The other challenge handlers keep the same order.
        StaticGameSettings.ChallengeParameters = Challenge(ApplicationModifierType.Unstable);
        GoToChallengeMode(6, 0, 0, 4, 16);
    }

    public void PlayChallengeMode_Infected()
    {
        Click();
        StaticGameSettings.ChallengeParameters = Challenge(ApplicationModifierType.Infected);
        GoToChallengeMode(6, 8, 12, 4, 0);
    }

    public void PlayChallengeMode_Multithreaded()
    {
        Click();
        StaticGameSettings.ChallengeParameters = Challenge(ApplicationModifierType.Multithreaded);
        GoToChallengeMode(6, 0, 0, 24, 8);
    }

    public void PlayChallengeMode_Arrowhead()
    {
        Click();
        StaticGameSettings.ChallengeParameters = Challenge(ApplicationModifierType.Arrow);
        GoToChallengeMode(6, 0, 8, 24, 8);
    }

    public void ResumeGame()
    {
        Click();
        // Nothing is set up here, so the game in memory goes on as it was left. Without one, the
        // click sounds and the menu stays.
        if (StaticGameSettings.CurrentGame is not null)
        {
            TransitionController.TransitionTo(SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE);
        }
    }

    public void ShowArcadeModeButtons()
    {
        Click();
        SetActive(ArcadeMode5x5Button, true);
        SetActive(ArcadeMode6x6Button, true);
        SetActive(BackButton, true);
        SetActive(ArcadeModeButton, false);
        SetActive(PuzzleModeButton, false);
        // Hidden whatever state the current game is in; going back decides afresh whether it may
        // show.
        SetActive(ResumeButton, false);
    }

    public void HideArcadeModeButtons()
    {
        Click();
        HideArcadeModeButtonsNoSFX();
    }

    /// <summary>
    /// Kept apart from the click handler so that a rebuild of the screen can reset the buttons
    /// without a sound.
    /// </summary>
    public void HideArcadeModeButtonsNoSFX()
    {
        SetActive(ArcadeMode5x5Button, false);
        SetActive(ArcadeMode6x6Button, false);
        SetActive(BackButton, false);
        SetActive(ArcadeModeButton, true);
        SetActive(PuzzleModeButton, true);
        // The pattern fails for null as well as for a finished game, so only a game that can go on
        // offers Resume.
        SetActive(ResumeButton, StaticGameSettings.CurrentGame is { IsGameOver: false });
    }

    public void GoToStore()
    {
        Click();
        TransitionController.TransitionTo(SceneNames.Shop, TransitionController.TransitionType.SHATTERED);
    }

    public void GoToStoreFromOfferPopup()
    {
        PlatformServices.Analytics.LogSelectPromotion("CoinsOffer");
        GoToStore();
    }

    public void GoToLevelSelection()
    {
        Click();
        TransitionController.TransitionTo(SceneNames.LevelSelection, TransitionController.TransitionType.STRIPES);
    }

    public void ShowAchievements() => PlatformServices.GameServices.ShowAchievements();

    public void ClosePopup()
    {
        Click();
        SetActive(PopUpWelcome, false);
        SetActive(UiElementsCanvas, true);
        // A new player comes to the gift here, after the welcome; StartupRoutine leaves it out for
        // them, so the two popups do not open together.
        MaybeShowOfferBox();
    }

    public void CloseOfferPopup()
    {
        Click();
        SetActive(PopUpOffer, false);
    }

    /// <summary>Rebuilds the screen from the profile in memory; a new player with exactly three hats sees them in the welcome popup.</summary>
    public void Initializer_PlayerProfileUpdated(bool newPlayer)
    {
        var collected = Profile.AddOns.Where(addOn => addOn.Collected).ToList();
        if (newPlayer && collected.Count == 3)
        {
            SetSprite(Collectible1Image, collected[0].Sprite);
            SetSprite(Collectible2Image, collected[1].Sprite);
            SetSprite(Collectible3Image, collected[2].Sprite);
            SetActive(PopUpWelcome, true);
        }
        else
        {
            // In the welcome branch ClosePopup does this instead, once the player has dismissed
            // the popup.
            SetActive(UiElementsCanvas, true);
        }

        // StartupRoutine runs this method twice, so the old buttons must go first or each hat
        // would be listed again.
        ShopScreen.DestroyChildren(CollectiblesCanvas);
        if (CollectiblesButtonTemplate is not null)
        {
            foreach (var addOn in collected)
            {
                var copy = Instantiate(CollectiblesButtonTemplate, CollectiblesCanvas?.Transform);
                var button = copy.GetComponent<CollectibleButtonController>()!;
                // Must precede setSprite, which calls UpdateColors: that reads Disabled to decide
                // whether frame and fill are shown.
                button.Disabled = true;
                copy.SetActive(true);
                button.setSprite(addOn);
            }
        }

        HideArcadeModeButtonsNoSFX();
        // On the first pass the load may not have reported yet; the monsters are then left for the
        // pass that follows it.
        if (profileInitializer?.PlayerProfileUpdated is not null)
        {
            UpdateChallengeButtons();
        }
    }

    /// <summary>Gives the one-time gift of 3,000 coins when it has not been given yet.</summary>
    public void MaybeShowOfferBox()
    {
        if (Profile.ChallengeCountWithoutInitializing(CoinsOfferKey) != 0)
        {
            return;
        }

        // One call records the gift and adds the coins before the popup opens, so the popup only
        // announces it: closing it neither grants nor loses anything.
        Profile.SetChallengeCountWithCoins(CoinsOfferKey, 1, CoinsOfferAmount);
        SetActive(PopUpOffer, true);
    }

    /// <summary>Gives every menu monster its own colour and, while equipped hats last, its own hat, and lights its stars.</summary>
    public void UpdateChallengeButtons()
    {
        var n = RandomColorPicker.NumberOfColors;
        // The hat numbers drawn below are positions in this equipped list, which UpdateMonsters
        // fetches again. Nothing in between may change what is equipped, or a number could point
        // at another hat or past the end.
        var k = Profile.GetEquippedAddOns().Count;
        var colors = new List<int>();
        var hats = new List<int>();
        for (var i = 0; i < MonsterBodies.Count; i++)
        {
            var color = DrawDistinct(colors, n);
            colors.Add(color);
            // -1 stands for no hat. With five monsters and two equipped hats, monsters 0 and 1
            // share out the two hats in random order and monsters 2 to 4 keep -1, so no hat is
            // worn twice.
            var hatIndex = -1;
            if (i < k)
            {
                hatIndex = DrawDistinct(hats, k);
                hats.Add(hatIndex);
            }

            UpdateMonsters(MonsterBodies[i], At(MonsterShades, i), At(MonsterHats, i), color, n, hatIndex);
            if (At(TierControllers, i) is { } tier)
            {
                tier.UpdateTier();
            }
        }
    }

    /// <summary>
    /// Paints one monster. The colour number is cast straight to Color2, so it must have an entry
    /// in the converter's table; the shade is derived from that same colour, which keeps the pair
    /// matched. A negative hatIndex hides the hat.
    /// </summary>
    public void UpdateMonsters(Image normalBody, Image? shade, Image? hat, int color, int numberOfColors, int hatIndex)
    {
        ArgumentNullException.ThrowIfNull(normalBody);
        normalBody.Color = ColorConverter.Color2ToColor[(Color2)color];
        if (shade is not null)
        {
            shade.Color = ColorConverter.Color2ToColor[ColorConverter.ShadeOf((Color2)color, numberOfColors)];
        }

        if (hat is null)
        {
            return;
        }

        if (hatIndex < 0)
        {
            hat.Enabled = false;
            return;
        }

        hat.Sprite = Profile.GetEquippedAddOns()[hatIndex].Sprite;
    }

    /// <summary>
    /// Requires ChallengeParameters to be set already. The game is size by size, and the other four
    /// numbers reach the factory unchanged and in this order; the factory and the game setup
    /// receive the same parameters object.
    /// </summary>
    public void GoToChallengeMode(int size, int two, int three, int four, int five)
    {
        var challenge = StaticGameSettings.ChallengeParameters!;
        StaticGameSettings.SetUpGame(CoreGame.GameMode.OutOfMemory, size, size, new ChallengeApplicationFactory(challenge, two, three, four, five), challenge);
        TransitionController.TransitionTo(SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE);
    }

    protected override void Start() => StartCoroutine(StartupRoutine());

    protected override void Update()
    {
        // On the press: the back press that left the shop or the level selection must not quit here.
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        // The achievements screen stands in for the platform's own, which takes the back key itself.
        if (GetComponentInChildren<AchievementsPanel>() is { IsOpen: true } achievements)
        {
            // This press ends with closing the panel; it takes another one to quit.
            achievements.ClosePopup();
            return;
        }

        Application.Quit();
    }

    private IEnumerator StartupRoutine()
    {
        // Fills the screen at once from memory. False keeps the welcome back until the load has
        // told whether the player is new.
        Initializer_PlayerProfileUpdated(false);
        // The flag is static, so it can already be set when the menu is opened again; the screen
        // then appears at once with its animator switched off.
        if (ProfileInitializer.servicesInitialized)
        {
            PlatformServices.Analytics.LogScreenView("MainMenuScreen");
            if (UiElementsCanvas?.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = false;
            }

            UpdateChallengeButtons();
        }
        else
        {
            // Takes back the activation made by the call above, so the menu elements stay hidden
            // while the profile loads.
            SetActive(UiElementsCanvas, false);
        }

        // Checks once per frame. A missing initializer also counts as null, so the routine would
        // keep waiting and nothing below would run.
        while (profileInitializer?.PlayerProfileUpdated is null)
        {
            yield return null;
        }

        var newPlayer = profileInitializer.PlayerProfileUpdated.Value;
        if (!newPlayer)
        {
            MaybeShowOfferBox();
        }

        Initializer_PlayerProfileUpdated(newPlayer);
    }

    /// <summary>
    /// None stays in the list beside the chosen kind, so going without a modifier remains allowed
    /// in a challenge.
    /// </summary>
    private static ChallengeParameters Challenge(ApplicationModifierType kind) =>
        new() { AllowedModifiers = [ApplicationModifierType.None, kind] };

    /// <summary>
    /// Starts a square game without challenge parameters. The setup has to come before the
    /// transition, since the new scene is not handed the game.
    /// </summary>
    private static void LaunchMode(CoreGame.GameMode mode, int size, IApplicationFactory factory)
    {
        StaticGameSettings.SetUpGame(mode, size, size, factory);
        TransitionController.TransitionTo(SceneNames.Gameplay, TransitionController.TransitionType.DEFAULT_CIRCLE);
    }

    /// <summary>
    /// Draws again until the value is not in the list: with 0 and 2 taken, a 2 is thrown away and a
    /// 1 is returned. It does not add the result, so the caller must do that before the next draw.
    /// </summary>
    private static int DrawDistinct(List<int> taken, int range)
    {
        // More monsters than values would never find a free one; the scene keeps to at most 17.
        if (taken.Count >= range)
        {
            return GameRandom.Range(0, range);
        }

        int value;
        do
        {
            value = GameRandom.Range(0, range);
        }
        while (taken.Contains(value));

        return value;
    }

    /// <summary>
    /// Gives null instead of throwing when a list is shorter than MonsterBodies; the callers then
    /// skip that part of the monster.
    /// </summary>
    private static T? At<T>(List<T> list, int i)
        where T : class => i < list.Count ? list[i] : null;

    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    private void Click() => StaticAudioSource.PlayOneShot(ClickSFX);
}
