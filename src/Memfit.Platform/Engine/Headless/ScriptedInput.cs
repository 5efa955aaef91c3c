using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Headless;

/// <summary>
/// Input for tests: the state set here is what the next frame reads. Positions are screen pixels
/// with the origin at the bottom left, as the game sees them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;

    public bool PointerHeld { get; set; }

    public bool EscapeHeld { get; set; }

    /// <summary>Report a press and release of the pointer between this frame and the last (a quick tap).</summary>
    public bool TapPending { get; set; }

    public Vector2 Position => _position;

    /// <summary>The screen height used to turn y-up positions into the back end's y-down ones.</summary>
    public Func<int> ScreenHeight { get; set; } = () => Screen.Height;

    public void MoveTo(Vector2 screenPoint) => _position = screenPoint;

    public void Read(ref InputFrame frame)
    {
        frame.PointerPosition = new Vector2(_position.X, ScreenHeight() - _position.Y);
        frame.PointerHeld = PointerHeld;
        frame.EscapeHeld = EscapeHeld;
        if (TapPending)
        {
            frame.PointerPressed = true;
            frame.PointerReleased = true;
            TapPending = false;
        }
    }
}
