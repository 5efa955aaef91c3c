using Memfit.Platform.Engine.Localization;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The 45 puzzle levels in three pages of 15, one per world. Opens on the page shown last (kept
/// in the settings store) and hands the chosen level to the game screen.
/// </summary>
public class LevelSelectionScreen : Component
{
    public const int LEVELS_PER_PAGE = 15;

    public const int LEVEL_PAGES = 3;

    public const string CURRENT_LEVEL_SELECTION_PAGE_SETTING = "CurrentLevelSelectionPage";

    public int _currentPage;

    public SoundClip? ClickSFX;

    public GameObject? LevelsCanvas;

    public GameObject? LevelSelectionButtonTemplate;

    public GameObject? PreviousSetButton;

    public GameObject? NextSetButton;

    public void ReloadLevels()
    {
        Localization.SetGlobalInt("worldSet", _currentPage + 1);
        LoadLevels((LEVELS_PER_PAGE * _currentPage) + 1, (LEVELS_PER_PAGE * _currentPage) + LEVELS_PER_PAGE);
        NextSetButton?.SetActive(_currentPage < LEVEL_PAGES - 1);
        PreviousSetButton?.SetActive(_currentPage > 0);
    }

    public void LoadLevels(int from, int to)
    {
        ShopScreen.DestroyChildren(LevelsCanvas);
        if (LevelSelectionButtonTemplate is null)
        {
            return;
        }

        for (var id = from; id <= to; id++)
        {
            var copy = Instantiate(LevelSelectionButtonTemplate, LevelsCanvas?.Transform);
            copy.GetComponent<SelectLevelButton>()!.LevelId = id;
            copy.SetActive(true);
        }
    }

    public void NextSetOfLevels()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        if (_currentPage < LEVEL_PAGES - 1)
        {
            ShowPage(_currentPage + 1);
        }
    }

    public void PreviousSetOfLevels()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        if (_currentPage >= 1)
        {
            ShowPage(_currentPage - 1);
        }
    }

    public void GoBack()
    {
        StaticAudioSource.PlayOneShot(ClickSFX);
        TransitionController.TransitionTo(SceneNames.MainMenu, TransitionController.TransitionType.SHRED_LEFT);
    }

    protected override void Start()
    {
        // Only a damaged store holds a page outside the three; it would name levels that do not exist.
        _currentPage = Math.Clamp(PlatformServices.Settings.GetInt(CURRENT_LEVEL_SELECTION_PAGE_SETTING), 0, LEVEL_PAGES - 1);
        ReloadLevels();
    }

    private void ShowPage(int page)
    {
        _currentPage = page;
        var settings = PlatformServices.Settings;
        settings.SetInt(CURRENT_LEVEL_SELECTION_PAGE_SETTING, page);
        settings.Save();
        ReloadLevels();
    }
}
