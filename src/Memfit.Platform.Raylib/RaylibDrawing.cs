using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Raylib_cs;
using Color = Memfit.Platform.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

// The engine has types of the same names; inside this layer these names mean raylib's.
using Font = Raylib_cs.Font;
using Shader = Raylib_cs.Shader;

/// <summary>
/// Draws the frame: textured quads with tint, rotation and pivot, text, masks that keep what is
/// inside or outside a shape, shader materials, render targets and the end-of-frame capture.
/// All coordinates are screen pixels, y down, rotation in degrees clockwise. Draws go out in the
/// order they are made; sorting is the caller's. Main thread only, between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibDrawing : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly RaylibShader _maskedShader;
    private readonly int _maskTextureLoc;
    private readonly int _maskUvLoc;
    private readonly int _maskCenterLoc;
    private readonly int _maskHalfSizeLoc;
    private readonly int _maskAxisLoc;
    private readonly int _maskInsideLoc;

    private RaylibShader? _activeShader;
    private RaylibMaterial? _activeMaterial;
    private int _activeMaterialVersion;
    private int _activeMaskVersion = -1;
    private int _maskVersion;
    private MaskState _mask;
    private bool _hasMask;

    // A mask shrunk to nothing: what must be inside it is not drawn, what must be outside is not clipped.
    private bool _maskEmpty;
    private bool _activeMaskInside;
    private RaylibTexture? _activeMaskTexture;
    private RaylibRenderTarget? _target;

    public RaylibDrawing(GameFont font)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        WhiteTexture = RaylibTexture.FromImage(Solid(4, 4), smooth: false);
        CircleTexture = RaylibTexture.FromImage(Disc(256));
        _maskedShader = RaylibShader.Compile("mask", ShaderSources.Vertex, ShaderSources.Masked);
        _maskTextureLoc = _maskedShader.Location("maskTexture");
        _maskUvLoc = _maskedShader.Location("maskUv");
        _maskCenterLoc = _maskedShader.Location("maskCenter");
        _maskHalfSizeLoc = _maskedShader.Location("maskHalfSize");
        _maskAxisLoc = _maskedShader.Location("maskAxis");
        _maskInsideLoc = _maskedShader.Location("maskInside");
    }

    public GameFont Font { get; }

    /// <summary>Plain white, for colour quads and rectangular masks.</summary>
    public RaylibTexture WhiteTexture { get; }

    /// <summary>A filled circle, for round masks and cut-outs.</summary>
    public RaylibTexture CircleTexture { get; }

    /// <summary>Size of what is drawn into now: the window, or the render target being filled.</summary>
    public int Width => _target?.Width ?? RL.GetRenderWidth();

    public int Height => _target?.Height ?? RL.GetRenderHeight();

    public bool HasMask => _hasMask;

    /// <summary>Quads and texts drawn this frame, and the batches sent early for a change of shader or uniforms.</summary>
    public int DrawsThisFrame { get; private set; }

    public int FlushesThisFrame { get; private set; }

    /// <summary>The same for the last finished frame.</summary>
    public (int Draws, int Flushes) LastFrameStats { get; private set; }

    /// <summary>
    /// Sets the frame's drawing state: colours blend over, alpha adds up towards one, so what is
    /// drawn over an opaque background stays opaque (a capture of it covers fully) and a
    /// transparent target composes correctly. Called at the start of every frame.
    /// </summary>
    public void BeginFrame()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void Clear(Color color)
    {
        RL.ClearBackground(ToRaylib(color));
    }

    /// <summary>
    /// Draws a texture region. <paramref name="position"/> is where the pivot lands; the pivot is a
    /// fraction of the size (0,0 top-left, 0.5,0.5 centre); rotation turns about the pivot. A
    /// negative size flips that axis. A null source is the whole texture.
    /// </summary>
    public void DrawTexture(
        RaylibTexture texture,
        Vector2 position,
        Vector2 size,
        Vector2 pivot,
        float rotationDegrees,
        Color tint,
        RectangleF? source = null,
        RaylibMaterial? material = null,
        MaskInteraction mask = MaskInteraction.None)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDisposed || tint.A <= 0f)
        {
            return;
        }

        // raylib flips a region given a negative width or height; rows of a drawn-into target
        // are stored bottom first, so its regions are read from the other end and flipped.
        var src = source ?? new RectangleF(0, 0, texture.Width, texture.Height);
        var flipX = size.X < 0;
        var flipY = (size.Y < 0) != texture.FlipY;
        size = Vector2.Abs(size);
        if (texture.FlipY)
        {
            src = src with { Y = texture.Height - src.Y - src.Height };
        }

        src = src with { Width = flipX ? -src.Width : src.Width, Height = flipY ? -src.Height : src.Height };

        if (_hasMask && _maskEmpty && mask != MaskInteraction.None)
        {
            if (mask == MaskInteraction.VisibleInside)
            {
                return;
            }

            mask = MaskInteraction.None;
        }

        DrawsThisFrame++;
        Select(material, mask);
        var dest = new Rectangle(position.X, position.Y, size.X, size.Y);
        RL.DrawTexturePro(
            texture.Texture,
            new Rectangle(src.X, src.Y, src.Width, src.Height),
            dest,
            new Vector2(size.X * pivot.X, size.Y * pivot.Y),
            rotationDegrees,
            ToRaylib(tint));
    }

    /// <summary>A filled rectangle, optionally rotated about its pivot.</summary>
    public void DrawRectangle(Vector2 position, Vector2 size, Vector2 pivot, float rotationDegrees, Color color, MaskInteraction mask = MaskInteraction.None) =>
        DrawTexture(WhiteTexture, position, size, pivot, rotationDegrees, color, mask: mask);

    /// <summary>Text with its top-left corner at the point, <paramref name="size"/> pixels high per line.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, float spacing = 0f, MaskInteraction mask = MaskInteraction.None, GameFont? font = null, float rotationDegrees = 0f)
    {
        if (text.IsEmpty || color.A <= 0f)
        {
            return;
        }

        if (_hasMask && _maskEmpty && mask != MaskInteraction.None)
        {
            if (mask == MaskInteraction.VisibleInside)
            {
                return;
            }

            mask = MaskInteraction.None;
        }

        DrawsThisFrame++;
        Select(null, mask);
        font ??= Font;
        if (rotationDegrees == 0f)
        {
            font.Draw(text, topLeft, size, ToRaylib(color), spacing);
            return;
        }

        // Turned about its top-left corner; a mask still tests the unturned position.
        Rlgl.PushMatrix();
        Rlgl.Translatef(topLeft.X, topLeft.Y, 0f);
        Rlgl.Rotatef(rotationDegrees, 0f, 0f, 1f);
        font.Draw(text, Vector2.Zero, size, ToRaylib(color), spacing);
        Rlgl.PopMatrix();
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, float spacing = 0f) => Font.Measure(text, size, spacing);

    /// <summary>
    /// Sets the mask until <see cref="EndMask"/>: the opaque part of <paramref name="shape"/>
    /// stretched over a quad placed like <see cref="DrawTexture"/>; a null shape is the whole quad
    /// (a rectangle). Draws marked <see cref="MaskInteraction.VisibleInside"/> then appear only
    /// inside it, <see cref="MaskInteraction.VisibleOutside"/> only outside; unmarked draws and
    /// draws with a material are not clipped. A new mask replaces the old one.
    /// </summary>
    public void BeginMask(RaylibTexture? shape, Vector2 position, Vector2 size, Vector2 pivot, float rotationDegrees, RectangleF? source = null)
    {
        var texture = shape is { IsDisposed: false } ? shape : WhiteTexture;
        var src = source ?? new RectangleF(0, 0, texture.Width, texture.Height);
        var radians = rotationDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);

        // The quad's centre: from the pivot, back by the pivot's offset turned with the quad.
        var offset = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        var centre = position + new Vector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
        float u0 = src.X / texture.Width, v0 = src.Y / texture.Height;
        float u1 = (src.X + src.Width) / texture.Width, v1 = (src.Y + src.Height) / texture.Height;
        if (texture.FlipY)
        {
            (v0, v1) = (1f - v0, 1f - v1);
        }

        _hasMask = true;
        _maskEmpty = Math.Abs(size.X) < 0.5f || Math.Abs(size.Y) < 0.5f;
        _mask = new MaskState(
            texture,
            new Vector4(u0, v0, u1, v1),
            centre,
            new Vector2(Math.Max(Math.Abs(size.X) * 0.5f, 1e-3f), Math.Max(Math.Abs(size.Y) * 0.5f, 1e-3f)),
            new Vector2(cos, sin));
        _maskVersion++;
    }

    public void EndMask()
    {
        if (!_hasMask)
        {
            return;
        }

        _hasMask = false;
        _mask = default;
        _maskVersion++;
    }

    /// <summary>Sends the drawing so far to the GPU and returns to plain drawing.</summary>
    public void Flush()
    {
        FlushesThisFrame++;
        if (_activeShader is not null)
        {
            RebindSamplers();
            RL.EndShaderMode();
            _activeShader = null;
            _activeMaterial = null;
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>Until <see cref="EndTarget"/>, drawing goes into the target instead of the window.</summary>
    public void BeginTarget(RaylibRenderTarget target, Color? clear = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Flush();
        if (_target is not null)
        {
            RL.EndTextureMode();
        }

        _target = target;
        RL.BeginTextureMode(target.Target);
        target.DrawnFlipped = true;
        if (clear is { } c)
        {
            RL.ClearBackground(ToRaylib(c));
        }
    }

    public void EndTarget()
    {
        if (_target is null)
        {
            return;
        }

        Flush();
        RL.EndTextureMode();
        _target = null;
    }

    /// <summary>What has been drawn to the window this frame, centred in a square texture; see <see cref="ScreenCapture.CaptureSquare"/>.</summary>
    public RaylibRenderTarget CaptureSquare(RaylibRenderTarget? reuse = null)
    {
        EndTarget();
        Flush();
        return ScreenCapture.CaptureSquare(reuse);
    }

    /// <summary>What has been drawn to the window this frame, at the window's size; see <see cref="ScreenCapture.Capture"/>.</summary>
    public RaylibRenderTarget Capture(RaylibRenderTarget? reuse = null)
    {
        EndTarget();
        Flush();
        return ScreenCapture.Capture(reuse);
    }

    /// <summary>Closes the frame's drawing state; masks left open are dropped.</summary>
    public void EndFrame()
    {
        EndTarget();
        Flush();
        EndMask();
        LastFrameStats = (DrawsThisFrame, FlushesThisFrame);
        DrawsThisFrame = 0;
        FlushesThisFrame = 0;
    }

    public void Dispose()
    {
        _maskedShader.Dispose();
        CircleTexture.Dispose();
        WhiteTexture.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static PixelImage Solid(int w, int h)
    {
        var image = new PixelImage(w, h);
        Array.Fill(image.Pixels, (byte)255);
        return image;
    }

    private static PixelImage Disc(int side)
    {
        var image = new PixelImage(side, side);
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                var a = Math.Clamp(r - d, 0f, 1f);
                image.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }

        return image;
    }

    /// <summary>Makes the right program active for the next draw and sends what changed.</summary>
    private void Select(RaylibMaterial? material, MaskInteraction interaction)
    {
        var masked = _hasMask && material is null && interaction != MaskInteraction.None;
        var shader = material?.Shader ?? (masked ? _maskedShader : null);
        if (!ReferenceEquals(shader, _activeShader))
        {
            Flush();
            if (shader is not null)
            {
                RL.BeginShaderMode(shader.Shader);
                _activeShader = shader;
                _activeMaterial = null;
                _activeMaskVersion = -1;
            }
        }

        if (material is not null)
        {
            if (!ReferenceEquals(material, _activeMaterial) || material.Version != _activeMaterialVersion)
            {
                // Uniforms are not batched: what is queued must go out with the old values.
                RebindSamplers();
                Rlgl.DrawRenderBatchActive();
                material.ApplyFloats();
                _activeMaterial = material;
                _activeMaterialVersion = material.Version;
            }

            material.ApplyTextures();
        }
        else if (masked)
        {
            var m = _mask;
            var inside = interaction == MaskInteraction.VisibleInside;
            if (_activeMaskVersion != _maskVersion || _activeMaskInside != inside)
            {
                RebindSamplers();
                Rlgl.DrawRenderBatchActive();
                _maskedShader.SetVec4(_maskUvLoc, m.Uv.X, m.Uv.Y, m.Uv.Z, m.Uv.W);
                _maskedShader.SetVec2(_maskCenterLoc, m.Centre.X, m.Centre.Y);
                _maskedShader.SetVec2(_maskHalfSizeLoc, m.HalfSize.X, m.HalfSize.Y);
                _maskedShader.SetVec2(_maskAxisLoc, m.Axis.X, m.Axis.Y);
                _maskedShader.SetFloat(_maskInsideLoc, inside ? 1f : 0f);
                _activeMaskVersion = _maskVersion;
                _activeMaskInside = inside;
                _activeMaskTexture = m.Texture;
            }

            _maskedShader.SetTexture(_maskTextureLoc, m.Texture.Texture);
        }
    }

    // raylib forgets extra samplers at every flush; the queued draws still need theirs.
    private void RebindSamplers()
    {
        if (_activeMaterial is not null)
        {
            _activeMaterial.ApplyTextures();
        }
        else if (ReferenceEquals(_activeShader, _maskedShader) && _activeMaskTexture is { IsDisposed: false } t)
        {
            _maskedShader.SetTexture(_maskTextureLoc, t.Texture);
        }
    }

    private readonly record struct MaskState(RaylibTexture Texture, Vector4 Uv, Vector2 Centre, Vector2 HalfSize, Vector2 Axis);
}

/// <summary>A rectangle in texture pixels.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
