using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>
/// The raw input of one frame, read once at its start: the mouse as the pointer, Escape as the
/// back key (its press edge, not while held), and whether the window was resized.
/// </summary>
public sealed class RaylibInput
{
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The button came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Escape was pressed this frame; holding it does not repeat.</summary>
    public bool BackPressed { get; private set; }

    public bool Resized { get; private set; }

    /// <summary>Reads this frame's state; raylib has polled events when the previous frame ended.</summary>
    public void Poll()
    {
        PointerPosition = RL.GetMousePosition();
        PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        BackPressed = RL.IsKeyPressed(KeyboardKey.Escape);
        Resized = RL.IsWindowResized();
    }
}
