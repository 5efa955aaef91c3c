using Memfit.GameScreen.Tutorial;
using Memfit.Model.Rules;

namespace Memfit.GameScreen;

/// <summary>The help button both game screens share: it unfolds the per-kind buttons, or opens the rule-set tutorials.</summary>
internal static class HelpExpander
{
    /// <summary>
    /// With the buttons already out (the first of them shows), or in the block puzzle that has none,
    /// opens both tutorials and folds the buttons away; otherwise unfolds them.
    /// </summary>
    public static void MaybeExpand(CoreGame? game, FlippingImageController? puzzleTutorial, FlippingImageController? outOfMemoryTutorial, params ReadOnlySpan<GameObject?> buttons)
    {
        if (buttons[0] is { ActiveSelf: true } || game?.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            puzzleTutorial?.ShowPopup();
            outOfMemoryTutorial?.ShowPopup();
            SetActive(false, buttons);
            return;
        }

        SetActive(true, buttons);
    }

    public static void SetActive(bool value, params ReadOnlySpan<GameObject?> buttons)
    {
        foreach (var button in buttons)
        {
            button?.SetActive(value);
        }
    }
}
