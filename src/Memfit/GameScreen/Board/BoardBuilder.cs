using System.Numerics;
using Memfit.Content;
using Memfit.Content.Drawing;
using Memfit.Platform.Engine.Animation;
using Memfit.Shell;

namespace Memfit.GameScreen.Board;

/// <summary>
/// Builds the board's scene data for either render variant: the board parents and the backlight, the cell
/// templates with their monster pieces, eyes and hats, the clickable twin, the particle template and the
/// clips. The "Gameplay" build calls one of them, after the camera and the main canvas exist:
/// <code>
/// BoardBuilder.BuildSpriteBoard(screen, mainCanvas.Transform, width, height);
/// BoardBuilder.BuildCanvasBoard(canvasScreen, mainCanvas.Transform);
/// </code>
/// The screen's start then runs InitializeUI, which makes the cells. The sprite board expects the
/// main camera centred on the world origin showing 1920 units high, so world units match canvas units,
/// and the particle layer at the origin unscaled.
/// </summary>
public static class BoardBuilder
{
    private const float PieceSize = Art.PieceSize;
    private const float HatY = 104f;
    private const float EyeY = 4f;
    private const float PupilLift = 9f;
    private const float ArrowScale = 0.6f;
    private const int ParticleSortingOrder = 10;
    private const float CanvasBacklightOverhang = 52f;
    private static readonly Vector2 ArrowBadge = new(28f, -26f);

    /// <summary>
    /// Builds the sprite board's objects for a board of <paramref name="width"/> x <paramref name="height"/> cells:
    /// the world board, its backlight and particle layer, and under <paramref name="uiParent"/> the canvas of the
    /// cells' clickable twins, a grid as wide as the board.
    /// </summary>
    public static void BuildSpriteBoard(CoreGameScreenBase screen, Transform uiParent, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(uiParent);
        var board = new GameObject("Board");
        var backlight = new GameObject("BoardBacklight");
        backlight.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        var backlightRenderer = backlight.AddComponent<SpriteRenderer>();
        // One cell wide in world units, so the board build scales it to the board's size.
        backlightRenderer.Sprite = new Sprite("boardBacklight", ArtSprites.Texture("boardBacklight"), null, new Vector2(0.5f, 0.5f), 512f / Art.CellSize);
        backlightRenderer.SortingOrder = -10;
        var particles = new GameObject("ParticlesLayer");

        var boardCanvas = UiKit.Rect("BoardCanvas", uiParent, new Vector2(Art.CellSize * width, Art.CellSize * height), Vector2.Zero);
        var grid = boardCanvas.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(Art.CellSize, Art.CellSize);
        grid.Columns = width;
        grid.Alignment = TextAnchor.MiddleCenter;

        screen.Board = board;
        screen.BoardBacklight = backlight;
        screen.BoardCanvas = boardCanvas;
        var templates = new GameObject("BoardTemplates");
        templates.SetActive(false);
        Configure(screen, templates.Transform, particles);
    }

    /// <summary>
    /// Fills the screen's templates, kept under <paramref name="templates"/> (an inactive holder), and for the
    /// sprite board its particle layer and clips.
    /// </summary>
    private static void Configure(CoreGameScreenBase screen, Transform templates, GameObject? particlesLayer)
    {
        if (screen is NonCanvasCoreGameScreen sprite)
        {
            sprite.ParticlesLayer = particlesLayer;
            sprite.MemorySlotTemplate = SpriteCellTemplate(templates);
            sprite.MemorySlotClickableTemplate = ClickableTemplate(templates);
            sprite.ParticleTemplate = ParticleTemplate(templates);
            sprite.PopSFX = [.. Sounds.PopClips.Select(Sounds.Get)];
            sprite.stoneSlotClip = Sounds.Get("stoneForm");
            sprite.stoneFallClip = Sounds.Get("stoneFall");
        }
        else
        {
            screen.MemorySlotTemplate = CanvasCellTemplate(templates);
        }
    }

    /// <summary>Builds the canvas board's objects under <paramref name="uiParent"/> (the main canvas or a child of it).</summary>
    public static void BuildCanvasBoard(CoreGameScreen screen, Transform uiParent)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(uiParent);
        var backlight = GameObject.CreateUI("BoardBacklight", uiParent);
        // The build sizes the backlight to the board plus 12; its picture keeps a margin for the
        // shadow, so it is drawn larger (as on the sprite board, half a cell over) to take in every cell.
        var artObject = GameObject.CreateUI("Art", backlight.Transform);
        artObject.RectTransform!.Stretch();
        artObject.RectTransform.SizeDelta = new Vector2(CanvasBacklightOverhang, CanvasBacklightOverhang);
        var light = artObject.AddComponent<Image>();
        light.Sprite = BoardSprites.Get("boardBacklight");
        light.RaycastTarget = false;
        var board = GameObject.CreateUI("Board", uiParent);
        var grid = board.AddComponent<GridLayout>();
        grid.Alignment = TextAnchor.MiddleCenter;
        grid.CellSize = new Vector2(Art.CellSize, Art.CellSize);

        var templates = GameObject.CreateUI("BoardTemplates", uiParent);
        templates.SetActive(false);
        screen.Board = board;
        screen.BoardBacklight = backlight;
        Configure(screen, templates.Transform, null);
    }

    private static List<SoundClip> AssignSlotClips() => [.. Sounds.AssignSlotClips.Select(Sounds.Get)];

    private static GameObject SpriteCellTemplate(Transform parent)
    {
        var cell = new GameObject("MemorySlot", parent);
        var block = cell.AddComponent<NonCanvasMemoryBlock>();
        block.assignSlotClips = AssignSlotClips();

        var glow = new GameObject("Glow", cell.Transform);
        block.image = glow.AddComponent<SpriteRenderer>();
        block.image.Sprite = BoardSprites.Get("cellActive");
        block.image.Color = new Color(1f, 1f, 1f, NonCanvasMemoryBlock.DEFAULT_HIGHLIGHT);

        var body = new GameObject("Monster", cell.Transform);
        var shade = new GameObject("MonsterShade", cell.Transform);
        block.monster = body;
        block.monsterShade = shade;

        // The three straight body pieces carry their coloured sprite on a first child.
        block.singleMonster = WrappedPiece("singleMonster", body.Transform);
        block.doubleMonster = WrappedPiece("doubleMonster", body.Transform);
        block.doubleUpwardsMonster = WrappedPiece("doubleUpwardsMonster", body.Transform);
        block.lowerLeftCornerMonster = SpritePiece("lowerLeftCornerMonster", body.Transform);
        block.lowerRightCornerMonster = SpritePiece("lowerRightCornerMonster", body.Transform);
        block.upperLeftCornerMonster = SpritePiece("upperLeftCornerMonster", body.Transform);
        block.upperRightCornerMonster = SpritePiece("upperRightCornerMonster", body.Transform);

        block.singleMonsterShade = SpritePiece("singleMonsterShade", shade.Transform);
        block.doubleMonsterShade = SpritePiece("doubleMonsterShade", shade.Transform);
        block.doubleUpwardsMonsterShade = SpritePiece("doubleUpwardsMonsterShade", shade.Transform);
        block.doubleUpwardsFillMonsterShade = SpritePiece("doubleUpwardsFillMonsterShade", shade.Transform);
        block.lowerLeftCornerMonsterShade = SpritePiece("lowerLeftCornerMonsterShade", shade.Transform);
        block.lowerRightCornerMonsterShade = SpritePiece("lowerRightCornerMonsterShade", shade.Transform);
        block.upperLeftCornerMonsterShade = SpritePiece("upperLeftCornerMonsterShade", shade.Transform);
        block.upperRightCornerMonsterShade = SpritePiece("upperRightCornerMonsterShade", shade.Transform);

        // Stones live in the body holder, which is switched on to show a pending stone.
        block.stoneMonster = SpritePiece("stoneMonster", body.Transform, -1f);
        block.stoneDoubleMonster = SpritePiece("stoneDoubleMonster", body.Transform, -1f);
        block.stoneDoubleUpwardsMonster = SpritePiece("stoneDoubleUpwardsMonster", body.Transform, -1f);

        var hats = new GameObject("MonsterAddOns", cell.Transform);
        var changer = hats.AddComponent<NonCanvasAddOnChanger>();
        var hat = new GameObject("Hat", hats.Transform);
        hat.Transform.LocalPosition = new Vector3(0, HatY, 0);
        changer.image = hat.AddComponent<SpriteRenderer>();
        block.monsterAddOns = hats;

        var container = new GameObject("EyeContainer", cell.Transform);
        block.eyeContainer = container;
        var eye = new GameObject("Eye", container.Transform);
        eye.Transform.LocalPosition = new Vector3(0, EyeY, 0);
        var eyes = eye.AddComponent<NonCanvasEyeController>();
        var white = SpriteObject("SingleEye", "eyeWhite", eye.Transform, 0f);
        var look = new GameObject("Look", white.Transform);
        var pupil = SpriteObject("Pupil", "eyePupil", look.Transform, -1f);
        pupil.Transform.LocalPosition = new Vector3(0, PupilLift, -1f);
        var spiral = SpriteObject("Spiral", "eyeSpiral", white.Transform, -1f);
        var labelObject = new GameObject("Label", white.Transform);
        // The countdown stays readable over the slime and the arrow.
        labelObject.Transform.LocalPosition = new Vector3(0, 0, -8f);
        var label = labelObject.AddComponent<WorldText>();
        label.FontSize = 40f;
        label.Color = Ink.Outline;
        var lidObject = new GameObject("Lid", white.Transform);
        lidObject.Transform.LocalPosition = new Vector3(0, 0, -3f);
        var lid = eye.AddComponent<BlinkingEyelid>();
        lid.worldLid = lidObject.AddComponent<SpriteRenderer>();
        lid.frames = [.. EyeArt.BlinkFrames.Select(f => BoardSprites.Get(f))];
        eyes.SingleEye = white;
        eyes.Pupil = pupil;
        eyes.Spiral = spiral;
        eyes.Label = label;
        eyes.Infected = SpriteObject("Infected", "eyeInfected", eye.Transform, -4f);
        eyes.MultiThreaded = SpriteObject("MultiThreaded", "eyeMultiThreaded", eye.Transform, 0f);
        // A badge at the eye's lower right, so the pupil or the countdown stays in view.
        eyes.Arrow = SpriteObject("Arrow", "eyeArrow", eye.Transform, -9f);
        eyes.Arrow.Transform.LocalPosition = new Vector3(ArrowBadge.X, ArrowBadge.Y, -9f);
        eyes.Arrow.Transform.LocalScale = new Vector3(ArrowScale, ArrowScale, 1f);
        AddBlinker(eye, look, onCanvas: false);
        block.eye = eye;
        block.timeText = label;

        // A cell shows nothing until its slot draws it.
        eyes.HideAll();
        eye.SetActive(false);
        hats.SetActive(false);
        return cell;
    }

    private static GameObject ClickableTemplate(Transform parent)
    {
        var twin = GameObject.CreateUI("MemorySlotClickable", parent);
        twin.RectTransform!.SizeDelta = new Vector2(Art.CellSize, Art.CellSize);
        // Invisible, but it takes the pointer for its sprite cell.
        twin.AddComponent<Image>().Color = Color.Clear;
        twin.AddComponent<NonCanvasMemoryBlockUIElement>();
        return twin;
    }

    private static GameObject ParticleTemplate(Transform parent)
    {
        var particle = new GameObject("Particle", parent);
        var renderer = particle.AddComponent<SpriteRenderer>();
        // A unit across, so the burst's scales are its sizes in world units; drawn over the monsters.
        renderer.Sprite = BoardSprites.Get("particle", Art.SizeOf("particle").Width);
        renderer.SortingOrder = ParticleSortingOrder;
        particle.AddComponent<ParticleController>();
        return particle;
    }

    private static GameObject CanvasCellTemplate(Transform parent)
    {
        var cell = GameObject.CreateUI("MemorySlot", parent);
        cell.RectTransform!.SizeDelta = new Vector2(Art.CellSize, Art.CellSize);
        var block = cell.AddComponent<MemoryBlock>();
        block.assignSlotClips = AssignSlotClips();
        block.image = cell.AddComponent<Image>();
        block.image.Sprite = BoardSprites.Get("cellActive");
        block.image.Color = new Color(1f, 1f, 1f, MemoryBlock.BlockHighlight);

        var body = NestedCanvas("Monster", cell.Transform);
        var shade = NestedCanvas("MonsterShade", cell.Transform);
        block.monster = body;
        block.monsterShade = shade;
        block.singleMonster = ImagePiece("singleMonster", body.Transform);
        block.doubleMonster = ImagePiece("doubleMonster", body.Transform);
        block.doubleUpwardsMonster = ImagePiece("doubleUpwardsMonster", body.Transform);
        block.lowerLeftCornerMonster = ImagePiece("lowerLeftCornerMonster", body.Transform);
        block.lowerRightCornerMonster = ImagePiece("lowerRightCornerMonster", body.Transform);
        block.upperLeftCornerMonster = ImagePiece("upperLeftCornerMonster", body.Transform);
        block.upperRightCornerMonster = ImagePiece("upperRightCornerMonster", body.Transform);
        block.singleMonsterShade = ImagePiece("singleMonsterShade", shade.Transform);
        block.doubleMonsterShade = ImagePiece("doubleMonsterShade", shade.Transform);
        block.doubleUpwardsMonsterShade = ImagePiece("doubleUpwardsMonsterShade", shade.Transform);
        block.doubleUpwardsFillMonsterShade = ImagePiece("doubleUpwardsFillMonsterShade", shade.Transform);
        block.lowerLeftCornerMonsterShade = ImagePiece("lowerLeftCornerMonsterShade", shade.Transform);
        block.lowerRightCornerMonsterShade = ImagePiece("lowerRightCornerMonsterShade", shade.Transform);
        block.upperLeftCornerMonsterShade = ImagePiece("upperLeftCornerMonsterShade", shade.Transform);
        block.upperRightCornerMonsterShade = ImagePiece("upperRightCornerMonsterShade", shade.Transform);
        // Last in the shade's canvas, so a stone covers the body and shade left on under it.
        block.stoneMonster = ImagePiece("stoneMonster", shade.Transform);
        block.stoneDoubleMonster = ImagePiece("stoneDoubleMonster", shade.Transform);
        block.stoneDoubleUpwardsMonster = ImagePiece("stoneDoubleUpwardsMonster", shade.Transform);

        var hats = NestedCanvas("MonsterAddOns", cell.Transform);
        var changer = hats.GameObject.AddComponent<AddOnChanger>();
        changer.image = ImageObject("Hat", null, hats.Transform, new Vector2(HatArt.Width, HatArt.Height));
        changer.image.RectTransform.AnchoredPosition = new Vector2(0, HatY);
        block.monsterAddOns = hats;

        var eyeCanvas = NestedCanvas("Eye", cell.Transform);
        var eye = eyeCanvas.GameObject;
        eye.RectTransform!.AnchoredPosition = new Vector2(0, EyeY);
        var eyes = eye.AddComponent<EyeController>();
        var eyeSize = new Vector2(EyeArt.EyeSize, EyeArt.EyeSize);
        var white = ImageObject("SingleEye", "eyeWhite", eye.Transform, eyeSize);
        var look = GameObject.CreateUI("Look", white.Transform);
        look.RectTransform!.SizeDelta = Vector2.Zero;
        var pupil = ImageObject("Pupil", "eyePupil", look.Transform, new Vector2(40, 40));
        pupil.RectTransform.AnchoredPosition = new Vector2(0, PupilLift);
        var spiral = ImageObject("Spiral", "eyeSpiral", white.Transform, eyeSize);
        // Under the label, so the countdown stays readable over the slime.
        eyes.Infected = ImageObject("Infected", "eyeInfected", white.Transform, new Vector2(96, 96)).GameObject;
        var labelObject = GameObject.CreateUI("Label", white.Transform);
        labelObject.RectTransform!.SizeDelta = eyeSize;
        var label = labelObject.AddComponent<Text>();
        label.FontSize = 40f;
        label.Color = Ink.Outline;
        var lid = eye.AddComponent<BlinkingEyelid>();
        lid.canvasLid = ImageObject("Lid", null, white.Transform, eyeSize);
        lid.canvasLid.Enabled = false;
        lid.frames = [.. EyeArt.BlinkFrames.Select(f => BoardSprites.Get(f))];
        eyes.SingleEye = white.GameObject;
        eyes.Pupil = pupil;
        eyes.Spiral = spiral.GameObject;
        eyes.Label = label;
        eyes.MultiThreaded = ImageObject("MultiThreaded", "eyeMultiThreaded", eye.Transform, new Vector2(96, 96)).GameObject;
        AddBlinker(eye, look, onCanvas: true);
        block.eye = eyeCanvas;
        block.timeText = label;

        // A cell shows nothing until its slot draws it, also where a redraw leaves the eye as it was.
        eyes.HideAll();
        eyeCanvas.Enabled = false;
        hats.GameObject.SetActive(false);
        return cell;
    }

    private static void AddBlinker(GameObject eye, GameObject look, bool onCanvas)
    {
        var animator = eye.AddComponent<Animator>();
        animator.Controller = BlinkingEyelid.Controller;
        var blinker = eye.AddComponent<EyeBlinkRandomizer>();
        blinker.Eye = look;
        blinker.OnCanvas = onCanvas;
        blinker.anim = animator;
    }

    private static GameObject SpriteObject(string name, string picture, Transform parent, float z)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        go.AddComponent<SpriteRenderer>().Sprite = BoardSprites.Get(picture);
        return go;
    }

    private static GameObject SpritePiece(string picture, Transform parent, float z = 0f)
    {
        var go = SpriteObject(picture, picture, parent, z);
        go.SetActive(false);
        return go;
    }

    private static GameObject WrappedPiece(string picture, Transform parent)
    {
        var go = new GameObject(picture, parent);
        SpriteObject("Sprite", picture, go.Transform, 0f);
        go.SetActive(false);
        return go;
    }

    private static Canvas NestedCanvas(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(Art.CellSize, Art.CellSize);
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        return canvas;
    }

    private static Image ImageObject(string name, string? picture, Transform parent, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        if (picture is not null)
        {
            image.Sprite = BoardSprites.Get(picture);
        }

        return image;
    }

    private static Image ImagePiece(string picture, Transform parent)
    {
        var image = ImageObject(picture, picture, parent, new Vector2(PieceSize, PieceSize));
        image.GameObject.SetActive(false);
        return image;
    }
}
