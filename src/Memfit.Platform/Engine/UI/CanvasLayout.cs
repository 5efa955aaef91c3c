using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// A screen's layout as a function of its canvas's size in canvas units. <see cref="Apply"/> runs it
/// at once (a screen's build does); after that the engine runs it again whenever the size changes (a
/// window resize), in the layout pass that follows Start, so before that frame's pointer events, and
/// in the one before drawing. A screen never keeps a layout made for a size it no longer has. Main thread only.
/// </summary>
public sealed class CanvasLayout : Component
{
    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>Lays the screen out for a canvas of the size given.</summary>
    public Action<Vector2>? LayOut { get; set; }

    /// <summary>Runs the layout for the canvas's size now.</summary>
    public void Apply()
    {
        if (GameObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        _laidOutFor = canvas.CanvasSize;
        LayOut?.Invoke(_laidOutFor);
    }

    /// <summary>Runs the layout if the canvas's size differs from the one it last ran for; a minimised window keeps the last layout.</summary>
    internal void Refresh()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0 || GameObject.GetComponentInParent<Canvas>() is not { } canvas || canvas.CanvasSize == _laidOutFor)
        {
            return;
        }

        Apply();
    }

    protected override void OnEnable() => GameObject.World.CanvasLayouts.Add(this);

    protected override void OnDisable() => GameObject.World.CanvasLayouts.Remove(this);
}
