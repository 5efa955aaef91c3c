using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

// The engine has types of the same names; inside this layer these names mean raylib's.
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

/// <summary>
/// The game's text face: a TTF found through fontconfig, rasterised once at start-up for the
/// code points the game writes, or raylib's built-in font when no TTF can be loaded.
/// Drawing and measuring reuse one buffer, so per-frame text costs no allocation.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>Pixel height the glyphs are rasterised at; smaller text is filtered down from it.</summary>
    public const int DefaultBaseSize = 64;

    // Space around each glyph in the atlas, as raylib's own TTF loading keeps.
    private const int GlyphPadding = 4;

    // raylib's line gap between lines of one text, in base-size pixels.
    private const int LineSpacing = 2;

    private static readonly int[] ExtraSymbols =
    [
        0x2022, // bullet
        0x2026, // ellipsis
        0x2013, 0x2014, // dashes
        0x2018, 0x2019, 0x201C, 0x201D, // quotes
        0x2190, 0x2192, // arrows
        0x2605, 0x2606, // stars
        0x2713, 0x2715, // check and cross
        0x20AC, // euro
    ];

    private readonly int[] _glyphIndex;
    private readonly int _fallbackIndex;
    private readonly int _maxCodepoint;
    private int[] _buffer = new int[64];
    private Font _font;

    private GameFont(Font font, bool owned, string? sourcePath)
    {
        _font = font;
        IsOwned = owned;
        SourcePath = sourcePath;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _maxCodepoint = Math.Max(_maxCodepoint, GlyphAt(i).Value);
        }

        _glyphIndex = new int[_maxCodepoint + 1];
        Array.Fill(_glyphIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = GlyphAt(i).Value;
            if (cp >= 0)
            {
                _glyphIndex[cp] = i;
            }
        }

        _fallbackIndex = Math.Max(0, _glyphIndex['?']);
    }

    /// <summary>Every code point the game's texts may use: printable ASCII, Latin-1 and a few symbols.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    /// <summary>The TTF the glyphs came from; null when raylib's built-in font is used.</summary>
    public string? SourcePath { get; }

    public bool IsFallback => SourcePath is null;

    public int BaseSize => _font.BaseSize;

    public int GlyphCount => _font.GlyphCount;

    internal Font Font => _font;

    private bool IsOwned { get; }

    /// <summary>
    /// Loads the family's TTF with the game's code points, or falls back to the built-in font.
    /// Needs the window to be open.
    /// </summary>
    public static GameFont Load(string family = DefaultFamily, int baseSize = DefaultBaseSize) =>
        LoadFile(FindFontFile(family), baseSize);

    /// <summary>
    /// Finds and rasterises the family's TTF on a worker thread: that needs no window, so it runs
    /// while the window opens; <see cref="Upload"/> then only hands the glyph atlas to the GPU.
    /// </summary>
    public static Task<FontPixels?> Prepare(string family = DefaultFamily, int baseSize = DefaultBaseSize) =>
        Task.Run(() => Rasterize(FindFontFile(family), baseSize));

    /// <summary>
    /// Loads a TTF file with the code points (the game's set when none are given, '?' always);
    /// a missing or unreadable file gives the built-in font.
    /// </summary>
    public static GameFont LoadFile(string? path, int baseSize = DefaultBaseSize, IEnumerable<int>? codepoints = null) =>
        Upload(Rasterize(path, baseSize, codepoints));

    /// <summary>
    /// The glyphs of a TTF file packed into an atlas with its mip levels, all on the CPU; null when
    /// the file is missing or holds no font.
    /// </summary>
    public static unsafe FontPixels? Rasterize(string? path, int baseSize = DefaultBaseSize, IEnumerable<int>? codepoints = null)
    {
        byte[] data;
        try
        {
            if (path is null || !File.Exists(path))
            {
                return null;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var wanted = (codepoints ?? Codepoints).Append('?').Where(c => c > 0).Distinct().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = wanted)
        {
            glyphs = RL.LoadFontData(bytes, data.Length, baseSize, cps, wanted.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, wanted.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data is null)
        {
            RL.UnloadFontData(glyphs, wanted.Length);
            RL.MemFree(recs);
            return null;
        }

        // Mip levels made here rather than by the GL driver: a software driver takes over 100 ms
        // for the atlas, the CPU a few.
        RL.ImageMipmaps(&atlas);
        return new FontPixels(path!, baseSize, wanted.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// Uploads rasterised glyphs and takes them over; null, or an upload that fails, gives the
    /// built-in font. Needs the window to be open.
    /// </summary>
    public static unsafe GameFont Upload(FontPixels? pixels)
    {
        if (pixels is not null && pixels.Take() is { } p)
        {
            var texture = RL.LoadTextureFromImage(p.Atlas);
            RL.UnloadImage(p.Atlas);
            var font = new Font
            {
                BaseSize = p.BaseSize,
                GlyphCount = p.Count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = p.Recs,
                Glyphs = p.Glyphs,
            };
            if (texture.Id != 0 && RL.IsFontValid(font) && texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new GameFont(font, owned: true, p.Path);
            }

            RL.UnloadFont(font);
        }

        return new GameFont(RL.GetFontDefault(), owned: false, sourcePath: null);
    }

    /// <summary>Asks fontconfig for the file of a family; null when fontconfig is missing or finds nothing.</summary>
    public static string? FindFontFile(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(psi);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }

            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Whether the face has its own glyph for the code point (else '?' is drawn).</summary>
    public bool HasGlyph(int codepoint) => (uint)codepoint <= (uint)_maxCodepoint && _glyphIndex[codepoint] >= 0;

    /// <summary>Size of the text's box at a pixel height: widest line by all lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return Vector2.Zero;
        }

        var scale = size / _font.BaseSize;
        float widest = 0f, line = 0f;
        int lines = 1, count = 0, widestCount = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                if (line > widest)
                {
                    widest = line;
                    widestCount = count;
                }

                line = 0f;
                count = 0;
                lines++;
                continue;
            }

            line += Advance(IndexOf(c));
            count++;
        }

        if (line > widest)
        {
            widest = line;
            widestCount = count;
        }

        var width = (widest * scale) + (Math.Max(0, widestCount - 1) * spacing);
        var height = ((lines * _font.BaseSize) + ((lines - 1) * LineSpacing)) * scale;
        return new Vector2(width, height);
    }

    /// <summary>Draws the text with its top-left corner at a screen point.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint, float spacing = 0f)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return;
        }

        if (_buffer.Length < text.Length)
        {
            _buffer = new int[Math.Max(text.Length, _buffer.Length * 2)];
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            _buffer[i] = c == '\n' || HasGlyph(c) ? c : '?';
        }

        fixed (int* p = _buffer)
        {
            RL.DrawTextCodepoints(_font, p, text.Length, topLeft, size, spacing, tint);
        }
    }

    public void Dispose()
    {
        if (IsOwned && _font.Texture.Id != 0 && RL.IsWindowReady())
        {
            RL.UnloadFont(_font);
        }

        _font = default;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange(ExtraSymbols);
        return [.. list];
    }

    private unsafe GlyphInfo GlyphAt(int index) => _font.Glyphs[index];

    private int IndexOf(char c) => HasGlyph(c) ? _glyphIndex[c] : _fallbackIndex;

    private unsafe float Advance(int index)
    {
        var advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width + _font.Glyphs[index].OffsetX;
    }
}

/// <summary>
/// A font's glyphs and atlas image in raylib's native memory, not yet uploaded; freed on
/// <see cref="Dispose"/> unless <see cref="GameFont.Upload"/> took them over.
/// </summary>
public sealed unsafe class FontPixels : IDisposable
{
    private Parts? _parts;

    internal FontPixels(string path, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas) =>
        _parts = new Parts(path, baseSize, count, glyphs, recs, atlas);

    ~FontPixels() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>The parts, which the caller then owns; null once taken or freed.</summary>
    internal Parts? Take()
    {
        var parts = Interlocked.Exchange(ref _parts, null);
        GC.SuppressFinalize(this);
        return parts;
    }

    private void Free()
    {
        if (Interlocked.Exchange(ref _parts, null) is { } p)
        {
            RL.UnloadFontData(p.Glyphs, p.Count);
            RL.MemFree(p.Recs);
            RL.UnloadImage(p.Atlas);
        }
    }

    internal sealed class Parts(string path, int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public string Path { get; } = path;

        public int BaseSize { get; } = baseSize;

        public int Count { get; } = count;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;
    }
}
