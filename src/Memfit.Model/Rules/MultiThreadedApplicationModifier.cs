namespace Memfit.Model.Rules;

/// <summary>Each step every cell may hop to a free neighbour; the piece keeps its size but may split.</summary>
public class MultiThreadedApplicationModifier : IApplicationModifier
{
    private readonly ApplicationModel _applicationModel;

    public MultiThreadedApplicationModifier(ApplicationModel applicationModel)
    {
        _applicationModel = applicationModel;
    }

    public void Execute(CoreGame game)
    {
        // The order is fixed before anything moves, so a cell reached by a hop does not hop again.
        foreach (var cell in ModifierCells.ByNeighboursCount(ModifierCells.CellsOf(game, _applicationModel)))
        {
            var target = ModifierCells.RandomFreeNeighbour(cell);
            if (target != null)
            {
                ModifierCells.Take(_applicationModel, target);
                ModifierCells.Release(_applicationModel, cell);
            }
        }

        ModifierCells.RedrawAll(_applicationModel);
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Multithreaded;
}
