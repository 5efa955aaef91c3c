using System.Numerics;
using Memfit.Content;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.Menus;

/// <summary>
/// The parts only the menu scenes have: the scenery backdrop, the screen canvas and the big menu
/// monster. Their interface elements come from <see cref="UiKit"/>.
/// </summary>
public static class MenuUi
{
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
            ShellObjects.CreateClouds(sky.Transform, (int)scenery);
        }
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
        var root = UiKit.Rect(name, parent, new Vector2(size, size), position);
        var k = size / 256f;
        var body = UiKit.Picture("Body", root.Transform, "menuMonsterBody", new Vector2(size, size), Vector2.Zero, UiKit.Display(color));
        var shade = UiKit.Picture("Shade", root.Transform, "menuMonsterShade", new Vector2(size, size), Vector2.Zero, UiKit.ShadeOf(color));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = UiKit.Rect(side < 0 ? "LeftEye" : "RightEye", root.Transform, new Vector2(64f * k, 64f * k), new Vector2(side * 40f * k, 14f * k));
            UiKit.Picture("White", eye.Transform, "eyeWhite", new Vector2(72f * k, 72f * k), Vector2.Zero);
            var look = UiKit.Rect("Look", eye.Transform, new Vector2(64f * k, 64f * k), Vector2.Zero);
            UiKit.Picture("Pupil", look.Transform, "eyePupil", new Vector2(34f * k, 34f * k), new Vector2(0f, 11f * k));
            var eyes = eye.AddComponent<EyeBlinkRandomizer>();
            eyes.Eye = look;
            eyes.OnCanvas = true;
        }

        // The brim rests a little below the top of the head (the body starts 36 px down the picture).
        var hatWidth = 150f * k;
        var hatHeight = hatWidth * 112f / 128f;
        var headTop = (size / 2f) - (36f * k);
        var hat = UiKit.Picture("Hat", root.Transform, "cap", new Vector2(hatWidth, hatHeight), new Vector2(0f, headTop - (18f * k) + (hatHeight / 2f)));
        return new MonsterImages(root, body, shade, hat);
    }

    /// <summary>The parts of a menu monster that the menus dress.</summary>
    public readonly record struct MonsterImages(GameObject Root, Image Body, Image Shade, Image Hat);
}
