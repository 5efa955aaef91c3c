/*
 * Holds the rules of one level together with the progress of its current run. Initialize derives
 * the solitaire rules, Reset starts a run, and GetNextShape, AddToProgress and ShapePlaced then
 * serve it. A solitaire level needs Reset before its first shape, because only Reset fills the
 * deck.
 */
using Memfit.Platform;

namespace Memfit.Model;

// Placeholder so the game compiles; the real level parameters replace this file.
public class CustomLevelParameters
{
    public int WorldSet;
    public string Name = "undefined";
    public List<KeyValuePair<int, int>> DisabledSlots = [];
    public List<Shape.ShapeType> ShapeTypes = [];
    public Dictionary<int, List<ApplicationModifierType>> AllowedModifiers = [];
    public int Goal = 25;
    public int BoardWidth = 5;
    public int BoardHeight = 5;
    public CoreGame.GameMode GameMode = CoreGame.GameMode.OutOfMemory;
    public int MinimumExecutionTime = 12;
    public int MaximumExecutionTime = 26;
    public int MinimumInfectionSpread = 2;
    public int MaximumInfectionSpread = 3;
    public bool IsSolitaire;

    public event EventHandler? ProgressUpdated;

    public event EventHandler? ShapesPlacedUpdated;

    public int Progress;
    public int ShapesPlaced;
    private List<Shape.ShapeType>? _shapesLeft;

    public void Initialize()
    {
        if (IsSolitaire)
        {
            GameMode = CoreGame.GameMode.BlockPuzzle;
            // ShapeTypes must be filled by now: a deck of 7 shapes gives a goal of 7.
            Goal = ShapeTypes.Count;
        }
    }

    public void Reset()
    {
        Progress = 0;
        ShapesPlaced = 0;
        if (IsSolitaire)
        {
            // Dealing removes entries, so it works on a copy and ShapeTypes keeps the whole deck
            // for the next Reset.
            _shapesLeft = [.. ShapeTypes];
            _shapesLeft.Shuffle();
        }
    }

    public Shape.ShapeType GetNextShape()
    {
        if (IsSolitaire)
        {
            if (_shapesLeft is not { Count: > 0 })
            {
                return Shape.ShapeType.None;
            }

            var next = _shapesLeft[0];
            _shapesLeft.RemoveAt(0);
            return next;
        }

        // The draw is even over positions, so a type listed twice comes up twice as often.
        return ShapeTypes.Count == 0 ? Shape.ShapeType.None : ShapeTypes[GameRandom.Range(0, ShapeTypes.Count)];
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
