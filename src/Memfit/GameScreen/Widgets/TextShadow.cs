using Memfit.Platform;

namespace Memfit.GameScreen.Widgets;

/// <summary>
/// A dark copy of a white label, drawn just beneath it, so the label stays readable over the
/// bright parts of a scenery (clouds, the sun). It sits on the label's own child with a canvas
/// sorted under the screen's, and follows the label's words, size and alignment every frame.
/// </summary>
public sealed class TextShadow : Component
{
    /// <summary>Sorting order of the shadow's canvas: under the screen canvas (0), over the scenery.</summary>
    public const int SortingOrder = -1;

    public Text? Source;

    public Text? Shadow;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (Source is null || Shadow is null)
        {
            return;
        }

        if (!ReferenceEquals(Shadow.Value, Source.Value))
        {
            Shadow.Value = Source.Value;
        }

        Shadow.FontSize = Source.FontSize;
        Shadow.Alignment = Source.Alignment;
        Shadow.WordWrap = Source.WordWrap;
        Shadow.Enabled = Source.Enabled;
    }
}
