using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// An interface canvas on an object with a rectangle transform. A root canvas covers the screen
/// and is scaled from a 1080 x 1920 reference by the screen's height (match height), so its
/// rectangle is <c>screen size / ScaleFactor</c> canvas units. A nested canvas with
/// <see cref="OverrideSorting"/> draws at its own <see cref="SortingOrder"/> among all canvases.
/// Canvases draw after the world, ordered by sorting order; within one canvas, later children draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw at its own sorting order instead of inside its parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    internal long Sequence;

    /// <summary>Makes a root canvas object (with a raycaster unless told otherwise) in the scene being built or shown.</summary>
    public static Canvas CreateRoot(string name, int sortingOrder = 0, bool raycast = true)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycast)
        {
            go.AddComponent<GraphicRaycaster>();
        }

        return canvas;
    }

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one sits in (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            // A minimised window may report a zero height; keep the last sensible scale rather than divide by zero.
            return root.ReferenceResolution.Y <= 0 || Screen.Height <= 0 ? 1f : Screen.Height / root.ReferenceResolution.Y;
        }
    }

    /// <summary>The root canvas's size in canvas units.</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    internal Vector2 ScreenCenter => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>A screen point (pixels, y up) to canvas units measured from the canvas's centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => (screen - ScreenCenter) / ScaleFactor;

    /// <summary>Canvas units from the centre to a screen point (pixels, y up).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvas) => (canvas * ScaleFactor) + ScreenCenter;

    internal override void OnAttached()
    {
        if (Transform is not RectTransform)
        {
            throw new InvalidOperationException("A canvas needs an interface object (GameObject.CreateUI).");
        }

        UpdateDriving();
    }

    protected override void OnEnable()
    {
        if (Transform.Parent is not null && IsRootCanvas)
        {
            Debug.LogWarning($"Canvas '{GameObject.Name}' is under a world object; a root canvas must be a root object.");
        }

        UpdateDriving();
        Sequence = GameObject.World.Render.NextSequence();
        GameObject.World.Render.Canvases.Add(this);
    }

    protected override void OnDisable() => GameObject.World.Render.Canvases.Remove(this);

    private void UpdateDriving()
    {
        if (Transform is RectTransform rt)
        {
            rt.DrivingCanvas = Transform.Parent is null ? this : null;
        }
    }
}

/// <summary>Lets a root canvas receive pointer input. Disable it to make the canvas ignore (and not block) the pointer.</summary>
public sealed class GraphicRaycaster : Component
{
}

/// <summary>Fades its subtree, can stop it from catching the pointer, and can make its buttons ignore clicks.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: buttons below ignore clicks (they still catch the pointer while <see cref="BlocksRaycasts"/> is on).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True when no active group above (or on) the object turns interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False: graphics below are not raycast targets, so the pointer reaches what lies under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>
/// Clips the subtree to the shape of the graphic on the same object. A graphic under it with
/// <see cref="MaskInteraction.VisibleOutside"/> shows only outside that shape instead (a cut-out).
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    public Graphic? Graphic => GameObject.GetComponent<Graphic>();
}
