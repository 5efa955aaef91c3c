using System.Collections.ObjectModel;
using System.Globalization;

namespace Memfit.Model.Rules;

/// <summary>Display colours of the monster palette.</summary>
public static class ColorConverter
{
    // The first 17 are the body colours, the next 17 their darker twins in the same order.
    private static readonly string[] BodyHex =
    [
        "F44336", "E91E63", "9C27B0", "673AB7", "3F51B5", "2196F3", "03A9F4", "00BCD4", "009688",
        "4CAF50", "8BC34A", "CDDC39", "FFEB3B", "FFC107", "FF9800", "FF5722", "795548",
        "D32F2F", "C2185B", "7B1FA2", "512DA8", "303F9F", "1976D2", "0288D1", "0097A7", "00796B",
        "388E3C", "689F38", "AFB42B", "FBC02D", "FFA000", "F57C00", "E64A19", "5D4037",
    ];

    private static readonly string[] FontHex =
    [
        "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF", "FFFFFF",
        "FFFFFF", "212121", "212121", "212121", "212121", "212121", "FFFFFF", "FFFFFF",
        "727272", "727272", "727272", "727272", "727272", "727272", "727272", "727272", "727272",
        "727272", "727272", "727272", "727272", "727272", "727272", "727272", "727272",
    ];

    public static readonly IReadOnlyDictionary<Color2, Color> Color2ToColor = Build(BodyHex);

    public static readonly IReadOnlyDictionary<Color2, Color> Color2ToFontColor = Build(FontHex);

    /// <summary>The darker twin of a body colour, which the shaded parts of a monster are drawn in.</summary>
    public static Color2 ShadeOf(Color2 body) => ShadeOf(body, RandomColorPicker.NumberOfColors);

    /// <summary>The twin of a body colour in a palette of the given number of body colours.</summary>
    public static Color2 ShadeOf(Color2 body, int numberOfColors) => (Color2)((int)body + numberOfColors);

    /// <summary>RRGGBB to an opaque colour; a pair that is missing or not hexadecimal reads as 0.</summary>
    public static Color ConvertFromHex(string? hexstring)
    {
        var text = hexstring?.Trim() ?? string.Empty;
        return new Color(Channel(text, 0), Channel(text, 2), Channel(text, 4), 1f);
    }

    /// <summary>The whole text as a hexadecimal number; 0 when it is not one.</summary>
    public static int ConvertHexToInt(string? hexcode) =>
        int.TryParse(hexcode?.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static float Channel(string text, int start)
    {
        if (text.Length < start + 2)
        {
            return 0f;
        }

        return int.TryParse(text.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)
            ? value / 255f
            : 0f;
    }

    private static ReadOnlyDictionary<Color2, Color> Build(string[] hex)
    {
        var map = new Dictionary<Color2, Color>();
        for (var i = 0; i < hex.Length; i++)
        {
            map[(Color2)i] = ConvertFromHex(hex[i]);
        }

        return new ReadOnlyDictionary<Color2, Color>(map);
    }
}
