using System.Numerics;
using Memfit.Content;
using Memfit.Model;
using Memfit.Platform;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The building blocks the menu scenes share: the scenery backdrop, titles with a drop shadow,
/// tinted buttons with their shade lip, round icon buttons, panels and modal popups. Sizes and
/// positions are canvas units of the 1080 by 1920 reference, measured from the parent's centre.
/// </summary>
public static class MenuUi
{
    /// <summary>Dark ink for texts on light panels.</summary>
    public static readonly Color Ink = Color.FromBytes(0x4A, 0x3B, 0x6B);

    /// <summary>The shadow under titles and button labels.</summary>
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.28f);

    public static Color Display(Color2 color) => ColorConverter.Color2ToColor[color];

    public static Color ShadeOf(Color2 color) => ColorConverter.Color2ToColor[(Color2)((int)color + 17)];

    /// <summary>A camera and the scenery picture behind the screen, with drifting clouds on their own canvas.</summary>
    public static void Backdrop(StaticHelpers.Background scenery, bool clouds = true)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.FromBytes(0x8E, 0xD1, 0xF5);
        var background = new GameObject("Scenery");
        var renderer = background.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArtSprites.Get(SceneryArt.Sceneries[(int)scenery]);
        renderer.SortingOrder = -100;
        ScenerySides.AddTo(background);
        if (clouds)
        {
            var sky = Canvas.CreateRoot("Sky", -10, raycast: false);
            ShellObjects.CreateClouds(sky.Transform);
        }
    }

    /// <summary>A rectangle of the given size at a position.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public static Image Picture(string name, Transform parent, string art, Vector2 position, Vector2 size, Color? tint = null)
    {
        var image = Rect(name, parent, position, size).AddComponent<Image>();
        image.Sprite = ArtSprites.Get(art);
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = Rect(name, parent, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A label with a soft shadow a few units below it; returns the front label.</summary>
    public static Text ShadowedLabel(string name, Transform parent, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var drop = MathF.Max(4f, fontSize / 14f);
        Label(name + "Shadow", parent, value, position - new Vector2(0f, drop), size, fontSize, TextShadow).Alignment = alignment;
        var front = Label(name, parent, value, position, size, fontSize, color);
        front.Alignment = alignment;
        return front;
    }

    /// <summary>
    /// A wide button: the shade lip, the tinted face, an optional icon and the label. The button
    /// reacts on the whole face; its label and icon let the pointer through.
    /// </summary>
    public static GameObject Button(string name, Transform parent, string label, Color2 color, Vector2 position, Action onClick, string? icon = null, float width = 620f)
    {
        // The face keeps the art's proportions up to a comfortable height.
        var height = Math.Clamp(width * 144f / 384f, 120f, 150f);
        var size = new Vector2(width, height);
        var go = Rect(name, parent, position, size);
        Picture("Shade", go.Transform, "buttonShade", Vector2.Zero, size, ShadeOf(color));
        var face = Picture("Face", go.Transform, "button", Vector2.Zero, size, Display(color));
        face.RaycastTarget = true;
        var textColor = ColorConverter.Color2ToFontColor[color];
        var fontSize = width < 400f ? 56f : 62f;
        var left = (-width / 2f) + 36f;
        var right = (width / 2f) - 36f;
        if (icon is not null)
        {
            var iconSize = height * 0.46f;
            Picture("Icon", go.Transform, icon, new Vector2(left + (iconSize / 2f), height * 0.06f), new Vector2(iconSize, iconSize), textColor);
            left += iconSize + 8f;
        }

        ShadowedLabel("Label", go.Transform, label, new Vector2((left + right) / 2f, height * 0.06f), new Vector2(right - left, height), fontSize, textColor);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        return go;
    }

    /// <summary>A round button with a white icon.</summary>
    public static GameObject RoundButton(string name, Transform parent, string icon, Color2 color, Vector2 position, Action onClick, float size = 144f)
    {
        var go = Rect(name, parent, position, new Vector2(size, size * 160f / 144f));
        Picture("Shade", go.Transform, "roundButtonShade", Vector2.Zero, go.RectTransform!.SizeDelta, ShadeOf(color));
        var face = Picture("Face", go.Transform, "roundButton", Vector2.Zero, go.RectTransform.SizeDelta, Display(color));
        face.RaycastTarget = true;
        Picture("Icon", go.Transform, icon, new Vector2(0f, size * 0.06f), new Vector2(size * 0.6f, size * 0.6f), ColorConverter.Color2ToFontColor[color]);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        return go;
    }

    /// <summary>A light panel with a purple rim.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var panel = Picture(name, parent, "panel", position, size);
        panel.RaycastTarget = true;
        return panel;
    }

    /// <summary>
    /// A popup: a full-screen dimmer that swallows the pointer, and a panel with a title. Hidden
    /// until shown. Returns the popup's root; the panel is its child "Panel".
    /// </summary>
    public static GameObject Popup(string name, Transform canvas, string title, Vector2 panelSize)
    {
        var root = GameObject.CreateUI(name, canvas);
        root.RectTransform!.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.1f, 0.05f, 0.2f, 0.55f);
        dim.RaycastTarget = true;
        var panel = Panel("Panel", root.Transform, Vector2.Zero, panelSize);
        Label("Title", panel.Transform, title, new Vector2(0f, (panelSize.Y / 2f) - 110f), new Vector2(panelSize.X - 80f, 110f), 84f, Ink);
        root.SetActive(false);
        return root;
    }

    /// <summary>Above the sky and the clouds, whose canvases take orders 1 to 4.</summary>
    public const int ScreenSortingOrder = 10;

    /// <summary>The root canvas of a screen, sorted above the sky.</summary>
    public static Canvas ScreenCanvas(string name = "Canvas") => Canvas.CreateRoot(name, ScreenSortingOrder);

    /// <summary>
    /// A big single monster: body, shade, two eyes that follow the pointer and a hat on its head.
    /// The images keep the art's grey so that the menu can colour them.
    /// </summary>
    public static MonsterImages Monster(string name, Transform parent, Vector2 position, float size, Color2 color = Color2.Blue)
    {
        var root = Rect(name, parent, position, new Vector2(size, size));
        var k = size / 256f;
        var body = Picture("Body", root.Transform, "menuMonsterBody", Vector2.Zero, new Vector2(size, size), Display(color));
        var shade = Picture("Shade", root.Transform, "menuMonsterShade", Vector2.Zero, new Vector2(size, size), ShadeOf(color));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = Rect(side < 0 ? "LeftEye" : "RightEye", root.Transform, new Vector2(side * 40f * k, 14f * k), new Vector2(64f * k, 64f * k));
            Picture("White", eye.Transform, "eyeWhite", Vector2.Zero, new Vector2(72f * k, 72f * k));
            var look = Rect("Look", eye.Transform, Vector2.Zero, new Vector2(64f * k, 64f * k));
            Picture("Pupil", look.Transform, "eyePupil", new Vector2(0f, 11f * k), new Vector2(34f * k, 34f * k));
            var eyes = eye.AddComponent<EyeBlinkRandomizer>();
            eyes.Eye = look;
            eyes.OnCanvas = true;
        }

        // The brim rests a little below the top of the head (the body starts 36 px down the picture).
        var hatWidth = 150f * k;
        var hatHeight = hatWidth * 112f / 128f;
        var headTop = (size / 2f) - (36f * k);
        var hat = Picture("Hat", root.Transform, "cap", new Vector2(0f, headTop - (18f * k) + (hatHeight / 2f)), new Vector2(hatWidth, hatHeight));
        return new MonsterImages(root, body, shade, hat);
    }

    /// <summary>The parts of a menu monster that the menus dress.</summary>
    public readonly record struct MonsterImages(GameObject Root, Image Body, Image Shade, Image Hat);
}
