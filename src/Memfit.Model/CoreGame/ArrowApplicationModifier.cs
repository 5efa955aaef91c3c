/*
 * Marks an application as the arrow kind and gives it one random direction, drawn once when the
 * modifier is constructed.
 */
using Memfit.Platform;

namespace Memfit.Model;

// Placeholder so the game compiles; the real behaviour replaces this file.
public class ArrowApplicationModifier : IApplicationModifier
{
    public enum Direction
    {
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }

    private readonly ApplicationModel _applicationModel;

    public Direction ArrowDirection;

    public ArrowApplicationModifier(ApplicationModel applicationModel)
    {
        _applicationModel = applicationModel;
        // The upper bound is exclusive, so the draw gives 0 to 3 and each result is a named
        // Direction.
        ArrowDirection = (Direction)GameRandom.Range(0, 4);
    }

    public ApplicationModel Application => _applicationModel;

    public void Execute(CoreGame game)
    {
    }

    public ApplicationModifierType Type() => ApplicationModifierType.Arrow;
}
