/*
 * Puts the shared help behaviour on a component, handing its three kind buttons and two tutorials
 * to HelpExpander and reading the current game anew on each call.
 */
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;

namespace Memfit.GameScreen;

/// <summary>A help expander with three per-kind buttons and the two rule-set tutorials.</summary>
public sealed class ScreenUtils : Component
{
    public GameObject? UnstableMonsterHelpButton;
    public GameObject? InfectedMonsterHelpButton;
    public GameObject? MultithreadedMonsterHelpButton;
    public FlippingImageController? UnstableMonsterPopup;
    public FlippingImageController? InfectedMonsterPopup;
    public FlippingImageController? MultithreadedMonsterPopup;
    public FlippingImageController? OutOfMemoryTutorialPopup;
    public FlippingImageController? PuzzleModeTutorialPopup;
    public FlippingImageController? ChallengesTutorialPopup;

    public void MaybeExpandHelp() =>
        HelpExpander.MaybeExpand(StaticGameSettings.CurrentGame, PuzzleModeTutorialPopup, OutOfMemoryTutorialPopup, HelpButtons);

    public void HideHelpButtons() => HelpExpander.SetActive(false, HelpButtons);

    /// <summary>
    /// The order matters: HelpExpander.MaybeExpand looks only at the first entry to tell whether
    /// the buttons are out, so the unstable button decides for all three, and a null there counts
    /// as folded.
    /// </summary>
    private GameObject?[] HelpButtons => [UnstableMonsterHelpButton, InfectedMonsterHelpButton, MultithreadedMonsterHelpButton];
}
