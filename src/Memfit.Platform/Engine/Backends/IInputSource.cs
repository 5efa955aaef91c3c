using System.Numerics;

namespace Memfit.Platform.Engine.Backends;

/// <summary>
/// Raw input read once at the start of every frame. The pointer is the mouse (or one finger) in
/// screen pixels, origin at the top left, y down. Held states are required; a back end that sees
/// presses and releases as events also reports them in the edge flags, so a press and release
/// between two frames is not lost. The engine also works out edges from the held states.
/// </summary>
public interface IInputSource
{
    void Read(ref InputFrame frame);
}

/// <summary>The raw input state of one frame.</summary>
public struct InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;

    /// <summary>The pointer went down since the last read (optional edge).</summary>
    public bool PointerPressed;

    /// <summary>The pointer went up since the last read (optional edge).</summary>
    public bool PointerReleased;

    public bool EscapeHeld;

    /// <summary>Escape went down since the last read (optional edge).</summary>
    public bool EscapePressed;
}

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    /// <summary>Escape on the desktop; the back key of a phone.</summary>
    Escape,
}
