/*
 * Spreads one application over the board. On a winning draw Execute walks the application's cells
 * in random order and takes the first free neighbour it finds. The redraw at the end runs whether
 * or not the piece grew.
 */
namespace Memfit.Model.Rules;

/// <summary>Grows the application by one free neighbouring cell, with a chance of one in the roll per step.</summary>
public class InfectedApplicationModifier : IApplicationModifier
{
    private readonly ApplicationModel _applicationModel;
    private readonly int _infectionSpreadRoll;

    public InfectedApplicationModifier(ApplicationModel applicationModel, int roll)
    {
        _applicationModel = applicationModel;
        _infectionSpreadRoll = roll;
    }

    public int InfectionSpreadRoll => _infectionSpreadRoll;

    public void Execute(CoreGame game)
    {
        // A roll of 3 draws 0, 1 or 2 and so spreads one step in three; a roll of 1 spreads on
        // every step.
        if (GameRandom.Range(0, _infectionSpreadRoll) == 0)
        {
            foreach (var cell in ModifierCells.InRandomOrder(ModifierCells.CellsOf(game, _applicationModel)))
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

    public ApplicationModifierType Type() => ApplicationModifierType.Infected;
}
