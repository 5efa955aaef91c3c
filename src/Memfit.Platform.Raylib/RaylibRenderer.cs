using System.Numerics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Memfit.Platform.Engine.Backends;
using Raylib_cs;
using Color = Memfit.Platform.Core.Color;
using Font = Memfit.Platform.Engine.Graphics.Font;
using Material = Memfit.Platform.Engine.Graphics.Material;
using RL = Raylib_cs.Raylib;
using Shader = Memfit.Platform.Engine.Graphics.Shader;

namespace Memfit.Platform.Raylib;

/// <summary>
/// The engine's renderer on raylib. Textures, fonts and shaders are made on the GPU the first
/// time a draw meets them and kept in their <c>BackendHandle</c>; materials keep a GPU-side twin
/// that is refreshed when their version changes. Main thread only.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly RaylibDrawing _draw;
    private readonly ConditionalWeakTable<Material, RaylibMaterial> _materials = [];
    private readonly ConditionalWeakTable<Material, VersionBox> _materialVersions = [];
    private readonly GameFont _builtIn;

    // Released targets kept for the next one of their size: a transition makes two each time.
    private readonly Dictionary<(int, int), Stack<RaylibRenderTarget>> _spareTargets = [];
    private const int SparesPerSize = 2;

    // Captures of this frame not yet copied out of the screen. A transition copies its capture
    // into a square and releases it at once; copying straight from the screen saves a pass.
    // Whatever is still pending when the frame ends is filled then, before the frame goes.
    private readonly List<RaylibRenderTarget> _pendingCaptures = [];
    private bool _drawing;

    // Textures uploaded at the detail of the screen's height, and the height they were matched to.
    private readonly List<WeakReference<Texture>> _detailed = [];
    private int _detailHeight;

    // A spare target not taken again within this many frames is let go of.
    private const int SpareFrames = 300;
    private readonly List<(RaylibRenderTarget Target, long Kept)> _spareAges = [];
    private long _frames;

    // Collections: what was allocated by the last frame and since the last full collection, and
    // how many frames in a row have allocated next to nothing.
    private const long CollectAfterBytes = 4L << 20;
    private const long SettledBytesPerFrame = 64L << 10;
    private const int SettledFrames = 120;
    private long _allocatedBefore;
    private long _allocatedAtCollection;
    private int _fullCollections = GC.CollectionCount(2);
    private int _settled;

    public RaylibRenderer(RaylibDrawing drawing)
    {
        _draw = drawing ?? throw new ArgumentNullException(nameof(drawing));
        _builtIn = GameFont.LoadFile(null);
    }

    // A minimised window may report no pixels; the engine divides by these.
    public int ScreenWidth => Math.Max(1, RL.GetRenderWidth());

    public int ScreenHeight => Math.Max(1, RL.GetRenderHeight());

    public RaylibDrawing Drawing => _draw;

    /// <summary>When set, the next presented frame is also written to this PNG path, then it is cleared.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>When set, the next presented frame is read back into <see cref="LastReadBack"/> (for tests), then it is cleared.</summary>
    public bool ReadBackNextFrame { get; set; }

    public PixelImage? LastReadBack { get; private set; }

    public void BeginFrame(Color clear)
    {
        CollectOnceSettled();
        DropIdleSpares();
        MatchDetailToScreen();

        if (!_drawing)
        {
            RL.BeginDrawing();
            _draw.BeginFrame();
            _drawing = true;
        }

        _draw.Clear(clear);
    }

    public void EndFrame()
    {
        if (!_drawing)
        {
            RL.BeginDrawing();
        }

        _draw.EndFrame();
        for (var i = _pendingCaptures.Count - 1; i >= 0; i--)
        {
            Fill(_pendingCaptures[i]);
        }

        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            ScreenCapture.SavePng(path);
        }

        if (ReadBackNextFrame)
        {
            ReadBackNextFrame = false;
            LastReadBack = ScreenCapture.ReadScreen();
        }

        RL.EndDrawing();
        _drawing = false;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        var texture = quad.Texture is null ? _draw.WhiteTexture : Resolve(quad.Texture);
        if (texture is null)
        {
            return;
        }

        var size = new Vector2(quad.FlipX ? -quad.Size.X : quad.Size.X, quad.FlipY ? -quad.Size.Y : quad.Size.Y);
        var source = quad.Texture is null ? null : SourceIn(texture, quad.Texture, quad.SourceRect);
        var material = quad.Material is { } m ? MaterialFor(m) : null;
        _draw.DrawTexture(texture, quad.Position, size, quad.Pivot, quad.Rotation, quad.Tint, source, material, quad.Mask);
    }

    public void DrawText(in TextDraw text)
    {
        if (string.IsNullOrEmpty(text.Text))
        {
            return;
        }

        _draw.DrawText(text.Text, text.Position, text.FontSize, text.Color, 0f, text.Mask, FontFor(text.Font), text.Rotation);
    }

    public Vector2 MeasureText(Font? font, string text, float fontSize) =>
        string.IsNullOrEmpty(text) ? Vector2.Zero : FontFor(font).Measure(text, fontSize);

    public void BeginMask(in QuadDraw shape, bool showShape)
    {
        if (showShape)
        {
            DrawQuad(shape with { Mask = MaskInteraction.None });
        }

        var texture = shape.Texture is null ? null : Resolve(shape.Texture);
        var source = texture is null ? null : SourceIn(texture, shape.Texture!, shape.SourceRect);
        _draw.BeginMask(texture, shape.Position, shape.Size, shape.Pivot, shape.Rotation, source);
    }

    public void EndMask() => _draw.EndMask();

    public Texture CaptureScreen()
    {
        _draw.Flush();
        int w = Math.Max(1, ScreenWidth), h = Math.Max(1, ScreenHeight);
        var target = Spare(w, h) ?? new RaylibRenderTarget(w, h);
        _pendingCaptures.Add(target);
        return new Texture(target.Width, target.Height, "capture", isRenderTarget: false) { BackendHandle = target };
    }

    public Texture CreateRenderTarget(int width, int height)
    {
        _draw.Flush();
        var target = Spare(width, height);
        if (target is null)
        {
            target = new RaylibRenderTarget(width, height);
        }
        else
        {
            target.Clear();
        }

        return new Texture(width, height, "target", isRenderTarget: true) { BackendHandle = target };
    }

    public void CopyTexture(Texture source, Texture target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (target.BackendHandle is not RaylibRenderTarget into)
        {
            return;
        }

        if (source.BackendHandle is RaylibRenderTarget capture && _pendingCaptures.Contains(capture))
        {
            _draw.Flush();
            ScreenCapture.CopyScreen(into, x, y);
            return;
        }

        if (Resolve(source) is not { } from)
        {
            return;
        }

        _draw.Flush();
        ScreenCapture.Copy(from, into, x, y);
    }

    public void ReleaseTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        switch (texture.BackendHandle)
        {
            case RaylibRenderTarget target:
                _draw.Flush();
                _pendingCaptures.Remove(target);
                Keep(target);
                break;
            case RaylibTexture t:
                _draw.Flush();
                t.Dispose();
                break;
        }

        texture.BackendHandle = null;
    }

    /// <summary>
    /// Uploads a texture now rather than at its first draw, so a big picture (a scenery) does not
    /// stall the frame that first shows it. Call at start-up, with the window open.
    /// </summary>
    public void Preload(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Resolve(texture);
    }

    /// <summary>A source rectangle in the picture's full-size pixels, in the pixels of its GPU copy (which may be reduced); null for the whole.</summary>
    private static RectangleF? SourceIn(RaylibTexture uploaded, Texture texture, Rect rect)
    {
        if (rect.Width == 0 || rect.Height == 0)
        {
            return null;
        }

        if (uploaded.Width == texture.Width && uploaded.Height == texture.Height)
        {
            return new RectangleF(rect.X, rect.Y, rect.Width, rect.Height);
        }

        var kx = uploaded.Width / (float)texture.Width;
        var ky = uploaded.Height / (float)texture.Height;
        return new RectangleF(rect.X * kx, rect.Y * ky, rect.Width * kx, rect.Height * ky);
    }

    // True when a texture may be kept at half its resolution on a screen of this height.
    private static bool Halves(Texture texture, int screenHeight) =>
        texture.FullDetailScreenHeight > 0 && 2 * screenHeight <= texture.FullDetailScreenHeight;

    /// <summary>
    /// A window grown past the height its reduced pictures suit (or shrunk below it) lets go of
    /// their GPU copies, so they are uploaded again at the detail now drawn.
    /// </summary>
    private void MatchDetailToScreen()
    {
        var height = ScreenHeight;
        if (height == _detailHeight)
        {
            return;
        }

        _detailHeight = height;
        for (var i = _detailed.Count - 1; i >= 0; i--)
        {
            if (!_detailed[i].TryGetTarget(out var texture) || texture.IsReleased || texture.BackendHandle is not RaylibTexture uploaded)
            {
                _detailed.RemoveAt(i);
                continue;
            }

            if (Halves(texture, height) != (uploaded.Width < texture.Width) && texture.Repaint is not null)
            {
                _detailed.RemoveAt(i);
                texture.Unload();
            }
        }
    }

    /// <summary>The GPU texture of an engine texture, uploading its picture on first use or when dirty; null when it cannot be drawn.</summary>
    internal RaylibTexture? Resolve(Texture texture)
    {
        if (texture.IsReleased)
        {
            return null;
        }

        switch (texture.BackendHandle)
        {
            case RaylibRenderTarget target:
                if (_pendingCaptures.Contains(target))
                {
                    Fill(target);
                }

                return target.IsDisposed ? null : target.Texture;
            case RaylibTexture uploaded when !texture.IsDirty:
                return uploaded.IsDisposed ? null : uploaded;
            case RaylibTexture uploaded when texture.Source is { } picture:
                texture.IsDirty = false;
                if (picture.Width == uploaded.Width && picture.Height == uploaded.Height)
                {
                    uploaded.Update(picture, texture.FreeSourceOnUpload);
                    LetGoOfSource(texture);
                    return uploaded;
                }

                _draw.Flush();
                uploaded.Dispose();
                break;
        }

        if (texture.Source is null)
        {
            texture.Repaint?.Invoke(texture);
        }

        if (texture.Source is not { } source)
        {
            return null;
        }

        RaylibTexture made;
        if (texture.FullDetailScreenHeight > 0)
        {
            // Kept at the detail the screen draws it at; a resize past that uploads it again.
            made = Halves(texture, ScreenHeight) && source.Width == texture.Width
                ? RaylibTexture.FromImage(source.Halved(), mayChange: true)
                : RaylibTexture.FromImage(source, mayChange: texture.FreeSourceOnUpload);
            _detailed.Add(new WeakReference<Texture>(texture));
        }
        else
        {
            made = RaylibTexture.FromImage(source, mayChange: texture.FreeSourceOnUpload);
        }

        texture.BackendHandle = made;
        texture.IsDirty = false;
        LetGoOfSource(texture);
        return made;
    }

    // Under a software renderer the GPU copy lives in this process too: a picture nothing reads
    // again is not kept twice.
    private void LetGoOfSource(Texture texture)
    {
        if (texture.FreeSourceOnUpload && texture.Source is { } source)
        {
            texture.Source = null;
        }
    }

    /// <summary>
    /// Loading a screen or a picture leaves its garbage behind (big pixel arrays let go of after
    /// their upload among it), and a game that allocates next to nothing per frame may not see a
    /// full collection for a long time, so that memory stays with the process. Once a few
    /// megabytes have been allocated since the last full collection and the frames have then
    /// allocated next to nothing for two seconds, one compacting collection (a few milliseconds)
    /// gives it back.
    /// </summary>
    private void CollectOnceSettled()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        _settled = allocated - _allocatedBefore > SettledBytesPerFrame ? 0 : _settled + 1;
        _allocatedBefore = allocated;
        if (GC.CollectionCount(2) != _fullCollections)
        {
            _fullCollections = GC.CollectionCount(2);
            _allocatedAtCollection = allocated;
        }

        if (_settled >= SettledFrames && allocated - _allocatedAtCollection >= CollectAfterBytes)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    /// <summary>Spare targets serve transitions that follow one another; one left idle for five seconds is let go of, and its pages given back.</summary>
    private void DropIdleSpares()
    {
        _frames++;
        var dropped = false;
        for (var i = _spareAges.Count - 1; i >= 0; i--)
        {
            var (target, kept) = _spareAges[i];
            if (target.IsDisposed || !IsSpare(target))
            {
                _spareAges.RemoveAt(i);
            }
            else if (_frames - kept > SpareFrames)
            {
                _spareAges.RemoveAt(i);
                var stack = _spareTargets[(target.Width, target.Height)];
                _spareTargets[(target.Width, target.Height)] = new Stack<RaylibRenderTarget>(stack.Where(t => t != target).Reverse());
                target.Dispose();
                dropped = true;
            }
        }

        // A freed target stays in the C library's heap until it is trimmed. The trim walks the
        // whole heap while the frames allocate, so it runs on a worker, once for the targets
        // dropped in this frame, and not after every settled collection (which a run of
        // transitions meets often).
        if (dropped)
        {
            ThreadPool.QueueUserWorkItem(static _ => NativeHeap.GiveBackFreePages());
        }
    }

    private bool IsSpare(RaylibRenderTarget target) =>
        _spareTargets.TryGetValue((target.Width, target.Height), out var stack) && stack.Contains(target);

    /// <summary>Copies the screen into a pending capture now.</summary>
    private void Fill(RaylibRenderTarget capture)
    {
        _pendingCaptures.Remove(capture);
        _draw.Flush();
        ScreenCapture.CopyScreen(capture, 0, 0);
    }

    private RaylibRenderTarget? Spare(int width, int height) =>
        _spareTargets.TryGetValue((width, height), out var stack) && stack.TryPop(out var target) ? target : null;

    private void Keep(RaylibRenderTarget target)
    {
        if (target.IsDisposed)
        {
            return;
        }

        if (!_spareTargets.TryGetValue((target.Width, target.Height), out var stack))
        {
            stack = new Stack<RaylibRenderTarget>();
            _spareTargets[(target.Width, target.Height)] = stack;
        }

        if (stack.Count < SparesPerSize)
        {
            stack.Push(target);
            _spareAges.Add((target, _frames));
        }
        else
        {
            target.Dispose();
        }
    }

    private GameFont FontFor(Font? font)
    {
        font ??= Font.Default;
        if (font.BackendHandle is GameFont loaded)
        {
            return loaded;
        }

        if (font.Path is null)
        {
            font.BackendHandle = _builtIn;
            return _builtIn;
        }

        if (font.Path == _draw.Font.SourcePath && font.CodePoints.All(c => _draw.Font.HasGlyph(c)))
        {
            font.BackendHandle = _draw.Font;
            return _draw.Font;
        }

        var made = GameFont.LoadFile(font.Path, GameFont.DefaultBaseSize, font.CodePoints.Select(c => (int)c));
        if (made.IsFallback)
        {
            Debug.LogWarning($"Font '{font.Name}' could not be loaded from {font.Path}; using the built-in font.");
        }

        font.BackendHandle = made;
        return made;
    }

    private RaylibMaterial? MaterialFor(Material material)
    {
        if (ShaderFor(material.Shader) is not { } shader)
        {
            return null;
        }

        if (!_materials.TryGetValue(material, out var twin) || !ReferenceEquals(twin.Shader, shader))
        {
            twin = new RaylibMaterial(shader);
            _materials.AddOrUpdate(material, twin);
            _materialVersions.AddOrUpdate(material, new VersionBox { Version = -1 });
        }

        _materialVersions.TryGetValue(material, out var synced);
        if (synced!.Version != material.Version)
        {
            for (var i = 0; i < material.FloatCount; i++)
            {
                twin.SetFloat(material.GetFloatName(i), material.GetFloatAt(i));
            }

            synced.Version = material.Version;
        }

        // Textures are looked at every draw: one may have been uploaded or released since.
        for (var i = 0; i < material.TextureCount; i++)
        {
            var t = material.GetTextureAt(i);
            twin.SetTexture(material.GetTextureName(i), t is null ? null : Resolve(t));
        }

        return twin;
    }

    private static RaylibShader? ShaderFor(Shader? shader)
    {
        if (shader is null)
        {
            return null;
        }

        switch (shader.BackendHandle)
        {
            case RaylibShader compiled:
                return compiled;
            case FailedShader:
                return null;
        }

        if (shader.FragmentSource is null)
        {
            shader.BackendHandle = FailedShader.Instance;
            return null;
        }

        try
        {
            var compiled = RaylibShader.Compile(shader.Name, ShaderSources.Vertex, shader.FragmentSource);
            shader.BackendHandle = compiled;
            return compiled;
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning(e.Message + " Drawing without it.");
            shader.BackendHandle = FailedShader.Instance;
            return null;
        }
    }

    private sealed class VersionBox
    {
        public int Version;
    }

    private sealed class FailedShader
    {
        public static readonly FailedShader Instance = new();
    }
}
