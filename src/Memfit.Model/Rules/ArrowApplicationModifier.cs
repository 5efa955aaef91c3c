/*
 * Moves an application over the board as one piece: either all its cells shift or none does.
 * Execute finds each cell's neighbour in the current direction, shifts the piece if all of them
 * can be used, then counts the step and draws a new direction when the count is full. The changes
 * to cells and the redraw go through ModifierCells.
 */
namespace Memfit.Model.Rules;

/// <summary>Walks the whole piece one cell a step in its direction; a new direction is drawn every fifth step.</summary>
public class ArrowApplicationModifier : IApplicationModifier
{
    /// <summary>
    /// Directions are cast from a draw of 0 to 3, so the values must stay contiguous from 0 and
    /// match the bounds of both draws.
    /// </summary>
    public enum Direction
    {
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }

    private const int StepsPerDirection = 5;

    private readonly ApplicationModel _applicationModel;
    private int executions;

    public ArrowApplicationModifier(ApplicationModel applicationModel)
    {
        _applicationModel = applicationModel;
        ArrowDirection = (Direction)GameRandom.Range(0, 4);
        executions = 0;
    }

    public Direction ArrowDirection { get; set; }

    /// <summary>The angle of the arrow sprite in degrees.</summary>
    public int Rotation => ArrowDirection switch
    {
        Direction.Right => 270,
        Direction.Down => 180,
        Direction.Left => 90,
        _ => 0,
    };

    public void Execute(CoreGame game)
    {
        var cells = ModifierCells.ByNeighboursCount(ModifierCells.CellsOf(game, _applicationModel));
        var targets = new List<MemorySlot>();
        foreach (var cell in cells)
        {
            var next = Neighbour(cell);
            // A cell the piece already holds is a valid target, because its content moves on in
            // the same step.
            if (next != null && (ReferenceEquals(next.ApplicationModel, _applicationModel) || ModifierCells.IsFree(next)))
            {
                targets.Add(next);
            }
        }

        // One blocked cell keeps the whole piece in place. Otherwise only the ends change: a row
        // on columns 1 to 3 going right has targets 2 to 4, so it releases 1 and takes 4.
        if (cells.Count > 0 && targets.Count == cells.Count)
        {
            foreach (var cell in cells.Where(c => !targets.Contains(c)))
            {
                ModifierCells.Release(_applicationModel, cell);
            }

            foreach (var target in targets.Where(t => t.ApplicationModel == null))
            {
                ModifierCells.Take(_applicationModel, target);
            }
        }

        // Blocked steps count too, so a stuck piece also gets a new draw, which may repeat the old
        // direction.
        executions++;
        if (executions >= StepsPerDirection)
        {
            ArrowDirection = (Direction)GameRandom.Range(0, 4);
            executions = 0;
        }

        ModifierCells.RedrawAll(_applicationModel);
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Arrow;

    private MemorySlot? Neighbour(MemorySlot cell) => ArrowDirection switch
    {
        Direction.Up => cell.Top,
        Direction.Right => cell.Right,
        Direction.Down => cell.Bottom,
        _ => cell.Left,
    };
}
