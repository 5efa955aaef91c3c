using System.Numerics;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Engine.Headless;

/// <summary>
/// A renderer without a window. It can keep the draws of the last frame so tests can assert what
/// was shown; captures and render targets are blank textures of the right size.
/// </summary>
public sealed class HeadlessRenderer(int width = 1080, int height = 1920) : IRenderer
{
    private readonly List<DrawRecord> _building = [];
    private List<DrawRecord> _lastFrame = [];

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    /// <summary>Keep a record of each frame's draws (off by default to stay allocation-free).</summary>
    public bool Record { get; set; }

    /// <summary>The draws of the last presented frame, in order (when <see cref="Record"/> is on).</summary>
    public IReadOnlyList<DrawRecord> LastFrame => _lastFrame;

    /// <summary>The texts drawn in the last recorded frame, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (var d in _lastFrame)
        {
            if (d.Kind == DrawKind.Text)
            {
                texts.Add(d.Text.Text);
            }
        }

        return texts;
    }

    public int CaptureCount { get; private set; }

    public int ReleasedTextures { get; private set; }

    /// <summary>Approximate text size: each character 0.5 of the size wide, lines 1.2 high.</summary>
    public Vector2 MeasureText(Font? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            longest = Math.Max(longest, ++current);
        }

        return new Vector2(longest * fontSize * 0.5f, lines * fontSize * 1.2f);
    }

    public void BeginFrame(Color clear) => _building.Clear();

    public void EndFrame()
    {
        if (Record)
        {
            _lastFrame = [.. _building];
        }
    }

    public void DrawQuad(in QuadDraw quad)
    {
        if (Record)
        {
            _building.Add(new DrawRecord(DrawKind.Quad, quad, default));
        }
    }

    public void DrawText(in TextDraw text)
    {
        if (Record)
        {
            _building.Add(new DrawRecord(DrawKind.Text, default, text));
        }
    }

    public void BeginMask(in QuadDraw shape, bool showShape)
    {
        if (Record)
        {
            _building.Add(new DrawRecord(DrawKind.BeginMask, shape, default));
        }
    }

    public void EndMask()
    {
        if (Record)
        {
            _building.Add(new DrawRecord(DrawKind.EndMask, default, default));
        }
    }

    public Texture CaptureScreen()
    {
        CaptureCount++;
        return new Texture(ScreenWidth, ScreenHeight, "capture", isRenderTarget: false);
    }

    public Texture CreateRenderTarget(int width, int height) => new(width, height, "target", isRenderTarget: true);

    public void CopyTexture(Texture source, Texture target, int x, int y)
    {
    }

    public void ReleaseTexture(Texture texture) => ReleasedTextures++;
}

public enum DrawKind
{
    Quad,
    Text,
    BeginMask,
    EndMask,
}

/// <summary>One recorded draw.</summary>
public readonly record struct DrawRecord(DrawKind Kind, QuadDraw Quad, TextDraw Text)
{
    public string Describe() => Kind switch
    {
        DrawKind.Quad => Quad.Name ?? Quad.Texture?.Name ?? "rect",
        DrawKind.Text => Text.Text,
        _ => Kind.ToString(),
    };
}
