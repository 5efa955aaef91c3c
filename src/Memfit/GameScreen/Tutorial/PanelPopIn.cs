using System.Numerics;

namespace Memfit.GameScreen.Tutorial;

/// <summary>Each time its object is shown, grows the target from a little smaller to full size with a soft overshoot.</summary>
public sealed class PanelPopIn : Component
{
    public RectTransform? Target;

    public float Duration = 0.25f;

    private float _elapsed = -1f;
    private float _restScale = 1f;

    /// <summary>The size it rests at: below 1 on a canvas too narrow for the card. A card at rest takes a new one at once.</summary>
    public float RestScale
    {
        get => _restScale;
        set
        {
            _restScale = value;
            if (_elapsed < 0f)
            {
                Pose(1f);
            }
        }
    }

    /// <summary>Scale at a share of the way: starts at 0.7, overshoots slightly, rests at 1.</summary>
    public static float ScaleAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.4f;
        const float c3 = c1 + 1f;
        var back = 1f + (c3 * MathF.Pow(t - 1f, 3f)) + (c1 * MathF.Pow(t - 1f, 2f));
        return 0.7f + (0.3f * back);
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        if (_elapsed < 0f)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        var t = Duration > 0f ? _elapsed / Duration : 1f;
        Pose(t);
        if (t >= 1f)
        {
            _elapsed = -1f;
        }
    }

    private void Pose(float t)
    {
        if (Target is not null)
        {
            var s = ScaleAt(t) * RestScale;
            Target.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
