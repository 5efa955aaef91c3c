using System.Numerics;

namespace Memfit.Model.Rules;

// The block-puzzle rules: three offers, dropping in a fixed orientation, line clearing.
public partial class CoreGame
{
    // Consecutive refused cells a drop tolerates while it looks for a cell that touches the painted ones.
    private const int PlacementRetryBudget = 100;

    private const int PointsPerLine = 100;

    /// <summary>Deals offer 0, 1 or 2 from the factory and announces it, also when the supply has ended.</summary>
    public void GenerateIndexedUnassignedApp(int index)
    {
        if (index is < 0 or >= 3)
        {
            return;
        }

        var app = _factory?.GenerateApp();
        _unassignedApps[index] = app;
        NewUnassignedApplication?.Invoke(this, new ApplicationEventArgs(app, index));
    }

    /// <summary>Whether the type, with its anchor cell on the starting cell, lies wholly on free active cells.</summary>
    public bool TryPlaceShape(MemorySlot? startingSlot, Shape.ShapeType type)
    {
        if (startingSlot is null)
        {
            return false;
        }

        var cells = Shape.CellsOf(type);
        if (cells.IsEmpty)
        {
            return false;
        }

        var originX = startingSlot.X - cells[0].X;
        var originY = startingSlot.Y - cells[0].Y;
        foreach (var (x, y) in cells)
        {
            var cell = SlotAt(originX + x, originY + y);
            if (cell is null || !cell.IsFree || !cell.IsActive)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first free active cell, in board order, on which the shape can be anchored.</summary>
    public MemorySlot? FitShape(Shape? shape)
    {
        if (shape is null)
        {
            return null;
        }

        foreach (var slot in Slots)
        {
            if (slot.IsActive && slot.IsFree && TryPlaceShape(slot, shape.Type))
            {
                return slot;
            }
        }

        return null;
    }

    public bool ShapeFits(Shape? shape) => FitShape(shape) is not null;

    /// <summary>Drops offer index with its anchor cell on the slot. A refused drop changes nothing.</summary>
    public bool AssignOptimalShape(MemorySlot? slot, int index)
    {
        if (slot is null || index is < 0 or >= 3 || Paused)
        {
            return false;
        }

        var app = _unassignedApps[index];
        if (app?.OptimumShape is null || !TryPlaceShape(slot, app.OptimumShape.Type))
        {
            return false;
        }

        var coords = Shape.GetNormalizedCoords(app.OptimumShape.Type);

        // An offer that already holds cells or needs fewer than its shape has could never be painted whole.
        if (app.AssignedSlots.Count != 0 || app.MemoryRequired < coords.Count)
        {
            return false;
        }

        var originX = slot.X - (int)coords[0].X;
        var originY = slot.Y - (int)coords[0].Y;
        var budget = PlacementRetryBudget;
        var queue = new List<Vector2>(coords);
        while (queue.Count > 0)
        {
            var target = SlotAt(originX + (int)queue[0].X, originY + (int)queue[0].Y);
            if (AssignMemorySlot(app, target))
            {
                queue.RemoveAt(0);
                budget = PlacementRetryBudget;
                continue;
            }

            var head = queue[0];
            queue.RemoveAt(0);
            queue.Add(head);
            budget--;
            if (budget < 0)
            {
                break;
            }
        }

        if (queue.Count > 0)
        {
            // Give back what was painted: a drop either places the whole piece or nothing.
            foreach (var cell in app.AssignedSlots)
            {
                if (ReferenceEquals(cell.ApplicationModel, app))
                {
                    cell.ApplicationModel = null;
                }
            }

            app.AssignedSlots = [];
            return false;
        }

        ApplicationAssigned?.Invoke(this, new ApplicationEventArgs(app));
        Applications.Add(app);
        if (app.Modifier is not null)
        {
            CountModifier(app.Modifier);
        }

        CustomLevelParameters?.ShapePlaced();
        Score += 2 * Slots.Count(s => !s.IsFree);
        if (CustomLevelParameters is not { IsSolitaire: true })
        {
            ClearLines();
        }

        GenerateIndexedUnassignedApp(index);
        CheckEndGame();
        return true;
    }

    /// <summary>Frees every full column and row; all lines are found before any cell is freed.</summary>
    public void ClearLines()
    {
        var columns = new List<int>();
        for (var x = 0; x < Width; x++)
        {
            if (IsFull(Enumerable.Range(0, Height).Select(y => _slotsArray[y][x])))
            {
                columns.Add(x);
                LineCleared?.Invoke(this, EventArgs.Empty);
            }
        }

        var rows = new List<int>();
        for (var y = 0; y < Height; y++)
        {
            if (IsFull(_slotsArray[y]))
            {
                rows.Add(y);
                LineCleared?.Invoke(this, EventArgs.Empty);
            }
        }

        var lines = columns.Count + rows.Count;
        _statistics.ApplicationsFinished += lines;
        Score += PointsPerLine * lines;

        var cut = new List<ApplicationModel>();
        foreach (var x in columns)
        {
            for (var y = 0; y < Height; y++)
            {
                FreeLineCell(_slotsArray[y][x], cut);
            }
        }

        foreach (var y in rows)
        {
            for (var x = 0; x < Width; x++)
            {
                FreeLineCell(_slotsArray[y][x], cut);
            }
        }

        foreach (var app in cut)
        {
            foreach (var cell in app.AssignedSlots)
            {
                cell.Updated();
            }
        }

        var i = 0;
        while (i < Applications.Count)
        {
            var app = Applications[i];
            if (!app.HasFinished)
            {
                i++;
                continue;
            }

            var size = app.OptimumShape?.Size ?? 0;
            Coins += ((_factory?.PointsPerMemorySlotFreed ?? 0) * size) + BonusFor(app.Modifier);
            Applications.RemoveAt(i);
        }
    }

    private static bool IsFull(IEnumerable<MemorySlot> line) =>
        line.All(s => !s.IsFree || s.State == MemorySlot.SlotState.Disabled);

    private void FreeLineCell(MemorySlot cell, List<ApplicationModel> cut)
    {
        var app = cell.ApplicationModel;
        if (app is null)
        {
            return;
        }

        if (!cut.Contains(app))
        {
            cut.Add(app);
        }

        app.AssignedSlots.Remove(cell);
        cell.ApplicationModel = null;
        InvokeMemorySlotFreed(cell, app.Brush);
    }

    private void CheckBlockPuzzleEnd()
    {
        var anyPresent = false;
        var anyFits = false;
        for (var i = 0; i < 3; i++)
        {
            var offer = _unassignedApps[i];
            if (offer is null)
            {
                continue;
            }

            anyPresent = true;
            ShapeFitsState[i] = FitShape(offer.OptimumShape) is not null;
            anyFits |= ShapeFitsState[i];
        }

        ShapesFitStateUpdated?.Invoke(this, new EventArgs());
        if (anyPresent && !anyFits)
        {
            Finished = true;
            IsGameOver = true;
            GameOver?.Invoke(this, new EventArgs());
        }
    }
}
