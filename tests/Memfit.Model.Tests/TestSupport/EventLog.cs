/*
 * Turns the events of a game, its level and its cells into short texts in one shared list, so a
 * test can assert the order in which different sources raise them. Attach subscribes the handlers
 * and must run before the action under test, because earlier events are not recorded.
 */
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.TestSupport;

/// <summary>Records the events of a game and of every cell, in the order they are raised, as short texts.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// Handlers are never removed, so the log keeps recording as long as the game raises events.
    /// Passing false for cells skips the per-cell subscriptions.
    /// </summary>
    public static EventLog Attach(CoreGame game, bool cells = true)
    {
        var log = new EventLog();
        game.NewUnassignedApplication += (_, e) => log.Add($"New({e.Index}{(e.Resuming ? ",resuming" : string.Empty)})");
        game.ApplicationAssigned += (_, e) => log.Add($"Assigned({e.Index})");
        game.ApplicationFinished += (_, e) => log.Add($"Finished({e.Index})");
        game.AssignedSlot += (_, share) => log.Add($"AssignedSlot({share})");
        game.AssignedAllSlots += (_, _) => log.Add("AssignedAllSlots");
        game.MemorySlotFreed += (_, e) => log.Add($"Freed({e.Slot.X},{e.Slot.Y})");
        game.SpawnParticles += (_, e) => log.Add($"Particles({e.Slot.X},{e.Slot.Y})");
        game.LineCleared += (_, _) => log.Add("LineCleared");
        game.MemorySlotHighlighted += (_, e) => log.Add($"Highlight({e.Slot.X},{e.Slot.Y})");
        game.ShapesFitStateUpdated += (_, _) => log.Add("FitState");
        game.GameOver += (_, _) => log.Add("GameOver");
        game.LevelComplete += (_, _) => log.Add("LevelComplete");
        // Level parameters are looked up once, at attach time; a game without them simply gets no
        // ShapesPlaced entries.
        if (game.CustomLevelParameters is { } level)
        {
            level.ShapesPlacedUpdated += (_, _) => log.Add("ShapesPlaced");
        }

        if (cells)
        {
            foreach (var slot in game.Slots)
            {
                var s = slot;
                s.ApplicationAssigned += (_, _) => log.Add($"cell({s.X},{s.Y}).Assigned");
                s.ApplicationUnassigned += (_, _) => log.Add($"cell({s.X},{s.Y}).Unassigned");
                s.ApplicationUpdated += (_, _) => log.Add($"cell({s.X},{s.Y}).Updated");
            }
        }

        return log;
    }

    /// <summary>
    /// Empties the list but keeps the subscriptions, so a test can discard setup events and then
    /// check only what follows.
    /// </summary>
    public void Clear() => Entries.Clear();

    /// <summary>The game-level entries only (cell events left out).</summary>
    public List<string> GameEntries => Entries.Where(e => !e.StartsWith("cell(", StringComparison.Ordinal)).ToList();

    private void Add(string entry) => Entries.Add(entry);
}
