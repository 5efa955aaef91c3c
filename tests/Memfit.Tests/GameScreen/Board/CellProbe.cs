/*
 * Reads one cell into plain values in the constructor, so checks can treat sprite and canvas cells
 * alike. There is one constructor per cell type, and both match the cell's pieces by index against
 * a shared name list and build the eye text part by part. The result is a snapshot: after the
 * board changes, a new probe is needed.
 */
using Memfit.GameScreen.Board;

namespace Memfit.Tests.GameScreen.Board;

/// <summary>
/// What a player sees of one cell, read the same way from either board: the monster pieces
/// shown, the eye parts shown, the hat, the glow and the stone's alpha.
/// </summary>
internal sealed class CellProbe
{
    /// <summary>
    /// Both constructors list their pieces in exactly this order, so a new name must go to the same
    /// position in all three lists. Indexes 0 to 6 are body pieces, 7 to 14 shades and 15 to 17
    /// stones; the canvas constructor depends on the split at 7.
    /// </summary>
    private static readonly string[] PieceNames =
    [
        "singleMonster", "doubleMonster", "doubleUpwardsMonster", "lowerLeftCornerMonster", "lowerRightCornerMonster",
        "upperLeftCornerMonster", "upperRightCornerMonster", "singleMonsterShade", "doubleMonsterShade",
        "doubleUpwardsMonsterShade", "doubleUpwardsFillMonsterShade", "lowerLeftCornerMonsterShade",
        "lowerRightCornerMonsterShade", "upperLeftCornerMonsterShade", "upperRightCornerMonsterShade",
        "stoneMonster", "stoneDoubleMonster", "stoneDoubleUpwardsMonster",
    ];

    public CellProbe(NonCanvasMemoryBlock cell)
    {
        var pieces = new List<GameObject?>
        {
            cell.singleMonster, cell.doubleMonster, cell.doubleUpwardsMonster, cell.lowerLeftCornerMonster,
            cell.lowerRightCornerMonster, cell.upperLeftCornerMonster, cell.upperRightCornerMonster,
            cell.singleMonsterShade, cell.doubleMonsterShade, cell.doubleUpwardsMonsterShade,
            cell.doubleUpwardsFillMonsterShade, cell.lowerLeftCornerMonsterShade, cell.lowerRightCornerMonsterShade,
            cell.upperLeftCornerMonsterShade, cell.upperRightCornerMonsterShade, cell.stoneMonster,
            cell.stoneDoubleMonster, cell.stoneDoubleUpwardsMonster,
        };
        // Activity in the hierarchy also takes in the parents, so a piece under a switched-off
        // parent is not reported.
        Pieces = [.. PieceNames.Where((_, i) => pieces[i]!.ActiveInHierarchy)];
        var eye = cell.eye!.GetComponent<NonCanvasEyeController>()!;
        var parts = new List<string>();
        if (cell.eye.ActiveSelf)
        {
            AddIf(parts, "white", eye.SingleEye!.ActiveSelf);
            // Pupil, label and spiral count only while the white is on, because their own switch
            // may stay on without it. Infected, multi and arrow are independent, which is how
            // "multi" can stand alone.
            AddIf(parts, "pupil", eye.Pupil!.ActiveSelf && eye.SingleEye.ActiveSelf);
            AddIf(parts, "label", eye.Label!.Enabled && eye.SingleEye.ActiveSelf);
            AddIf(parts, "spiral", eye.Spiral!.ActiveSelf && eye.SingleEye.ActiveSelf);
            AddIf(parts, "infected", eye.Infected!.ActiveSelf);
            AddIf(parts, "multi", eye.MultiThreaded!.ActiveSelf);
            AddIf(parts, "arrow", eye.Arrow!.ActiveSelf);
        }

        Eye = string.Join("+", parts);
        Hat = cell.monsterAddOns!.ActiveSelf ? cell.monsterAddOns.GetComponent<NonCanvasAddOnChanger>()!.image!.Sprite : null;
        Glow = cell.image!.Color.A;
        // A hidden stone reads as 0, so a marked slot's 0.5 and a full stone's 1 can be told from
        // no stone.
        StoneAlpha = cell.stoneMonster!.ActiveInHierarchy ? cell.stoneMonster.GetComponent<SpriteRenderer>()!.Color.A : 0f;
        Body = cell.Color;
        Shade = cell.ShadeColor;
        ArrowRotation = eye.Arrow!.Transform.Rotation;
        TimeText = cell.timeText!.Text;
    }

    public CellProbe(MemoryBlock cell)
    {
        var pieces = new List<Image?>
        {
            cell.singleMonster, cell.doubleMonster, cell.doubleUpwardsMonster, cell.lowerLeftCornerMonster,
            cell.lowerRightCornerMonster, cell.upperLeftCornerMonster, cell.upperRightCornerMonster,
            cell.singleMonsterShade, cell.doubleMonsterShade, cell.doubleUpwardsMonsterShade,
            cell.doubleUpwardsFillMonsterShade, cell.lowerLeftCornerMonsterShade, cell.lowerRightCornerMonsterShade,
            cell.upperLeftCornerMonsterShade, cell.upperRightCornerMonsterShade, cell.stoneMonster,
            cell.stoneDoubleMonster, cell.stoneDoubleUpwardsMonster,
        };
        // The body is switched by the component and the shade by its object, so the two groups are
        // read differently.
        var bodyOn = cell.monster!.Enabled;
        var shadeOn = cell.monsterShade!.GameObject.ActiveSelf;
        // ActiveSelf ignores the parents, so the group switch is added here. From index 7 on the
        // shade's switch applies, which includes the stones: with the body off and the shade on,
        // "stoneMonster" can still be reported.
        Pieces = [.. PieceNames.Where((_, i) => pieces[i]!.GameObject.ActiveSelf && pieces[i]!.Enabled && (i >= 7 ? shadeOn : bodyOn))];
        var eye = cell.eye!.GetComponent<EyeController>()!;
        var parts = new List<string>();
        if (cell.eye.Enabled)
        {
            AddIf(parts, "white", eye.SingleEye!.ActiveSelf);
            AddIf(parts, "pupil", eye.Pupil!.Enabled && eye.SingleEye.ActiveSelf);
            AddIf(parts, "label", eye.Label!.Enabled && eye.SingleEye.ActiveSelf);
            AddIf(parts, "spiral", eye.Spiral!.ActiveSelf && eye.SingleEye.ActiveSelf);
            AddIf(parts, "infected", eye.Infected!.ActiveSelf);
            AddIf(parts, "multi", eye.MultiThreaded!.ActiveSelf);
        }

        Eye = string.Join("+", parts);
        Hat = cell.monsterAddOns!.GameObject.ActiveSelf ? cell.monsterAddOns.GetComponent<AddOnChanger>()!.image!.Sprite : null;
        Glow = cell.image!.Color.A;
        StoneAlpha = shadeOn && cell.stoneMonster!.GameObject.ActiveSelf ? cell.stoneMonster.Color.A : 0f;
        Body = cell.Color;
        Shade = cell.ShadeColor;
        TimeText = cell.timeText!.Value;
    }

    /// <summary>
    /// Names in the order of the shared list, so comparisons with a differently ordered list must
    /// sort both.
    /// </summary>
    public List<string> Pieces { get; }

    /// <summary>Shown eye parts joined by '+', empty when the eye is hidden.</summary>
    public string Eye { get; }

    public Sprite? Hat { get; }

    /// <summary>
    /// Alpha of the cell's own image.
    /// </summary>
    public float Glow { get; }

    public float StoneAlpha { get; }

    public Color Body { get; }

    public Color Shade { get; }

    /// <summary>
    /// Set for sprite cells only, whether or not the arrow is showing; for a canvas cell it stays
    /// 0.
    /// </summary>
    public float ArrowRotation { get; }

    public string TimeText { get; }

    /// <summary>
    /// The order of the calls fixes the order in the eye text, for example "white+pupil+infected",
    /// which tests compare as one string.
    /// </summary>
    private static void AddIf(List<string> parts, string name, bool on)
    {
        if (on)
        {
            parts.Add(name);
        }
    }
}
