using System.Numerics;
using Memfit.Content;
using Memfit.Model.Rules;

namespace Memfit.Shell;

/// <summary>
/// The one set of builders for interface elements, with the game's palette and art: rectangles,
/// pictures, labels and their shadows, panels, buttons, veils and popups. Sizes and positions are
/// canvas units of the 1080 by 1920 reference, from the parent's centre unless an anchor is given;
/// every builder takes the size before the position.
/// </summary>
public static class UiKit
{
    /// <summary>Dark ink for texts on light panels.</summary>
    public static readonly Color Ink = Color.FromBytes(0x4A, 0x3B, 0x6B);

    /// <summary>Lighter ink for captions under a heading.</summary>
    public static readonly Color SoftInk = Color.FromBytes(98, 74, 147);

    public static readonly Color Paper = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.2f, 1f);
    public static readonly Color Teal = new(0.2f, 0.72f, 0.68f, 1f);
    public static readonly Color Berry = new(0.9f, 0.32f, 0.42f, 1f);
    public static readonly Color Green = Color.FromBytes(76, 175, 80);
    public static readonly Color Blue = Color.FromBytes(33, 150, 243);
    public static readonly Color Orange = Color.FromBytes(255, 152, 0);

    /// <summary>The soft shadow under titles and button captions.</summary>
    public static readonly Color SoftShadow = new(0f, 0f, 0f, 0.28f);

    /// <summary>The dark rim of white marks that sit on the scenery itself.</summary>
    public static readonly Color SceneryShadow = new(0.1f, 0.08f, 0.2f, 1f);

    public static Color Darker(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Display(Color2 color) => ColorConverter.Color2ToColor[color];

    public static Color ShadeOf(Color2 color) => ColorConverter.Color2ToColor[ColorConverter.ShadeOf(color)];

    /// <summary>An interface object with a rectangle of <paramref name="size"/> at <paramref name="position"/> from its anchor.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>A picture that lets presses through to what it decorates; <paramref name="art"/> null is a plain rectangle.</summary>
    public static Image Picture(string name, Transform parent, string? art, Vector2 size, Vector2 position = default, Color? color = null, Vector2? anchor = null)
    {
        var image = Rect(name, parent, size, position, anchor).AddComponent<Image>();
        image.Sprite = art is null ? null : ArtSprites.Get(art);
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position = default, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var text = Rect(name, parent, size, position, anchor).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A label with the soft shadow a few units below it.</summary>
    public static Text ShadowedLabel(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position = default, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(name, parent, value, fontSize, size, position, color, alignment);
        label.Shadow = new GraphicShadow(SoftShadow, new Vector2(0f, -MathF.Max(4f, fontSize / 14f)));
        return label;
    }

    /// <summary>
    /// Rims a label or a picture with a dark outline <paramref name="width"/> canvas units wide, for
    /// white marks over any scenery and its clouds; returns it.
    /// </summary>
    public static T WithOutline<T>(T graphic, float width, float alpha = 0.85f)
        where T : Graphic
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Shadow = new GraphicShadow(SceneryShadow with { A = alpha }, new Vector2(width, 0f), Outline: true);
        return graphic;
    }

    /// <summary>A white caption on the scenery, rimmed in proportion to its size so that it reads over a cloud too.</summary>
    public static Text SkyLabel(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position = default, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null) =>
        WithOutline(Label(name, parent, value, fontSize, size, position, Color.White, alignment, anchor), MathF.Max(3f, fontSize / 22f));

    /// <summary>A light panel with a purple rim that catches the presses on it.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var panel = Picture(name, parent, "panel", size, position, Color.White, anchor);
        panel.RaycastTarget = true;
        return panel;
    }

    /// <summary>
    /// Lays a screen out for its canvas's width: now, as it is built, and again at every change of the
    /// window's size, so the fit rules of a fresh build always hold. <paramref name="layOut"/> must
    /// place from the layout's own values (the fits below do), so that it can run any number of times.
    /// </summary>
    public static void LayOutByWidth(Canvas canvas, Action<float> layOut)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var layout = canvas.GameObject.AddComponent<CanvasLayout>();
        layout.LayOut = size => layOut(size.X);
        layout.Apply();
    }

    /// <summary>
    /// Shrinks a piece by <paramref name="fit"/> from the place and size it was built with and draws
    /// its place towards <paramref name="pivot"/>, as the board shrinks; at a fit of 1 it stands as built.
    /// </summary>
    public static void FitWidth(GameObject piece, float fit, Vector2 pivot = default)
    {
        var built = BuiltPose.Of(piece);
        var rt = piece.RectTransform!;
        rt.AnchoredPosition = pivot + ((built.Position - pivot) * fit);
        rt.LocalScale = new Vector3(built.Scale.X * fit, built.Scale.Y * fit, 1f);
    }

    /// <summary>Shrinks a card or a board by its own width, towards <paramref name="pivot"/>, to fit a canvas <paramref name="canvasWidth"/> wide.</summary>
    public static void FitCard(GameObject card, float canvasWidth, Vector2 pivot = default) =>
        FitWidth(card, CanvasFit.ToFit(card.RectTransform!.SizeDelta.X, canvasWidth), pivot);

    /// <summary>Draws a piece's place towards the centre line by <paramref name="fit"/>, keeping its size: corner buttons stay on screen.</summary>
    public static void FitPlace(GameObject piece, float fit)
    {
        var built = BuiltPose.Of(piece);
        piece.RectTransform!.AnchoredPosition = new Vector2(built.Position.X * fit, built.Position.Y);
    }

    /// <summary>The one shade of every veil: the screen behind a popup or a card, dimmed towards the game's ink.</summary>
    public static readonly Color VeilShade = new(0.08f, 0.05f, 0.16f, 0.6f);

    /// <summary>A full-screen veil that dims what is behind and catches every press.</summary>
    public static Image Veil(string name, Transform parent)
    {
        var veil = GameObject.CreateUI(name, parent).AddComponent<Image>();
        veil.RectTransform.Stretch();
        veil.Color = VeilShade;
        return veil;
    }

    /// <summary>
    /// A card over a veil: a holder stretched over <paramref name="parent"/>, the veil "Veil" and a
    /// light panel <paramref name="cardSize"/> large in the middle, named <paramref name="cardName"/>.
    /// </summary>
    public static (GameObject Holder, Image Card) VeiledCard(string name, Transform parent, Vector2 cardSize, string cardName = "Card")
    {
        var holder = GameObject.CreateUI(name, parent);
        holder.RectTransform!.Stretch();
        Veil("Veil", holder.Transform);
        return (holder, Panel(cardName, holder.Transform, cardSize));
    }

    /// <summary>
    /// A popup: a veiled card with a title, hidden until shown. Returns the popup's root; the card is
    /// its child "Panel", which the screen's layout fits (<see cref="FitPopup"/>).
    /// </summary>
    public static GameObject Popup(string name, Transform canvas, string title, Vector2 panelSize)
    {
        var (root, panel) = VeiledCard(name, canvas, panelSize, "Panel");
        Label("Title", panel.Transform, title, 84f, new Vector2(panelSize.X - 80f, 110f), new Vector2(0f, (panelSize.Y / 2f) - 110f));
        root.SetActive(false);
        return root;
    }

    /// <summary>Fits a popup's card to a canvas <paramref name="canvasWidth"/> wide.</summary>
    public static void FitPopup(GameObject popup, float canvasWidth) =>
        FitCard(popup.Transform.Find("Panel")!.GameObject, canvasWidth);

    /// <summary>
    /// A round button: the shade lip, the tinted face, which takes the presses, and the icon.
    /// </summary>
    public static Button RoundButton(string name, Transform parent, string icon, ButtonColors colors, Vector2 position, Action onClick, float size = 144f, Vector2? anchor = null)
    {
        var root = Rect(name, parent, new Vector2(size, size * 160f / 144f), position, anchor);
        var area = root.RectTransform!.SizeDelta;
        Picture("Shade", root.Transform, "roundButtonShade", area, default, colors.Shade);
        Picture("Face", root.Transform, "roundButton", area, default, colors.Face).RaycastTarget = true;
        Picture("Icon", root.Transform, icon, new Vector2(size * 0.6f, size * 0.6f), new Vector2(0f, size * 0.06f), colors.Ink);
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A wide button: the shade lip, the tinted face, which takes the presses, an optional icon at
    /// its left and the shadowed caption. Without a caption the icon sits in the middle. The face
    /// keeps the art's proportions up to a comfortable height unless <paramref name="height"/> is given.
    /// </summary>
    public static Button Button(string name, Transform parent, string caption, ButtonColors colors, Vector2 position, Action onClick, string? icon = null, float width = 620f, float? height = null)
    {
        var h = height ?? Math.Clamp(width * 144f / 384f, 120f, 150f);
        var size = new Vector2(width, h);
        var root = Rect(name, parent, size, position);
        Picture("Shade", root.Transform, "buttonShade", size, default, colors.Shade);
        Picture("Face", root.Transform, "button", size, default, colors.Face).RaycastTarget = true;
        var left = (-width / 2f) + 36f;
        var right = (width / 2f) - 36f;
        if (icon is not null)
        {
            var iconSize = h * (caption.Length > 0 ? 0.46f : 0.55f);
            var iconX = caption.Length > 0 ? left + (iconSize / 2f) : 0f;
            Picture("Icon", root.Transform, icon, new Vector2(iconSize, iconSize), new Vector2(iconX, h * 0.06f), colors.Ink);
            left += iconSize + 8f;
        }

        if (caption.Length > 0)
        {
            ShadowedLabel("Label", root.Transform, caption, width < 400f ? 56f : 62f, new Vector2(right - left, h), new Vector2((left + right) / 2f, h * 0.06f), colors.Ink);
        }

        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}

/// <summary>The place and size a fitted piece was built with; each fit is measured from it, so a layout can run again.</summary>
internal sealed class BuiltPose : Component
{
    public Vector2 Position;
    public Vector3 Scale;

    public static BuiltPose Of(GameObject piece)
    {
        if (piece.GetComponent<BuiltPose>() is { } known)
        {
            return known;
        }

        var rt = piece.RectTransform!;
        var pose = piece.AddComponent<BuiltPose>();
        pose.Position = rt.AnchoredPosition;
        pose.Scale = rt.LocalScale;
        return pose;
    }
}

/// <summary>The face, lip and ink (caption and icon) colours of a button.</summary>
public readonly record struct ButtonColors(Color Face, Color Shade, Color Ink)
{
    /// <summary>A monster colour's face, its shade twin and its font colour.</summary>
    public static ButtonColors Of(Color2 color) => new(UiKit.Display(color), UiKit.ShadeOf(color), ColorConverter.Color2ToFontColor[color]);

    /// <summary>A face colour with a darker lip and white ink.</summary>
    public static ButtonColors Of(Color face) => new(face, UiKit.Darker(face, 0.35f), Color.White);

    public static implicit operator ButtonColors(Color2 color) => Of(color);

    public static implicit operator ButtonColors(Color face) => Of(face);
}
