using Memfit.Platform.Engine.Backends;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>
/// The engine's input source on raylib: the mouse as the pointer and Escape as the back key.
/// raylib polls events as a frame ends. An Escape pressed and released between two frames still
/// counts as held for one frame (raylib queues key presses), so a quick tap is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    public void Read(ref InputFrame frame)
    {
        frame.PointerPosition = RL.GetMousePosition();
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left);
        var escape = RL.IsKeyDown(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Escape);

        // The queue holds this frame's presses; nothing else in the game reads it.
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            escape |= key == (int)KeyboardKey.Escape;
        }

        frame.EscapeHeld = escape;
    }
}
