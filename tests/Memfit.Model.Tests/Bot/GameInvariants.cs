/*
 * Checks a game's state between calls. Check collects the applications the game knows (running,
 * waiting and offered), compares them with the cells in both directions, then checks the score
 * and, once the game is over, that further moves are refused. An instance remembers the last
 * score, so it must follow a single playthrough.
 */
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.Bot;

/// <summary>What must hold between any two calls into a game, whatever the player did.</summary>
internal sealed class GameInvariants
{
    private int _lastScore;

    public int Checks { get; private set; }

    public void Check(CoreGame game)
    {
        Checks++;
        // Compared by reference, so two applications with equal contents still count as two.
        var known = new HashSet<ApplicationModel>(ReferenceEqualityComparer.Instance);
        foreach (var app in game.Applications)
        {
            Assert.False(app.IsStone, "a stone among the running applications");
            Assert.True(known.Add(app), "an application placed twice");
        }

        if (game.UnassignedApp != null)
        {
            known.Add(game.UnassignedApp);
        }

        for (var i = 0; i < 3; i++)
        {
            if (game.GetAppByIndex(i) is { } offer)
            {
                known.Add(offer);
            }
        }

        foreach (var slot in game.Slots)
        {
            if (slot.ApplicationModel is not { } app)
            {
                continue;
            }

            // The cell names its application, so the application must list the cell; the loop over
            // known below checks the reverse.
            Assert.Contains(slot, app.AssignedSlots);
            Assert.True(app.IsStone || known.Contains(app), $"cell {slot.X},{slot.Y} holds an application the game does not know");
            Assert.NotEqual(MemorySlot.SlotState.Disabled, slot.State);
            // Stones are left out of known, so their single cell is checked here.
            if (app.IsStone)
            {
                Assert.Equal([slot], app.AssignedSlots);
            }
        }

        foreach (var app in known)
        {
            Assert.All(app.AssignedSlots, s => Assert.Same(app, s.ApplicationModel));
            Assert.Equal(app.AssignedSlots.Count, app.AssignedSlots.Distinct().Count());
        }

        // Greyed cells may exist only while an application is waiting.
        if (game.UnassignedApp == null)
        {
            Assert.DoesNotContain(game.Slots, s => s.State == MemorySlot.SlotState.Inactive);
        }

        Assert.True(game.Score >= _lastScore, $"score fell from {_lastScore} to {game.Score}");
        _lastScore = game.Score;
        Assert.Equal(game.Score, game.Statistics.Score);

        if (game.IsGameOver)
        {
            CheckRefusesEverything(game);
        }
    }

    private static void CheckRefusesEverything(CoreGame game)
    {
        var uptime = game.Uptime;
        // Null on a full board, in which case the placement checks are skipped.
        var free = game.Slots.FirstOrDefault(s => s.IsFree && s.IsActive);
        var waiting = game.UnassignedApp;
        // These calls act on the real game, but each must be refused, so a finished game stays as
        // it was.
        game.Tick();
        Assert.Equal(uptime, game.Uptime);
        Assert.False(game.GenerateNewApp());
        if (free != null && waiting != null)
        {
            Assert.False(game.AssignMemorySlot(waiting, free));
        }

        for (var i = 0; i < 3; i++)
        {
            if (free != null && game.GetAppByIndex(i) != null)
            {
                Assert.False(game.AssignOptimalShape(free, i));
            }
        }
    }
}
