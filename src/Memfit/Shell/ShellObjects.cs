using System.Numerics;
using Memfit.Content;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Shell;

/// <summary>
/// Builds the shell's scene objects with the game's own art and sounds: the kept audio holder,
/// the kept transition controller, the scenery layers, the clouds and the mute button. Scene
/// builders call these; every object is plain engine data that a scene may change afterwards.
/// </summary>
public static class ShellObjects
{
    /// <summary>Sorting order of the transition canvas: above every screen.</summary>
    public const int TransitionSortingOrder = 30000;

    /// <summary>Alignment and cell glow of each scenery, in the order Grass 0 to Rainbow 7.</summary>
    private static readonly (BackgroundTransitionController.Alignment Alignment, float Highlight)[] SceneryLook =
    [
        (BackgroundTransitionController.Alignment.CENTER, 0.2f),
        (BackgroundTransitionController.Alignment.LEFT, 0.2f),
        (BackgroundTransitionController.Alignment.CENTER, 0.25f),
        (BackgroundTransitionController.Alignment.CENTER, 0.2f),
        (BackgroundTransitionController.Alignment.CENTER, 0.2f),
        (BackgroundTransitionController.Alignment.CENTER, 0.15f),
        (BackgroundTransitionController.Alignment.CENTER, 0.3f),
        (BackgroundTransitionController.Alignment.CENTER, 0.15f),
    ];

    private static AnimatorController? _zoom;
    private static AnimatorController? _blink;

    /// <summary>Name of the eyelid child that <see cref="EyeBlinkController"/> animates.</summary>
    public const string EyeLidName = "Lid";

    /// <summary>
    /// The eight sceneries with their alignment and glow. Each picture is painted when it is about
    /// to be shown (the controller has the next one painted in the background), so building this
    /// costs no painting.
    /// </summary>
    public static List<BackgroundTransitionController.TransitionData> Sceneries()
    {
        return SceneryArt.Sceneries
            .Select((name, i) => new BackgroundTransitionController.TransitionData(ArtSprites.GetUnpainted(name), SceneryLook[i].Alignment, SceneryLook[i].Highlight))
            .ToList();
    }

    /// <summary>
    /// The holder of the shared sources, kept across scenes: an effects source without a clip and
    /// a looping music source that starts with the holder.
    /// </summary>
    public static GameObject CreateAudioHolder(Transform? parent = null, SoundClip? music = null)
    {
        var holder = new GameObject("Audio", parent);
        holder.AddComponent<DoNotDestroy>();
        holder.AddComponent<AudioSource>();
        var musicSource = holder.AddComponent<AudioSource>();
        musicSource.Clip = music ?? Sounds.Get("music");
        musicSource.Loop = true;
        musicSource.Volume = 0.5f;
        musicSource.PlayOnAwake = true;
        holder.AddComponent<StaticAudioSource>();
        return holder;
    }

    /// <summary>The transition controller on its own canvas with the five overlay patterns.</summary>
    public static TransitionController CreateTransitionController(Transform? parent = null)
    {
        var root = GameObject.CreateUI("Transitions", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = TransitionSortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<GraphicRaycaster>();
        var imageObject = GameObject.CreateUI("TransitionImage", root.Transform);
        var image = imageObject.AddComponent<Image>();
        image.Material = ScreenTransitionShader.CreateMaterial();
        image.RaycastTarget = true;
        var controller = root.AddComponent<TransitionController>();
        controller.TransitionImage = image;
        foreach (var type in Enum.GetValues<TransitionController.TransitionType>())
        {
            controller.TransitionOverlaysTypes.Add(type);
            controller.TransitionOverlaysTextures.Add(ArtSprites.Texture(type.ToString()));
        }

        return controller;
    }

    /// <summary>
    /// The scenery behind a screen: the shown layer, the outgoing layer inside a circular mask
    /// that zooms away at a change, and the controller on <paramref name="owner"/>.
    /// </summary>
    public static BackgroundTransitionController CreateSceneryLayers(GameObject owner, Transform? parent = null, int sortingOrder = -100)
    {
        var background = new GameObject("Background", parent);
        var shown = background.AddComponent<SpriteRenderer>();
        shown.SortingOrder = sortingOrder;
        var mask = new GameObject("BackgroundMask", parent);
        mask.AddComponent<SpriteMask>().Sprite = ArtSprites.Get("maskCircle");
        mask.Transform.LocalScale = Vector3.Zero;
        mask.AddComponent<Animator>().Controller = ZoomController();
        var masked = new GameObject("MaskedBackground", parent);
        var outgoing = masked.AddComponent<SpriteRenderer>();
        outgoing.SortingOrder = sortingOrder + 1;
        outgoing.MaskInteraction = MaskInteraction.VisibleInside;
        ScenerySides.AddTo(background);
        ScenerySides.AddTo(masked);

        var controller = owner.AddComponent<BackgroundTransitionController>();
        controller.BackgroundImage = background;
        controller.MaskedBackgroundImage = masked;
        controller.Mask = mask;
        controller.TransitionSFX = Sounds.Get("sceneryChange");
        controller.Transitions = Sceneries();
        return controller;
    }

    /// <summary>"Idle" keeps the mask shut; "Zoom" opens it over the screen and closes it to the centre in one second.</summary>
    public static AnimatorController ZoomController()
    {
        if (_zoom is not null)
        {
            return _zoom;
        }

        var idle = new AnimationClip("Idle", 1f, true, (o, _) => o.Transform.LocalScale = Vector3.Zero);
        var zoom = new AnimationClip("Zoom", 1f, false, (o, t) =>
        {
            // The mask picture is 256 across; 16 covers any screen the camera shows.
            var s = 16f * (1f - (t * t));
            o.Transform.LocalScale = new Vector3(s, s, 1f);
        });
        _zoom = new AnimatorController().AddState("Idle", idle).AddState("Zoom", zoom, "Idle");
        return _zoom;
    }

    /// <summary>
    /// "Open" and "Blink" for an eye group: the trigger "Blink" closes and opens the lid (a child
    /// named <see cref="EyeLidName"/> with an image or sprite renderer, tinted like the monster)
    /// through the three lid frames in a fifth of a second.
    /// </summary>
    public static AnimatorController EyeBlinkController()
    {
        if (_blink is not null)
        {
            return _blink;
        }

        var lids = EyeArt.BlinkFrames.Select(ArtSprites.Get).ToArray();
        int[] order = [0, 1, 2, 2, 1, 0];
        var open = new AnimationClip("Open", 1f, true, (o, _) => ShowLid(o, null));
        var blink = new AnimationClip("Blink", 0.2f, false, (o, t) => ShowLid(o, lids[order[Math.Clamp((int)(t * order.Length), 0, order.Length - 1)]]));
        _blink = new AnimatorController().AddState("Open", open).AddState("Blink", blink, "Open").AddTrigger("Blink", "Blink");
        return _blink;
    }

    private static void ShowLid(GameObject eyeGroup, Sprite? frame)
    {
        var lid = eyeGroup.Transform.Find(EyeLidName)?.GameObject;
        if (lid is null)
        {
            return;
        }

        if (lid.GetComponent<Image>() is { } image)
        {
            image.Sprite = frame;
            image.Enabled = frame is not null;
        }
        else if (lid.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = frame;
            renderer.Enabled = frame is not null;
        }
    }

    /// <summary>
    /// A cloud template (inactive) and its spawner, on a canvas that sits behind the screen's
    /// content; with a scenery the clouds keep to its sky.
    /// </summary>
    public static CloudSpawner CreateClouds(Transform parent, int? scenery = null)
    {
        var template = GameObject.CreateUI("CloudTemplate", parent);
        var cloudCanvas = template.AddComponent<Canvas>();
        cloudCanvas.OverrideSorting = true;
        var image = template.AddComponent<Image>();
        image.Sprite = ArtSprites.Get("cloud1");
        image.RaycastTarget = false;
        template.RectTransform!.SizeDelta = new Vector2(256f, 128f);
        template.AddComponent<CloudController>();
        template.SetActive(false);

        var spawnerObject = GameObject.CreateUI("CloudSpawner", parent);
        var spawner = spawnerObject.AddComponent<CloudSpawner>();
        spawner.cloudTemplate = template;
        if (scenery is { } i && i >= 0 && i < SceneryArt.SkyBands.Count)
        {
            // The scenery spans the screen's height, its picture's rows from the top.
            var (top, bottom) = SceneryArt.SkyBands[i];
            spawner.SkyBand = (1f - (bottom / (float)SceneryArt.Height), 1f - (top / (float)SceneryArt.Height));
        }

        return spawner;
    }

    /// <summary>The mute button with its icon and shade.</summary>
    public static MuteButtonController CreateMuteButton(Transform parent)
    {
        var button = GameObject.CreateUI("MuteButton", parent);
        button.RectTransform!.SizeDelta = new Vector2(144f, 160f);
        var shade = GameObject.CreateUI("IconShade", button.Transform).AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.35f);
        shade.RectTransform.SizeDelta = new Vector2(96f, 96f);
        shade.RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        shade.RaycastTarget = false;
        // White on the sky: rimmed like the captions there, so a cloud behind it does not hide it.
        var icon = UiKit.WithOutline(GameObject.CreateUI("Icon", button.Transform).AddComponent<Image>(), 4f);
        icon.RectTransform.SizeDelta = new Vector2(96f, 96f);
        var controller = button.AddComponent<MuteButtonController>();
        controller.MuteIcon = ArtSprites.Get("iconSoundOn");
        controller.UnmuteIcon = ArtSprites.Get("iconSoundOff");
        controller.Icon = icon;
        controller.IconShade = shade;
        button.AddComponent<Button>().OnClick.AddListener(controller.ToggleMute);
        return controller;
    }
}
