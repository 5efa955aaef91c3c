using System.Numerics;

namespace Memfit.Menus;

/// <summary>
/// A menu monster that wanders left and right: each leg walks at constant speed to a random x
/// within 64 units of its canvas's edges over 1 to 5 seconds; its height never changes.
/// </summary>
public class MainMenuMonster : Component
{
    private const float EdgeMargin = 64f;

    public float blinkEyeRate;

    public float blinkEyeTime;

    public Vector2 startingPosition;

    public Vector2 targetPosition;

    public RectTransform? rectTransform;

    public Canvas? Canvas;

    protected override void Awake()
    {
        rectTransform = GameObject.RectTransform;
        startingPosition = rectTransform?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Start() => BeginLeg(Time.GameTime);

    protected override void Update()
    {
        var now = Time.GameTime;
        if (now > blinkEyeTime)
        {
            startingPosition = rectTransform?.AnchoredPosition ?? startingPosition;
            BeginLeg(now);
        }

        var t = blinkEyeRate > 0f ? Math.Clamp(1f - ((blinkEyeTime - now) / blinkEyeRate), 0f, 1f) : 1f;
        if (rectTransform is not null)
        {
            rectTransform.AnchoredPosition = startingPosition + ((targetPosition - startingPosition) * t);
        }
    }

    /// <summary>Brings the monster and its walk inside a canvas <paramref name="width"/> wide, as a narrower window needs.</summary>
    public void KeepWithin(float width)
    {
        var rt = GameObject.RectTransform!;
        var right = Math.Max(EdgeMargin, width - EdgeMargin);
        rt.AnchoredPosition = rt.AnchoredPosition with { X = Math.Clamp(rt.AnchoredPosition.X, EdgeMargin, right) };
        startingPosition.X = Math.Clamp(startingPosition.X, EdgeMargin, right);
        targetPosition.X = Math.Clamp(targetPosition.X, EdgeMargin, right);
    }

    private void BeginLeg(float now)
    {
        blinkEyeRate = GameRandom.Range(1f, 5f);
        blinkEyeTime = now + blinkEyeRate;
        var width = Canvas?.GameObject.RectTransform?.Rect.Width ?? 0f;
        targetPosition = new Vector2(GameRandom.Range(EdgeMargin, Math.Max(EdgeMargin, width - EdgeMargin)), startingPosition.Y);
    }
}
