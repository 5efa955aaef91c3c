/*
 * Holds one cell's position, state, links to its four neighbours and the application placed on it.
 * The neighbour queries compare application references through those links, so they are right only
 * once the board has linked the cells. Writing ApplicationModel stores the value first and then
 * raises the matching event, so a handler reads the new state.
 */
namespace Memfit.Model.Rules;

/// <summary>One cell of the board. Every write of its application is announced, so views can redraw.</summary>
public class MemorySlot
{
    public enum SlotState
    {
        Active = 0,
        Inactive = 1,
        Purchaseable = 2,
        Disabled = 3,
    }

    /// <summary>Mask of neighbours: Top is the row above, Bottom the row below.</summary>
    public enum SlotType
    {
        /// <summary>
        /// Each side has its own bit, Top 1, Left 2, Bottom 4 and Right 8, and the other values are
        /// sums: RightTopLeft is 8 + 1 + 2 = 11.
        /// </summary>
        None = 0,
        Top = 1,
        Left = 2,
        TopLeft = 3,
        Bottom = 4,
        BottomTop = 5,
        BottomLeft = 6,
        BottomLeftTop = 7,
        Right = 8,
        RightTop = 9,
        RightLeft = 10,
        RightTopLeft = 11,
        RightBottom = 12,
        RightTopBottom = 13,
        RightLeftBottom = 14,
        RightTopBottomLeft = 15,
    }

    public MemorySlot? Bottom;
    public MemorySlot? Left;
    public MemorySlot? Right;
    public SlotState State = SlotState.Active;
    public MemorySlot? Top;
    private ApplicationModel? _applicationModel;
    public bool PendingPetrification;

    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>Raised when the cell is written empty; the argument is the application that was there, if any.</summary>
    public event EventHandler<ApplicationModel?>? ApplicationUnassigned;

    public event EventHandler? ApplicationAssigned;

    public event EventHandler? ApplicationUpdated;

    public bool IsFree => _applicationModel is null;

    public bool IsActive => State == SlotState.Active;

    public bool IsPurchaseable => State == SlotState.Purchaseable;

    /// <summary>
    /// Worked out from the neighbours on every read. The middle cell of a lone three-cell row gives
    /// Left + Right = 10, its left end gives Right = 8.
    /// </summary>
    public SlotType Type
    {
        get
        {
            var mask = SlotType.None;
            if (Counts(Top))
            {
                mask |= SlotType.Top;
            }

            if (Counts(Left))
            {
                mask |= SlotType.Left;
            }

            if (Counts(Bottom))
            {
                mask |= SlotType.Bottom;
            }

            if (Counts(Right))
            {
                mask |= SlotType.Right;
            }

            return mask;
        }
    }

    public int NeighboursCount =>
        (Counts(Top) ? 1 : 0) + (Counts(Left) ? 1 : 0) + (Counts(Bottom) ? 1 : 0) + (Counts(Right) ? 1 : 0);

    /// <summary>
    /// Looks only at the neighbours' state; what they hold does not matter.
    /// </summary>
    public bool HasActiveNeighbour =>
        Top is { IsActive: true } || Left is { IsActive: true } || Bottom is { IsActive: true } || Right is { IsActive: true };

    /// <summary>
    /// Writing always raises one event, even when nothing changes: the rules use repeated writes to make views redraw.
    /// </summary>
    public ApplicationModel? ApplicationModel
    {
        get => _applicationModel;
        set
        {
            // Kept before the write because the unassigned event must name the application that
            // was removed.
            var previous = _applicationModel;
            _applicationModel = value;
            if (value is not null)
            {
                ApplicationAssigned?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                ApplicationUnassigned?.Invoke(this, previous);
            }
        }
    }

    /// <summary>
    /// A null model asks whether an active neighbour is empty.
    /// </summary>
    public bool IsNeighbour(ApplicationModel? model) =>
        Holds(Top, model) || Holds(Left, model) || Holds(Bottom, model) || Holds(Right, model);

    /// <summary>
    /// Goes by coordinates, not by links or state. Cells (2, 3) and (2, 4) are next to each other;
    /// a diagonal cell or the cell itself is not.
    /// </summary>
    public bool IsNextTo(MemorySlot? slot)
    {
        if (slot is null)
        {
            return false;
        }

        return (X == slot.X && Math.Abs(Y - slot.Y) == 1) || (Y == slot.Y && Math.Abs(X - slot.X) == 1);
    }

    public void Updated() => ApplicationUpdated?.Invoke(this, EventArgs.Empty);

    /// <summary>
    /// Two empty cells also match, since both references are null, so Type and NeighboursCount of
    /// an empty cell describe the empty area around it.
    /// </summary>
    private bool Counts(MemorySlot? neighbour) =>
        neighbour is { IsActive: true } && ReferenceEquals(neighbour._applicationModel, _applicationModel);

    private static bool Holds(MemorySlot? neighbour, ApplicationModel? model) =>
        neighbour is { IsActive: true } && ReferenceEquals(neighbour._applicationModel, model);
}
