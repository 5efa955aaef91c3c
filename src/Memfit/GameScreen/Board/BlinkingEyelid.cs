using Memfit.Platform.Engine.Animation;

namespace Memfit.GameScreen.Board;

/// <summary>
/// The eyelid of a board eye. The eye's animator poses it through <see cref="Controller"/>: open
/// most of the time, and a short close-and-open when the eye's blinker sets "Blink".
/// </summary>
public sealed class BlinkingEyelid : Component
{
    public const string BlinkTrigger = "Blink";

    /// <summary>The lid frames from a third closed to shut.</summary>
    public List<Sprite> frames = [];

    /// <summary>The lid drawn in the world (sprite board) ...</summary>
    public SpriteRenderer? worldLid;

    /// <summary>... or on the canvas (canvas board).</summary>
    public Image? canvasLid;

    private Color _color = Color.White;

    /// <summary>Open, then on "Blink" a 0.2 s close and open, back to open.</summary>
    public static AnimatorController Controller { get; } = new AnimatorController()
        .AddState("Open", new AnimationClip("Open", 1f, true, (go, _) => go.GetComponent<BlinkingEyelid>()?.Show(-1)))
        .AddState("Blink", new AnimationClip("Blink", 0.2f, false, (go, t) => go.GetComponent<BlinkingEyelid>()?.Pose(t)), "Open")
        .AddTrigger(BlinkTrigger, "Blink");

    public void SetColor(Color color)
    {
        _color = color;
        if (worldLid is not null)
        {
            worldLid.Color = color;
        }

        if (canvasLid is not null)
        {
            canvasLid.Color = color;
        }
    }

    /// <summary>Closes over the first half of the blink and opens over the second.</summary>
    internal void Pose(float t)
    {
        if (frames.Count == 0)
        {
            return;
        }

        var closing = t < 0.5f ? t * 2f : (1f - t) * 2f;
        var index = (int)MathF.Round(closing * frames.Count) - 1;
        Show(Math.Min(index, frames.Count - 1));
    }

    /// <summary>Shows lid frame <paramref name="index"/>, or no lid for a negative index.</summary>
    internal void Show(int index)
    {
        var sprite = index >= 0 && index < frames.Count ? frames[index] : null;
        if (worldLid is not null)
        {
            worldLid.Sprite = sprite;
            worldLid.Color = _color;
        }

        if (canvasLid is not null)
        {
            canvasLid.Sprite = sprite;
            canvasLid.Enabled = sprite is not null;
            canvasLid.Color = _color;
        }
    }
}
