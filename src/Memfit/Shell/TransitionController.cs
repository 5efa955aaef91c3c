using System.Collections;
using System.Numerics;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Shell;

/// <summary>
/// Scene changes with a captured-frame dissolve. At the end of the calling frame the screen is
/// captured into a square texture and shown over everything, the scene is loaded, and once it
/// is active the frame dissolves through the overlay pattern of the transition type. Input is
/// blocked from the capture until the dissolve has ended. Lives on a kept object.
/// </summary>
public sealed class TransitionController : Component
{
    public enum TransitionType
    {
        DEFAULT_CIRCLE = 0,
        STRIPES = 1,
        SHATTERED = 2,
        PAGE_FLIP = 3,
        SHRED_LEFT = 4,
    }

    /// <summary>How long a transition waits for its scene before it gives up and frees the input.</summary>
    public const float SceneLoadTimeout = 5f;

    private const float PollInterval = 0.1f;

    /// <summary>The kept controller; null until the first one is created.</summary>
    public static TransitionController? _instance;

    /// <summary>Seconds of the dissolve.</summary>
    public float Duration = 2f;

    /// <summary>Full-screen image on the controller's canvas, sorted above every screen; its material uses the transition shader.</summary>
    public Image? TransitionImage;

    /// <summary>Parallel to <see cref="TransitionOverlaysTextures"/>: the type each pattern belongs to.</summary>
    public List<TransitionType> TransitionOverlaysTypes = [];

    public List<Texture> TransitionOverlaysTextures = [];

    private bool _isTransitioning;
    private bool _isRecording;
    private Texture? _texture;
    private GraphicRaycaster? _graphicRaycaster;
    private float _duration;
    private float _minValue;

    /// <summary>True from the call that starts a transition until its dissolve has ended.</summary>
    public bool IsBusy => _isRecording || _isTransitioning;

    /// <summary>True while the dissolve runs (the new scene is active).</summary>
    public bool IsDissolving => _isTransitioning;

    /// <summary>True while interface input is blocked.</summary>
    public bool BlocksInput => _graphicRaycaster is not null && _graphicRaycaster.Enabled;

    /// <summary>The square capture of the running transition, null when idle.</summary>
    public Texture? CapturedTexture => _texture;

    /// <summary>
    /// Changes to a scene. With no controller the scene loads plainly; while a transition is
    /// under way the call is ignored, so a double tap cannot start a second capture and load.
    /// </summary>
    public static void TransitionTo(string sceneName, TransitionType type)
    {
        var controller = _instance;
        if (EngineObject.IsGone(controller) || !controller!.GameObject.ActiveInHierarchy || !SceneManager.HasScene(sceneName))
        {
            // Also the way an unknown name is reported: by the scene manager, to the caller,
            // before any capture could block the input.
            SceneManager.LoadScene(sceneName);
            return;
        }

        if (controller.IsBusy)
        {
            return;
        }

        controller._isRecording = true;
        controller.StartCoroutine(controller.RecordFrame(sceneName, type));
    }

    /// <summary>
    /// The square a capture of a screen goes into and where the frame sits in it: as large as
    /// the longer side, so a landscape or resized window fits too, with the frame centred.
    /// </summary>
    public static (int Side, int X, int Y) CapturePlacement(int width, int height)
    {
        var side = Math.Max(width, height);
        return (side, (side - width) / 2, (side - height) / 2);
    }

    /// <summary>The capture routine; only <see cref="TransitionTo"/> starts it.</summary>
    public IEnumerator RecordFrame(string sceneName, TransitionType type)
    {
        _isRecording = true;
        yield return WaitForEndOfFrame.Instance;

        var material = TransitionImage?.Material;
        var overlay = OverlayFor(type);
        if (TransitionImage is null || material is null || overlay is null || !SceneManager.HasScene(sceneName))
        {
            // Nothing to dissolve with, or a scene that cannot load: change scenes the plain
            // way (an unknown name is reported by the scene manager) and never block input.
            _isRecording = false;
            SceneManager.LoadScene(sceneName);
            yield break;
        }

        var capture = Graphics.CaptureScreen();
        var (side, x, y) = CapturePlacement(capture.Width, capture.Height);
        ReleaseTexture();
        _texture = Graphics.CreateRenderTarget(side, side);
        Graphics.CopyTexture(capture, _texture, x, y);
        capture.Release();

        material.MainTexture = _texture;
        material.SetTexture("_Texture2D", overlay);
        _minValue = -0.1f - material.GetFloat("_Smoothness");
        material.SetFloat("_Percentage", _minValue);
        FitImage(side);
        TransitionImage.Enabled = true;

        _duration = 0f;
        SetInputBlocked(true);

        SceneManager.LoadScene(sceneName);
        var waited = 0f;
        while (SceneManager.GetActiveScene().Name != sceneName)
        {
            if (waited >= SceneLoadTimeout)
            {
                // The scene never came: show it as it is and give the input back.
                EndTransition();
                yield break;
            }

            yield return new WaitForSeconds(PollInterval);
            waited += PollInterval;
        }

        _isRecording = false;
        _isTransitioning = true;
    }

    protected override void Awake()
    {
        if (!KeptObjects.Keep(this, ref _instance))
        {
            return;
        }

        _graphicRaycaster = GetComponent<GraphicRaycaster>();
        SetInputBlocked(false);
        if (TransitionImage is not null)
        {
            TransitionImage.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!_isTransitioning)
        {
            return;
        }

        var before = _duration;
        _duration += Time.DeltaTime;
        if (before >= Duration)
        {
            EndTransition();
        }

        var progress = Duration > 0f ? Math.Clamp(_duration / Duration, 0f, 1f) : 1f;
        TransitionImage?.Material?.SetFloat("_Percentage", _minValue + ((1.1f - _minValue) * progress));
    }

    protected override void OnDestroy()
    {
        ReleaseTexture();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private Texture? OverlayFor(TransitionType type)
    {
        var count = Math.Min(TransitionOverlaysTypes.Count, TransitionOverlaysTextures.Count);
        for (var i = 0; i < count; i++)
        {
            if (TransitionOverlaysTypes[i] == type)
            {
                return TransitionOverlaysTextures[i];
            }
        }

        // A type without its own pattern borrows the first one rather than failing.
        return count > 0 ? TransitionOverlaysTextures[0] : null;
    }

    /// <summary>Sizes the image to the capture's square, centred, so the frozen frame sits where it was.</summary>
    private void FitImage(int side)
    {
        var rect = TransitionImage!.RectTransform;
        var canvas = TransitionImage.Canvas;
        var scale = canvas is null || canvas.ScaleFactor <= 0f ? 1f : canvas.ScaleFactor;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(side / scale, side / scale);
    }

    private void EndTransition()
    {
        SetInputBlocked(false);
        _isTransitioning = false;
        _isRecording = false;
        if (TransitionImage is not null)
        {
            TransitionImage.Enabled = false;
        }

        ReleaseTexture();
    }

    private void ReleaseTexture()
    {
        if (_texture is not null)
        {
            if (TransitionImage?.Material is { } m && ReferenceEquals(m.MainTexture, _texture))
            {
                m.MainTexture = null;
            }

            _texture.Release();
            _texture = null;
        }
    }

    private void SetInputBlocked(bool blocked)
    {
        if (_graphicRaycaster is not null)
        {
            _graphicRaycaster.Enabled = blocked;
        }
    }
}
