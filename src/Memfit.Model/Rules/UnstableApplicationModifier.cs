namespace Memfit.Model.Rules;

/// <summary>Each step drops one of the least connected cells and grows one cell from its edge.</summary>
public class UnstableApplicationModifier : IApplicationModifier
{
    private readonly ApplicationModel _applicationModel;

    public UnstableApplicationModifier(ApplicationModel applicationModel)
    {
        _applicationModel = applicationModel;
    }

    public void Execute(CoreGame game)
    {
        var cells = ModifierCells.CellsOf(game, _applicationModel);
        if (cells.Count > 0)
        {
            var fewest = cells.Min(c => c.NeighboursCount);
            var loosest = cells.Where(c => c.NeighboursCount == fewest).ToList();
            ModifierCells.Release(_applicationModel, ModifierCells.InRandomOrder(loosest)[0]);

            // The dropped cell is free again, so the piece may take it straight back.
            var edge = ModifierCells.CellsOf(game, _applicationModel).Where(c => c.IsNeighbour(null)).ToList();
            foreach (var cell in ModifierCells.InRandomOrder(edge))
            {
                var target = ModifierCells.RandomFreeNeighbour(cell);
                if (target != null)
                {
                    ModifierCells.Take(_applicationModel, target);
                    break;
                }
            }
        }

        ModifierCells.RedrawAll(_applicationModel);
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Unstable;
}
