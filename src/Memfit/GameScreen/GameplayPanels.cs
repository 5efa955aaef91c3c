using Memfit.Content;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.Model.Rules;

namespace Memfit.GameScreen;

/// <summary>The game screen's tutorial popups and its two end-of-game panels.</summary>
public static class GameplayPanels
{
    /// <summary>The seen-flag keys of the tutorials that open by themselves at the start of their rule set.</summary>
    public static readonly IReadOnlyList<string> StartTutorials = ["OutOfMemoryTutorial", "PuzzleModeTutorial"];

    /// <summary>The seen-flag keys of every tutorial of the screen.</summary>
    public static readonly IReadOnlyList<string> AllTutorials =
    [
        "OutOfMemoryTutorial", "PuzzleModeTutorial", "ChallengesTutorial", "InfectedTutorial", "UnstableTutorial",
        "MultithreadedTutorial", "ArrowheadTutorial", "StonesTutorial",
    ];

    /// <summary>
    /// The popups, each on a holder that stays active while its card is shown and hidden. The two
    /// rule-set tutorials open by themselves in the first game of their rule set; the others open on
    /// first sight of their kind, from help, or at a challenge start.
    /// </summary>
    public static void BuildTutorials(CoreGameScreenBase screen, Transform root)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var oom = CoreGame.GameMode.OutOfMemory;
        var frames = TutorialArt.Sequences;
        screen.OutOfMemoryTutorialPopup = TutorialPopups.Create(root, "OutOfMemoryTutorial", oom, frames["OutOfMemory"], "Out of memory",
            "Paint the waiting monster onto free cells, each one touching the last. Its own shape runs fastest, a turned copy takes half as long again, any other shape twice as long. When its time is up it frees its cells.",
            launchAtStart: true);
        screen.PuzzleModeTutorialPopup = TutorialPopups.Create(root, "PuzzleModeTutorial", CoreGame.GameMode.BlockPuzzle, frames["PuzzleMode"], "Block puzzle",
            "Drag a monster from below onto the board. Full columns and rows clear. The game is over when none of the three fits.",
            launchAtStart: true);
        screen.ChallengesTutorialPopup = TutorialPopups.Create(root, "ChallengesTutorial", oom, frames["Challenges"], "Challenge",
            "About half of the monsters carry this challenge's power. Let 10, 25 and 50 of them finish to earn the three stars.");
        screen.InfectedMonsterPopup = TutorialPopups.Create(root, "InfectedTutorial", oom, frames["Infected"], "Infected monster",
            "While it runs, an infected monster grows into the free cells around it.");
        screen.UnstableMonsterPopup = TutorialPopups.Create(root, "UnstableTutorial", oom, frames["Unstable"], "Unstable monster",
            "An unstable monster wobbles: its run time changes while it runs. It pays double coins.");
        screen.MultithreadedMonsterPopup = TutorialPopups.Create(root, "MultithreadedTutorial", oom, frames["Multithreaded"], "Multithreaded monster",
            "A multithreaded monster scatters its threads over the board. It pays triple coins.");
        screen.ArrowheadMonsterPopup = TutorialPopups.Create(root, "ArrowheadTutorial", oom, frames["Arrowhead"], "Arrowhead monster",
            "An arrowhead monster walks the way its arrow points while it runs.");
        screen.StonesMonsterPopup = TutorialPopups.Create(root, "StonesTutorial", oom, frames["Stones"], "Stones",
            "A marked cell turns to stone at the next placement. Place a monster next to a stone to crumble it.");
    }

    /// <summary>The game-over and level-complete panels on the canvas, with their controllers on the screen's object.</summary>
    public static void BuildSummaries(CoreGameScreenBase screen, GameObject screenObject, Transform root)
    {
        ArgumentNullException.ThrowIfNull(screen);
        SummaryPanels.CreateGameOver(screenObject, root, screen.PlayAgain, screen.GoBackToMenu);
        SummaryPanels.CreateLevelComplete(screenObject, root, screen.PlayAgain, screen.GoBackToMenu);
    }
}
