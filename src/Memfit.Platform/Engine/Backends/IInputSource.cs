using System.Numerics;

namespace Memfit.Platform;

/// <summary>
/// Raw input read once at the start of every frame. The pointer is the mouse (or one finger) in
/// screen pixels, origin at the top left, y down. Keys are reported as held; the engine works out
/// presses and releases.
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
    public bool EscapeHeld;
}

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    /// <summary>Escape on the desktop; the back key of a phone.</summary>
    Escape,
}
