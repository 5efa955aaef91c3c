/*
 * Builds interface pieces as named children of a given parent, on top of ScreenUi's basic nodes,
 * pictures and labels. Button is the composite one: it stacks Picture and Label children on a Node
 * and puts the clickable component on that root. What matters throughout is which images take
 * presses: those from Picture do not, while Plain and Veil leave the image's own setting alone.
 */
using System.Numerics;
using Memfit.Platform;

namespace Memfit.GameScreen.Widgets;

/// <summary>Small builders for the interface pieces the widgets, popups and summaries are made of.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(61, 46, 92);
    public static readonly Color Green = Color.FromBytes(76, 175, 80);
    public static readonly Color Blue = Color.FromBytes(33, 150, 243);
    public static readonly Color Orange = Color.FromBytes(255, 152, 0);

    public static GameObject Node(string name, Transform parent, Vector2 size, Vector2 position = default) =>
        ScreenUi.Rect(name, parent, size, position);

    /// <summary>A picture that lets presses through to what it decorates.</summary>
    public static Image Picture(string name, Transform parent, string art, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var image = ScreenUi.Picture(name, parent, art, size, position, color);
        image.RaycastTarget = false;
        return image;
    }

    public static Image Plain(string name, Transform parent, Vector2 size, Color color, Vector2 position = default)
    {
        var image = Node(name, parent, size, position).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position = default, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // A colour cannot be a constant default argument, so null stands for Ink.
        var text = ScreenUi.Label(name, parent, value, fontSize, size, position, color ?? Ink);
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A coloured button face on its darker lip, with an icon and an optional caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, Vector2 position, Color face, string icon, string caption, Action onClick)
    {
        var root = Node(name, parent, size, position);
        var lip = Picture("Shade", root.Transform, "buttonShade", size, default, Darker(face, 0.3f));
        // Picture switched presses off; the lip turns them on again because the face and icon
        // above it let them through, leaving it to receive the button's clicks.
        lip.RaycastTarget = true;
        Picture("Face", root.Transform, "button", size, default, face);
        var iconSize = new Vector2(size.Y * 0.55f, size.Y * 0.55f);
        var hasCaption = caption.Length > 0;
        // With a caption the icon moves to the left end, otherwise it stays centred. For a 400 by
        // 100 button, the icon is 55 wide and its centre lies at -200 + 55 = -145.
        var iconX = hasCaption ? (-size.X / 2f) + (size.Y * 0.55f) : 0f;
        Picture("Icon", root.Transform, icon, iconSize, new Vector2(iconX, size.Y * 0.06f));
        if (hasCaption)
        {
            // Text size and box follow the button's height; at 400 by 100 the box is 310 wide and
            // centred 30 right of the middle, clear of the icon's side.
            Label("Caption", root.Transform, caption, size.Y * 0.36f, new Vector2(size.X - (size.Y * 0.9f), size.Y * 0.6f), new Vector2(size.Y * 0.3f, size.Y * 0.06f), Color.White);
        }

        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A full-screen veil that dims what is behind and catches every press.</summary>
    public static Image Veil(string name, Transform parent, float alpha = 0.6f)
    {
        var veil = GameObject.CreateUI(name, parent).AddComponent<Image>();
        veil.RectTransform.Stretch();
        veil.Color = new Color(0.08f, 0.05f, 0.16f, alpha);
        return veil;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so 0.3 leaves 70% of the brightness;
    /// amount is expected between 0 and 1, as nothing is clamped here.
    /// </summary>
    public static Color Darker(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}
