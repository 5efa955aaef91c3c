/*
 * Builds the pictures, labels, panels and buttons of the game screen in code. Rect creates and
 * places the object, Picture and Label add an image or a text to it, and the panel and button
 * builders are put together from these. Positions are offsets from an anchor point that defaults
 * to the parent's centre. Parts are created from back to front, as later siblings are drawn over
 * earlier ones.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Platform;

namespace Memfit.GameScreen;

/// <summary>Small builders for the game screen's interface objects, with the game's own art.</summary>
public static class ScreenUi
{
    /// <summary>
    /// Also the colour Label uses when the caller gives none.
    /// </summary>
    public static readonly Color Ink = new(0.16f, 0.15f, 0.24f, 1f);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.2f, 1f);
    public static readonly Color Teal = new(0.2f, 0.72f, 0.68f, 1f);
    public static readonly Color Berry = new(0.9f, 0.32f, 0.42f, 1f);

    /// <summary>
    /// Scales the three colour channels to 60 percent and keeps alpha, so Accent (1, 0.62, 0.2)
    /// becomes (0.6, 0.372, 0.12). The buttons use it for the lip under their face.
    /// </summary>
    public static Color Darker(Color c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);

    /// <summary>An interface object with a rectangle of <paramref name="size"/> at <paramref name="position"/> from its anchor.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        // With both anchors on one point the rectangle does not stretch with its parent, so
        // SizeDelta is its actual size.
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public static Image Picture(string name, Transform parent, string? sprite, Vector2 size, Vector2 position, Color? color = null, Vector2? anchor = null)
    {
        var image = Rect(name, parent, size, position, anchor).AddComponent<Image>();
        // A null name leaves the image without a sprite, as a plain area of its colour.
        image.Sprite = sprite is null ? null : ArtSprites.Get(sprite);
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position, Color? color = null, Vector2? anchor = null)
    {
        var text = Rect(name, parent, size, position, anchor).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        return text;
    }

    /// <summary>
    /// Gives a white label a dark shadow beneath it, set <paramref name="drop"/> canvas units lower,
    /// so it reads over bright sceneries; returns the label.
    /// </summary>
    public static Text WithShadow(Text label, float drop = 6f, float alpha = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(label);
        // Read once, here: give the label its final size before calling this, or the shadow's
        // rectangle will differ from it.
        var size = label.RectTransform.SizeDelta;
        // The shadow goes half as far right as it goes down: a drop of 6 places it at (3, -6).
        var holder = Rect("Shadow", label.Transform, size, new Vector2(drop * 0.5f, -drop));
        // A child is normally drawn over its parent. The canvas of its own with overridden sorting
        // lets the shadow take the order given by TextShadow and lie under the label.
        var canvas = holder.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TextShadow.SortingOrder;
        var shadow = holder.AddComponent<Text>();
        shadow.Color = new Color(0.1f, 0.08f, 0.2f, alpha);
        var follow = holder.AddComponent<TextShadow>();
        // No text or font size is set on the shadow here; TextShadow is given both texts to work
        // from.
        follow.Source = label;
        follow.Shadow = shadow;
        return label;
    }

    /// <summary>A panel card: the rounded panel picture, stretched to its size.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null) =>
        Picture(name, parent, "panel", size, position, Color.White, anchor);

    /// <summary>A round button with a shade lip and a white icon.</summary>
    public static Button RoundButton(string name, Transform parent, string icon, Vector2 position, Color face, Action onClick, Vector2? anchor = null, float size = 144f)
    {
        // The root is taller than wide by 160 to 144, so the default size of 144 gives 144 by 160.
        // Shade and face both fill it.
        var root = Rect(name, parent, new Vector2(size, size * 160f / 144f), position, anchor);
        var shade = Picture("Shade", root.Transform, "roundButtonShade", root.RectTransform!.SizeDelta, Vector2.Zero, Darker(face));
        shade.RaycastTarget = false;
        var faceImage = Picture("Face", root.Transform, "roundButton", root.RectTransform.SizeDelta, Vector2.Zero, face);
        // Of the three pictures the face alone takes pointer hits; shade and icon are switched off
        // so they do not catch a press. The Button itself sits on the root, their parent.
        faceImage.RaycastTarget = true;
        // At size 144 the icon is about 89 units wide and sits about 9 above the centre, which
        // keeps it on the face and off the lip.
        var iconImage = Picture("Icon", root.Transform, icon, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0f, size * 0.06f), Color.White);
        iconImage.RaycastTarget = false;
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A wide button with a shade lip and a caption.</summary>
    public static Button WideButton(string name, Transform parent, string caption, Vector2 position, Color face, Action onClick, Vector2? anchor = null)
    {
        // Fixed size, unlike RoundButton, and the caption does not widen it; a long caption has to
        // fit into 384 units at font size 52.
        var size = new Vector2(384f, 144f);
        var root = Rect(name, parent, size, position, anchor);
        Picture("Shade", root.Transform, "buttonShade", size, Vector2.Zero, Darker(face)).RaycastTarget = false;
        // The face keeps the image's default for pointer hits, while shade and caption have theirs
        // switched off.
        Picture("Face", root.Transform, "button", size, Vector2.Zero, face);
        // Raised by 8 units to look centred on the face above the lip.
        var label = Label("Caption", root.Transform, caption, 52f, size, new Vector2(0f, 8f), Color.White);
        label.RaycastTarget = false;
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
