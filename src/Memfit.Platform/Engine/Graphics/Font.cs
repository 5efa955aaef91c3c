namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// A font the renderer draws text with: a TrueType file or the back end's built-in font, with the
/// code points it must be able to draw. The back end loads it on first use into <see cref="BackendHandle"/>.
/// </summary>
public sealed class Font(string name, string? path, string? codePoints = null)
{
    /// <summary>Letters, digits and punctuation every font of the game covers.</summary>
    public const string BasicCodePoints =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    /// <summary>The back end's built-in font (also its fallback when a file cannot be loaded).</summary>
    public static Font BuiltIn { get; } = new("builtin", null);

    /// <summary>The font texts use when they name none; the game sets it at start-up.</summary>
    public static Font Default { get; set; } = BuiltIn;

    public string Name { get; } = name;

    /// <summary>Path of a TrueType file, or null for the built-in font.</summary>
    public string? Path { get; } = path;

    /// <summary>The characters to load; <see cref="BasicCodePoints"/> when none are given.</summary>
    public string CodePoints { get; } = codePoints ?? BasicCodePoints;

    public object? BackendHandle { get; set; }

    public override string ToString() => $"Font '{Name}'";
}
