using Memfit.Platform.Engine.Animation;

namespace Memfit.Model.Rules;

/// <summary>Board queries and cell moves shared by the application modifiers.</summary>
internal static class ModifierCells
{
    /// <summary>The application's cells, found on the board in row-major order.</summary>
    public static List<MemorySlot> CellsOf(CoreGame game, ApplicationModel? application)
    {
        var cells = new List<MemorySlot>();
        if (game == null || application == null)
        {
            return cells;
        }

        foreach (var slot in game.Slots)
        {
            if (ReferenceEquals(slot.ApplicationModel, application))
            {
                cells.Add(slot);
            }
        }

        return cells;
    }

    /// <summary>A random permutation: one random key per element, drawn in list order, then a stable sort.</summary>
    public static List<T> InRandomOrder<T>(IReadOnlyList<T> items)
    {
        var keys = new float[items.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = GameRandom.Range(0f, 1f);
        }

        return [.. Enumerable.Range(0, items.Count).OrderBy(i => keys[i]).Select(i => items[i])];
    }

    /// <summary>Cells sorted by how many of their neighbours hold the same application, fewest first, stable.</summary>
    public static List<MemorySlot> ByNeighboursCount(List<MemorySlot> cells)
    {
        var counts = cells.Select(c => c.NeighboursCount).ToArray();
        return [.. Enumerable.Range(0, cells.Count).OrderBy(i => counts[i]).Select(i => cells[i])];
    }

    /// <summary>A neighbour on the board that is playable and empty.</summary>
    public static bool IsFree(MemorySlot? slot) =>
        slot != null && slot.State == MemorySlot.SlotState.Active && slot.ApplicationModel == null;

    /// <summary>The first free neighbour of the cell, taking the four in random order.</summary>
    public static MemorySlot? RandomFreeNeighbour(MemorySlot cell)
    {
        MemorySlot?[] neighbours = [cell.Left, cell.Right, cell.Top, cell.Bottom];
        return InRandomOrder(neighbours).FirstOrDefault(IsFree);
    }

    // The application's cell list changes before the cell, so a view handling the cell's event sees both agree.
    public static void Take(ApplicationModel application, MemorySlot cell)
    {
        if (!application.AssignedSlots.Contains(cell))
        {
            application.AssignedSlots.Add(cell);
        }

        cell.ApplicationModel = application;
    }

    public static void Release(ApplicationModel application, MemorySlot cell)
    {
        application.AssignedSlots.Remove(cell);
        cell.ApplicationModel = null;
    }

    public static void RedrawAll(ApplicationModel? application)
    {
        if (application == null)
        {
            return;
        }

        foreach (var cell in application.AssignedSlots.ToArray())
        {
            cell.Updated();
        }
    }
}
