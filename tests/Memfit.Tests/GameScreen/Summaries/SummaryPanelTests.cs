/*
 * Builds the end-of-game panels on their own, without the game screen, and checks what they show
 * and that their buttons call back. Each test loads a panel, gives it a made-up game, brings about
 * the end and lets time run so the card is shown and its counters have finished. The callbacks add
 * a word to a list, so the order of presses can be compared.
 */
using Memfit.GameScreen.Summaries;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Host;

namespace Memfit.Tests.GameScreen.Summaries;

/// <summary>The end-of-game panels as the game screen gets them from the builders, pressed like a player would.</summary>
public sealed class SummaryPanelTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly List<string> _pressed = [];

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Searches inactive objects too, since parts of a panel may be hidden, and throws when nothing
    /// has the name.
    /// </summary>
    private static GameObject Find(Transform root, string name) =>
        root.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.GameObject.Name == name).GameObject;

    [Fact]
    public void TheGameOverPanelIsHiddenUntilShownThenItsButtonsReachTheScreen()
    {
        var summary = _h.Load(canvas => SummaryPanels.CreateGameOver(new GameObject("Screen"), canvas, () => _pressed.Add("again"), () => _pressed.Add("leave")));
        Assert.False(summary.summary!.ActiveSelf);
        Assert.Equal(3, summary.Stars.Count);

        summary.game = GameMakers.OutOfMemory();
        summary.game.Statistics.ApplicationsFinished = 4;
        // The handler is called directly, so the game need not be played to its end. Its
        // statistics must be filled in first, as the panel reads them now.
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        _h.Run(1.5f); // shown, and the card has popped in

        _h.Host.Click(Find(summary.summary.Transform, "PlayAgain"));
        _h.Host.Click(Find(summary.summary.Transform, "Leave"));
        Assert.Equal(["again", "leave"], _pressed);
        Assert.False(summary.InfectedRow!.ActiveSelf);
        Assert.False(summary.StarsRow!.ActiveSelf);
        Assert.Equal("8", summary.CoinsLabel!.counterText!.Value);
    }

    /// <summary>
    /// The third row shows that a challenge's stars do not displace the lone monster; only unstable
    /// applications, as in the second row, do.
    /// </summary>
    public static TheoryData<int, bool, bool> LayoutCases => new()
    {
        // unstable applications, challenge game, the lone monster fills the card
        { 0, false, true },
        { 3, false, false },
        { 0, true, true },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void TheCardShowsTheFinalScoreAndALoneMonsterOnlyWhenNoRowIsLeft(int unstable, bool challenge, bool lone)
    {
        var summary = _h.Load(canvas => SummaryPanels.CreateGameOver(new GameObject("Screen"), canvas, () => { }, () => { }));
        summary.SetGame(challenge ? GameMakers.Challenge(12) : GameMakers.OutOfMemory(1234));
        summary.game!.Statistics.UnstableApplications = unstable;
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        _h.Run(1.1f);
        var panel = summary.summary!.Transform;
        // Read only after 1.1 s, so it is the final score that is compared and not one still on
        // its way.
        Assert.Equal(summary.game.Score.ToString(), Find(panel, "ScoreValue").GetComponent<Text>()!.Value);
        Assert.Equal(lone, Find(panel, "LoneMonster").ActiveSelf);
        Assert.Equal(challenge, summary.StarsRow!.ActiveSelf);
    }

    [Fact]
    public void TheLevelPanelShowsAtOnceAndCountsItsCoins()
    {
        var summary = _h.Load(canvas => SummaryPanels.CreateLevelComplete(new GameObject("Screen"), canvas, () => _pressed.Add("again"), () => _pressed.Add("leave")));
        Assert.False(summary.summary!.ActiveSelf);
        var game = GameMakers.Level(solitaire: true, shapes: 6);
        // Hands over the game before it ends, since here the panel has to notice the end by
        // itself.
        summary.SetGame(game);
        // Placing the whole goal is what makes CheckEndGame below declare the level finished.
        game.CustomLevelParameters!.ShapesPlaced = game.CustomLevelParameters.Goal;
        game.CheckEndGame();
        _h.Run(1.5f);
        Assert.Equal("12", summary.CoinsLabel!.counterText!.Value);
        _h.Host.Click(Find(summary.summary.Transform, "Leave"));
        Assert.Equal(["leave"], _pressed);
    }
}
