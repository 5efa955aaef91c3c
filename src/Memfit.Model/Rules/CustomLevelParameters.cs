using Memfit.Model.GameSettings;

namespace Memfit.Model.Rules;

/// <summary>
/// One puzzle level's set-up, plus the progress of the game being played on it. The object is shared by
/// the level catalogue, the settings, the factory and the game, so the progress lives here.
/// </summary>
public class CustomLevelParameters
{
    public int WorldSet;
    public string Name = "undefined";

    /// <summary>Cells switched off when the game is built: Key is the column, Value the row.</summary>
    public List<KeyValuePair<int, int>> DisabledSlots = [];

    public List<Shape.ShapeType> ShapeTypes = [];

    /// <summary>Cell count to the modifier kinds drawn from; out-of-memory levels only.</summary>
    public Dictionary<int, List<ApplicationModifierType>> AllowedModifiers = [];

    public int Goal = 25;
    public int BoardWidth = 5;
    public int BoardHeight = 5;
    public CoreGame.GameMode GameMode = CoreGame.GameMode.OutOfMemory;
    public int MinimumExecutionTime = 12;
    public int MaximumExecutionTime = 26;
    public int MinimumInfectionSpread = 2;
    public int MaximumInfectionSpread = 3;

    /// <summary>Deals every shape once, shuffled, as block-puzzle without line clearing.</summary>
    public bool IsSolitaire;

    public event EventHandler? ProgressUpdated;

    public event EventHandler? ShapesPlacedUpdated;

    public int Progress;
    public int ShapesPlaced;
    public StaticHelpers.Background Background = StaticHelpers.Background.Grass;

    private List<Shape.ShapeType>? _shapesLeft;

    public bool GoalAchieved => Progress >= Goal;

    public bool ShapesGoalAchieved => ShapesPlaced >= Goal;

    /// <summary>Prepares a launch; a solitaire level plays as block-puzzle until its deck is placed.</summary>
    public void Initialize()
    {
        if (!IsSolitaire)
        {
            return;
        }

        GameMode = CoreGame.GameMode.BlockPuzzle;
        Goal = ShapeTypes.Count;
    }

    /// <summary>Starts a new game on the level; a solitaire level gets a freshly shuffled deck.</summary>
    public void Reset()
    {
        Progress = 0;
        ShapesPlaced = 0;
        if (IsSolitaire)
        {
            // A copy: ShapeTypes may be one of the shared catalogue lists.
            _shapesLeft = [.. ShapeTypes];
            Extensions.Shuffle(_shapesLeft);
        }
    }

    /// <summary>The next shape to deal, or <c>None</c> when there is nothing left to deal.</summary>
    public Shape.ShapeType GetNextShape()
    {
        if (IsSolitaire)
        {
            if (_shapesLeft == null || _shapesLeft.Count == 0)
            {
                return Shape.ShapeType.None;
            }

            var next = _shapesLeft[0];
            _shapesLeft.RemoveAt(0);
            return next;
        }

        if (ShapeTypes.Count == 0)
        {
            return Shape.ShapeType.None;
        }

        return ShapeTypes[GameRandom.Range(0, ShapeTypes.Count)];
    }

    public void AddToProgress()
    {
        Progress++;
        ProgressUpdated?.Invoke(this, EventArgs.Empty);
    }

    public void ShapePlaced()
    {
        ShapesPlaced++;
        ShapesPlacedUpdated?.Invoke(this, EventArgs.Empty);
    }
}
