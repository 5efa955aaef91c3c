using System.Numerics;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Shell;

/// <summary>Fades a black cover of a preview from opaque to clear in 0.2 s, then removes it.</summary>
public sealed class ColorAlphaAnimator : Component
{
    public Image? image;
    public float Duration = 0.2f;
    public float _duration;
    public float _startAlpha = 1f;
    public float _endAlpha;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        image?.RectTransform.SetSize(new Vector2(100f, 100f));
    }

    protected override void Update()
    {
        if (image is null)
        {
            return;
        }

        _duration += Time.DeltaTime;
        if (Duration <= _duration)
        {
            Destroy(image.GameObject);
        }

        var p = Duration > 0f ? Math.Clamp(_duration / Duration, 0f, 1f) : 1f;
        image.Color = new Color(0f, 0f, 0f, _startAlpha + (p * (_endAlpha - _startAlpha)));
    }
}

/// <summary>Eases an interface element from a start scale and position back to its rest pose in 0.2 s.</summary>
public sealed class PositionAndScaleAnimator : Component
{
    public bool _isTransitioning;
    public RectTransform? rectTransform;
    public float Duration = 0.2f;
    public float _duration;
    public float _startScale;
    public float _endScale;
    public Vector2 _startPosition;
    public Vector2 _endPosition;

    /// <summary>Starts from <paramref name="startScale"/> and the start position last given (the rest position at first).</summary>
    public void Animate(float startScale) => Begin(startScale, _startPosition);

    public void Animate(float startScale, Vector2 startPosition) => Begin(startScale, startPosition);

    protected override void Awake()
    {
        rectTransform = GameObject.RectTransform;
        if (rectTransform is null)
        {
            return;
        }

        _startScale = _endScale = rectTransform.LocalScale.X;
        _startPosition = _endPosition = rectTransform.AnchoredPosition;
    }

    protected override void Update()
    {
        if (!_isTransitioning || rectTransform is null)
        {
            return;
        }

        _duration += Time.DeltaTime;
        if (Duration <= _duration)
        {
            _isTransitioning = false;
        }

        var p = Duration > 0f ? Math.Clamp(_duration / Duration, 0f, 1f) : 1f;
        var s = _startScale + (p * (_endScale - _startScale));
        rectTransform.LocalScale = new Vector3(s, s, 1f);
        rectTransform.AnchoredPosition = _startPosition + (p * (_endPosition - _startPosition));
    }

    private void Begin(float startScale, Vector2 startPosition)
    {
        _startScale = startScale;
        _startPosition = startPosition;
        _duration = 0f;
        if (rectTransform is not null)
        {
            rectTransform.LocalScale = new Vector3(startScale, startScale, 1f);
            rectTransform.AnchoredPosition = _startPosition;
        }

        _isTransitioning = true;
    }
}

/// <summary>Shakes an interface element sideways around its rest position, with an error sound on request.</summary>
public sealed class ShakingGameObject : Component
{
    public Vector2 startingPosition;
    public RectTransform? rectTransform;
    public float shakingTime;
    public SoundClip? ErrorSFX;

    public void Shake(float time, bool soundOn)
    {
        if (soundOn)
        {
            StaticAudioSource.PlayOneShot(ErrorSFX);
        }

        shakingTime = time;
    }

    protected override void Awake()
    {
        rectTransform = GameObject.RectTransform;
        if (rectTransform is not null)
        {
            startingPosition = rectTransform.AnchoredPosition;
        }
    }

    protected override void Update()
    {
        if (shakingTime <= 0f || rectTransform is null)
        {
            return;
        }

        rectTransform.AnchoredPosition = new Vector2(startingPosition.X + (MathF.Sin(Time.GameTime * 30f) * 10f), startingPosition.Y);
        shakingTime -= Time.DeltaTime;
        if (shakingTime <= 0f)
        {
            rectTransform.AnchoredPosition = startingPosition;
        }
    }
}

/// <summary>
/// One particle: flies from where it starts to its end point over its life, growing toward its
/// end scale for the first half and shrinking to nothing in the second, then removes itself.
/// </summary>
public sealed class ParticleController : Component
{
    public float duration = 1f;
    public float startTime;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector2 startScale;
    public Vector2 endScale;
    public Vector2 exitScale = Vector2.Zero;

    protected override void Start()
    {
        startTime = Time.GameTime;
        startPosition = Transform.Position;
        startScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
    }

    protected override void Update()
    {
        var t = duration > 0f ? (Time.GameTime - startTime) / duration : 1f;
        var p = Math.Clamp(t, 0f, 1f);
        Transform.LocalPosition = startPosition + (p * (endPosition - startPosition));
        var scale = t < 0.5f ? startScale + (p * (endScale - startScale)) : endScale + (p * (exitScale - endScale));
        Transform.LocalScale = new Vector3(scale.X, scale.Y, 0f);
        if (t >= 1f)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>An interface image that, under a mask, is drawn only outside the mask's shape instead of inside.</summary>
public class OutsideCutoutImage : Image
{
    public OutsideCutoutImage() => MaskInteraction = MaskInteraction.VisibleOutside;
}

/// <summary>Restarts its animator's current state at a random phase, so copies never move in step.</summary>
public sealed class AnimationStart : Component
{
    protected override void Start()
    {
        if (GetComponent<Animator>() is not { } anim)
        {
            return;
        }

        var state = anim.GetCurrentAnimatorStateInfo();
        if (!string.IsNullOrEmpty(state.Name))
        {
            anim.Play(state.Name, GameRandom.Range(0f, 1f));
        }

        anim.KeepAnimatorStateOnDisable = true;
    }
}
