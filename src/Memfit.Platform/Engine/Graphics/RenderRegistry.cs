/*
 * Draws a frame, world renderers first and the interface over them, and finds the interface object
 * under a point. RenderRegistry sorts the renderers anew on each Draw, then has UiDrawList.Build
 * flatten the canvases into a list of entries in draw order. In that list BeginMask and EndMask
 * entries enclose what a mask covers. UiDrawList.Draw plays the list forwards and Raycast searches
 * it backwards, so a raycast answers for the state at the last Build.
 */
using System.Numerics;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>What is drawn each frame and in which order; also answers interface raycasts.</summary>
internal sealed class RenderRegistry
{
    // Sorting with a cached comparison: sorting with a comparer object wraps it in a new delegate each call.
    private static readonly Comparison<Renderer> RendererOrder = new RendererComparer().Compare;
    /// <summary>
    /// Reused from frame to frame to avoid allocation, and emptied after drawing so it holds no
    /// renderer in between.
    /// </summary>
    private readonly List<Renderer> _sorted = new(256);
    private long _sequence;

    public List<Camera> Cameras { get; } = [];

    public List<Renderer> Renderers { get; } = new(256);

    public List<SpriteMask> SpriteMasks { get; } = [];

    public List<Canvas> Canvases { get; } = [];

    public UiDrawList Ui { get; } = new();

    /// <summary>
    /// Cameras add themselves on enabling, so the one enabled earliest leads; a camera switched off
    /// and on again goes to the end.
    /// </summary>
    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    /// <summary>
    /// A renderer gets a fresh number each time it is added, so it then draws after its equals in
    /// order and depth.
    /// </summary>
    public void AddRenderer(Renderer r)
    {
        r.Sequence = ++_sequence;
        Renderers.Add(r);
    }

    public long NextSequence() => ++_sequence;

    public void Draw(IRenderer renderer)
    {
        // Without a camera the world is left out, but the interface is still drawn, on black.
        var camera = MainCamera;
        renderer.BeginFrame(camera?.BackgroundColor ?? Color.Black);
        if (camera is not null)
        {
            DrawWorld(renderer, camera);
        }

        Ui.Build(Canvases);
        Ui.Draw(renderer);
    }

    private void DrawWorld(IRenderer renderer, Camera camera)
    {
        _sorted.Clear();
        _sorted.AddRange(Renderers);
        foreach (var r in _sorted)
        {
            // Stored before sorting, because WorldZ climbs the parents and would otherwise be
            // computed again in each comparison.
            r.SortDepth = r.Transform.WorldZ;
        }

        _sorted.Sort(RendererOrder);
        // Neighbours that want the mask share one BeginMask. For the run plain, masked, masked,
        // plain the mask opens before the second renderer and closes before the fourth. If no
        // shape can be had, the renderer is drawn unmasked and the next one tries again.
        var masking = false;
        var mask = SpriteMasks.Count > 0 ? SpriteMasks[0] : null;
        foreach (var r in _sorted)
        {
            var wantsMask = r.MaskInteraction != MaskInteraction.None && mask is not null;
            if (wantsMask && !masking && mask!.TryGetShape(camera, out var shape))
            {
                renderer.BeginMask(shape, showShape: false);
                masking = true;
            }
            else if (!wantsMask && masking)
            {
                renderer.EndMask();
                masking = false;
            }

            r.Draw(renderer, camera);
        }

        if (masking)
        {
            renderer.EndMask();
        }

        _sorted.Clear();
    }

    private sealed class RendererComparer : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            var c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            // The operands are swapped so that larger z, which is farther away, comes first: depth
            // 10 is drawn before depth 2. The sequence settles ties, as List.Sort does not keep
            // equal items in order.
            c = b.SortDepth.CompareTo(a.SortDepth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}

/// <summary>The interface graphics of one frame in draw order, with masks and group state.</summary>
internal sealed class UiDrawList
{
    private readonly List<Entry> _entries = new(512);
    private readonly List<Group> _groups = new(64);
    private static readonly Comparison<Group> GroupOrder = new GroupComparer().Compare;

    public void Build(List<Canvas> canvases)
    {
        _entries.Clear();
        _groups.Clear();
        var seq = 0;
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas)
            {
                // The factor leaves room for nested canvases behind their root: sequence 3 gives
                // key 300000, and a nested canvas numbered 1 gets 300001. This holds while the
                // running number stays below 100000.
                _groups.Add(new Group(canvas, canvas.SortingOrder, canvas.Sequence * 100000L));
            }
        }

        // Nested canvases with their own sorting become groups of their own, found in hierarchy order.
        var roots = _groups.Count;
        // Bounded by the number of roots, because CollectNested appends to the same list.
        for (var g = 0; g < roots; g++)
        {
            CollectNested(_groups[g].Canvas.Transform, _groups[g].Key, ref seq);
        }

        _groups.Sort(GroupOrder);
        foreach (var group in _groups)
        {
            var alpha = 1f;
            var blocks = true;
            Mask? mask = null;
            // A nested group is walked apart from its ancestors, so their effect is gathered here:
            // alphas multiply (0.5 and 0.5 give 0.25), one non-blocking group turns off blocking,
            // and the nearest mask wins.
            for (var t = group.Canvas.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } cg)
                {
                    alpha *= cg.Alpha;
                    blocks &= cg.BlocksRaycasts;
                }

                mask ??= t.GameObject.GetComponent<Mask>() is { IsActiveAndEnabled: true } m ? m : null;
            }

            var raycaster = group.Canvas.RootCanvas.GetComponent<GraphicRaycaster>();
            var canRaycast = raycaster is { IsActiveAndEnabled: true };
            if (mask is not null)
            {
                // Opens the mask again, since this group is drawn outside the mask's own pair of
                // entries. Blocks is false, so Raycast passes over this repeat.
                _entries.Add(new Entry(EntryKind.BeginMask, mask.Graphic, 1f, false, mask, canRaycast));
            }

            Walk(group.Canvas.Transform, group.Canvas, alpha, blocks, mask, canRaycast);
            if (mask is not null)
            {
                _entries.Add(new Entry(EntryKind.EndMask, null, 1f, false, mask, canRaycast));
            }
        }
    }

    private void CollectNested(Transform t, long rootKey, ref int seq)
    {
        foreach (var child in t.ChildList)
        {
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (child.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
            {
                _groups.Add(new Group(nested, nested.SortingOrder, rootKey + (++seq)));
            }

            // Goes on below a nested canvas too, so canvases nested deeper also become groups,
            // numbered after the ones above them.
            CollectNested(child, rootKey, ref seq);
        }
    }

    private void Walk(Transform t, Canvas groupCanvas, float alpha, bool blocks, Mask? mask, bool canRaycast)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        // Such a canvas has a group of its own; walking on would list its graphics twice.
        if (t != groupCanvas.Transform && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true })
        {
            return;
        }

        // These are this call's own copies, so the change reaches the subtree but not the
        // siblings.
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } cg)
        {
            alpha *= cg.Alpha;
            blocks &= cg.BlocksRaycasts;
        }

        var graphic = go.GetComponent<Graphic>();
        // A mask takes its shape from the graphic beside it, so without one it is ignored.
        var ownMask = go.GetComponent<Mask>() is { IsActiveAndEnabled: true } m && graphic is not null ? m : null;
        if (ownMask is not null)
        {
            // The mask's graphic gets no Graphic entry; Draw shows it, if wanted, through the
            // BeginMask call.
            _entries.Add(new Entry(EntryKind.BeginMask, graphic, alpha, blocks, ownMask, canRaycast));
        }
        else if (graphic is { IsActiveAndEnabled: true })
        {
            _entries.Add(new Entry(EntryKind.Graphic, graphic, alpha, blocks, mask, canRaycast));
        }

        var inner = ownMask ?? mask;
        foreach (var child in t.ChildList)
        {
            Walk(child, groupCanvas, alpha, blocks, inner, canRaycast);
        }

        if (ownMask is not null)
        {
            _entries.Add(new Entry(EntryKind.EndMask, null, alpha, blocks, ownMask, canRaycast));
        }
    }

    public void Draw(IRenderer renderer)
    {
        foreach (var e in _entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Graphic:
                    e.Graphic!.DrawGraphic(renderer, e.Alpha, e.Mask is null ? MaskInteraction.None : e.Graphic.MaskInteraction);
                    break;
                case EntryKind.BeginMask:
                    if (e.Graphic is not null && e.Graphic.TryGetQuad(e.Alpha, out var shape))
                    {
                        renderer.BeginMask(shape, e.MaskOwner!.ShowMaskGraphic && e.Graphic.IsActiveAndEnabled);
                    }
                    else
                    {
                        // Still opens a mask, with an empty shape, so that the EndMask entry that
                        // follows has its partner.
                        renderer.BeginMask(default, false);
                    }

                    break;
                case EntryKind.EndMask:
                    renderer.EndMask();
                    break;
            }
        }
    }

    /// <summary>The topmost raycast target under the screen point (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Later entries are drawn on top, so the first hit from the end is the topmost.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Kind == EntryKind.EndMask || e.Graphic is null || !e.CanRaycast || !e.Blocks)
            {
                continue;
            }

            var g = e.Graphic;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || !g.RectTransform.ContainsScreenPoint(screenPoint))
            {
                continue;
            }

            // A BeginMask entry carries its own mask, so the one that clips its graphic has to be
            // looked up further out.
            var outerMask = e.Kind == EntryKind.BeginMask ? FindOuterMask(i) : e.Mask;
            if (outerMask?.Graphic is { } maskGraphic)
            {
                var inside = maskGraphic.RectTransform.ContainsScreenPoint(screenPoint);
                // Equal means hidden: inside the mask for a graphic visible outside, or outside it
                // for any other graphic. The search then goes on to what lies beneath.
                if (inside == (g.MaskInteraction == MaskInteraction.VisibleOutside))
                {
                    continue;
                }
            }

            return g.GameObject;
        }

        return null;
    }

    private Mask? FindOuterMask(int index) => _entries[index].MaskOwner?.GameObject.Transform.Parent?.GameObject.GetComponentInParent<Mask>();

    public int Count => _entries.Count;

    private enum EntryKind
    {
        Graphic,
        BeginMask,
        EndMask,
    }

    /// <summary>
    /// The meaning of Mask depends on Kind: for a Graphic entry it is the nearest enclosing mask or
    /// null, for the other two the mask being opened or closed.
    /// </summary>
    private readonly record struct Entry(EntryKind Kind, Graphic? Graphic, float Alpha, bool Blocks, Mask? Mask, bool CanRaycast)
    {
        public Mask? MaskOwner => Mask;
    }

    private readonly record struct Group(Canvas Canvas, int Order, long Key);

    private sealed class GroupComparer : IComparer<Group>
    {
        public int Compare(Group a, Group b)
        {
            // Lower sorting orders are drawn first; within one order the key puts a root before
            // its nested canvases.
            var c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Key.CompareTo(b.Key);
        }
    }
}
