/*
 * Holds the state of one application: its shape and size, the cells it occupies, its modifier and
 * its clock. The clock rests on two stored numbers, the estimate and the steps executed, whose
 * setters also write TimeLeft. A modifier keeps a reference to its application, so Clone builds a
 * new one around the copy instead of sharing the source's.
 */
namespace Memfit.Model.Rules;

/// <summary>One application: a monster waiting, offered or placed on the board.</summary>
public class ApplicationModel
{
    public IApplicationModifier? Modifier { get; set; }

    private int _estimatedTime;
    private int _executionTime;
    private int _originallyEstimatedTime;

    public int TimeLeft { get; set; }

    public Color2 Brush { get; set; }

    public Shape? OptimumShape { get; set; }

    public string Name { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public int MemoryRequired { get; set; }

    public bool OptimallyAssigned { get; set; }

    public bool RotatedOptimallyAssigned { get; set; }

    public bool IsStone { get; set; }

    public List<MemorySlot> AssignedSlots { get; set; } = [];

    /// <summary>Clock steps the application must run. The first estimate survives penalties so an undo can restore it.</summary>
    public int EstimatedTime
    {
        get => _estimatedTime;
        set
        {
            _estimatedTime = value;
            if (_originallyEstimatedTime == 0)
            {
                _originallyEstimatedTime = value;
            }

            // Executed steps are not subtracted here, so a caller that sets both writes
            // EstimatedTime first. With an estimate of 12 and 5 steps run, that order leaves 7;
            // the reverse order leaves 12.
            TimeLeft = value;
        }
    }

    public int ExecutionTime
    {
        get => _executionTime;
        set
        {
            _executionTime = value;
            TimeLeft = _estimatedTime - value;
        }
    }

    /// <summary>The first estimate written, 0 until then.</summary>
    internal int OriginallyEstimatedTime => _originallyEstimatedTime;

    /// <summary>
    /// Without cells an application counts as finished whatever its clock says, so a new or cloned
    /// one reports true until it is given cells.
    /// </summary>
    public bool HasFinished => ExecutionTime >= EstimatedTime || AssignedSlots.Count == 0;

    public bool HasAllSlotsAssigned => AssignedSlots.Count == MemoryRequired;

    public void ResetEstimatedTime()
    {
        // Zero means no estimate was ever written, so there is nothing to go back to.
        if (_originallyEstimatedTime != 0)
        {
            _estimatedTime = _originallyEstimatedTime;
            TimeLeft = _originallyEstimatedTime;
        }
    }

    /// <summary>A copy for the board of a resumed game: times as they stand, no cells, a fresh modifier of the same kind.</summary>
    public static ApplicationModel? Clone(ApplicationModel? source)
    {
        if (source is null)
        {
            return null;
        }

        // The EstimatedTime setter runs here on an empty model, so the source's current estimate
        // becomes the copy's first one: a source raised from 10 to 13 gives a copy that resets to
        // 13.
        var copy = new ApplicationModel
        {
            EstimatedTime = source.EstimatedTime,
        };
        copy.ExecutionTime = source.ExecutionTime;
        copy.Brush = source.Brush;
        copy.OptimumShape = source.OptimumShape;
        copy.Name = source.Name;
        copy.Description = source.Description;
        copy.MemoryRequired = source.MemoryRequired;
        copy.OptimallyAssigned = source.OptimallyAssigned;
        copy.IsStone = source.IsStone;
        // An infection keeps the roll it was dealt. The arrow's constructor draws a random
        // direction, which the initializer then replaces with the source's, while its count
        // towards the next draw starts again at 0.
        copy.Modifier = source.Modifier switch
        {
            InfectedApplicationModifier infected => new InfectedApplicationModifier(copy, infected.InfectionSpreadRoll),
            UnstableApplicationModifier => new UnstableApplicationModifier(copy),
            MultiThreadedApplicationModifier => new MultiThreadedApplicationModifier(copy),
            ArrowApplicationModifier arrow => new ArrowApplicationModifier(copy) { ArrowDirection = arrow.ArrowDirection },
            _ => null,
        };
        return copy;
    }
}
