/*
 * Draws shapes as grids of small blocks and keeps the shape panels in step with the game's events.
 * CoreGame_NewUnassignedApplication takes one of two paths: an index from 0 to 2 refills that
 * offer, another index refills the current and the following preview. Both go through
 * UpdatePreview, which rebuilds the blocks and returns the anchor column; for an offer the column
 * is kept in ShapeDragHandler.ExtraXOffset, where the drag code reads it. The other handlers clear
 * the current preview, switch the confirmation controls and tint the offers.
 */
using System.Numerics;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.Rules;
using Memfit.Shell;

namespace Memfit.GameScreen;

/// <summary>The previews of waiting and offered applications and the panel shown while painting.</summary>
public partial class CoreGameScreenBase
{
    public const int OutOfMemoryPreviewCellSize = 100;
    /// <summary>
    /// ShapeDragHandler.ComputeShapeOffset counts 128 units per column, which is this size at the
    /// doubled drag scale, so the two must change together.
    /// </summary>
    public const int OfferPreviewCellSize = 64;

    /// <summary>Margin around a preview's cells, 32 units on each side.</summary>
    public const int PreviewMargin = 64;

    public const float FittingOfferAlpha = 96f / 255f;
    public const float BlockedOfferAlpha = 16f / 255f;

    private static readonly Color BlackCell = new(0f, 0f, 0f, 0.7f);
    /// <summary>
    /// Gaps in a shape are drawn with this rather than left out, because the grid places blocks by
    /// their order.
    /// </summary>
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Redraws <paramref name="previewTarget"/> to show the optimum shape of <paramref name="model"/>,
    /// row by row from the top; hides it for no application. Returns the anchor cell's column, or -1.
    /// </summary>
    public int UpdatePreview(GameObject? previewTarget, ApplicationModel? model, int cellSize, bool black, bool fadeout)
    {
        if (previewTarget is null)
        {
            return -1;
        }

        // Destroying waits for the end of the frame; switched off at once, the old cells leave the layout now.
        foreach (var child in previewTarget.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }

        if (model?.OptimumShape is not { } shape)
        {
            previewTarget.SetActive(false);
            return -1;
        }

        previewTarget.SetActive(true);
        var coords = shape.GetNormalizedCoords();
        // Largest column and row in use, so the counts are one higher. A shape three wide and two
        // high gives a = 2 and b = 1, and with 64-unit cells a target of 256 by 192.
        var a = 0;
        var b = 0;
        foreach (var c in coords)
        {
            a = Math.Max(a, (int)c.X);
            b = Math.Max(b, (int)c.Y);
        }

        if (previewTarget.RectTransform is { } rt)
        {
            rt.SetSize(new Vector2((cellSize * (a + 1)) + PreviewMargin, (cellSize * (b + 1)) + PreviewMargin));
        }

        if (previewTarget.GetComponent<GridLayout>() is { } grid)
        {
            grid.Columns = a + 1;
            grid.CellSize = new Vector2(cellSize, cellSize);
        }

        var filled = new HashSet<(int, int)>();
        foreach (var c in coords)
        {
            filled.Add(((int)c.X, (int)c.Y));
        }

        // Stays true across gaps, since they skip the rest of the loop body; the modifier icon
        // therefore lands on the first filled cell in reading order and on no other.
        var firstFilled = true;
        for (var i = 0; i <= b; i++)
        {
            for (var j = 0; j <= a; j++)
            {
                var cell = MakePreviewBlock(previewTarget.Transform);
                if (!filled.Contains((j, i)))
                {
                    SetBlockColor(cell, Clear);
                    continue;
                }

                // The indexer needs an entry for the application's brush; black previews never
                // look it up.
                SetBlockColor(cell, black ? BlackCell : ColorConverter.Color2ToColor[model.Brush]);
                if (fadeout)
                {
                    // The cover is a child of the cell, so it takes no grid slot of its own and is
                    // removed together with the cell on the next redraw.
                    var cover = MakePreviewBlock(cell.Transform);
                    SetBlockColor(cover, new Color(0f, 0f, 0f, 1f));
                    cover.AddComponent<ColorAlphaAnimator>();
                }

                if (firstFilled && CoreGame?.Mode == CoreGame.GameMode.OutOfMemory && model.Modifier is { } modifier)
                {
                    AddModifierIcon(cell, modifier, black);
                }

                firstFilled = false;
            }
        }

        if (previewTarget.GetComponent<GridLayout>() is { } layout)
        {
            // Applied only now, when the blocks, the column count and the cell size are all in
            // place.
            layout.Apply();
        }

        // Reads the first coordinate in the shape's own order, so the shape must have at least one
        // cell.
        return (int)coords[0].X;
    }

    private GameObject MakePreviewBlock(Transform parent)
    {
        if (ShapePreviewBlockTemplate is not null)
        {
            // The copy is switched on explicitly, so the template itself may stay inactive in the
            // scene.
            var copy = Instantiate(ShapePreviewBlockTemplate, parent);
            copy.SetActive(true);
            return copy;
        }

        var block = GameObject.CreateUI("PreviewBlock", parent);
        block.AddComponent<Image>();
        return block;
    }

    private static void SetBlockColor(GameObject block, Color color)
    {
        if (block.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }

    private void AddModifierIcon(GameObject cell, IApplicationModifier modifier, bool black)
    {
        var icon = MakePreviewBlock(cell.Transform);
        if (icon.RectTransform is { } rt)
        {
            rt.Stretch();
            // Relative to the stretched size, this leaves the icon 12 units smaller than its cell
            // each way, for example 88 in a cell of 100.
            rt.SizeDelta = new Vector2(-12f, -12f);
        }

        SetBlockColor(icon, black ? new Color(0f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f));
        if (icon.GetComponent<Image>() is { } image)
        {
            image.Sprite = modifier.Type() switch
            {
                ApplicationModifierType.Infected => InfectedSprite,
                ApplicationModifierType.Unstable => UnstableSprite,
                ApplicationModifierType.Multithreaded => MultithreadedSprite,
                ApplicationModifierType.Arrow => ArrowSprite,
                _ => image.Sprite,
            };
        }

        // Only arrows carry a direction; icons of the other kinds keep the rotation they were made
        // with.
        if (modifier is ArrowApplicationModifier arrow)
        {
            icon.Transform.LocalRotation = arrow.Rotation;
        }
    }

    public void CoreGame_NewUnassignedApplication(object? sender, CoreGame.ApplicationEventArgs e)
    {
        // Offers end here, so they never reach the current and following previews or the monster
        // popups below. A slot without a preview object stores -1 as its column.
        if (e.Index is >= 0 and < 3)
        {
            var offer = e.Index < ShapePreviews.Count ? ShapePreviews[e.Index] : null;
            offer?.GetComponent<PositionAndScaleAnimator>()?.Animate(0f);
            ShapeDragHandler.ExtraXOffset[e.Index] = UpdatePreview(offer, e.ApplicationModel, OfferPreviewCellSize, false, false);
            return;
        }

        if (ShapePreview is not null && NextAppShapePreview?.RectTransform is { } next)
        {
            // The current preview is animated with the scale and position of the following one,
            // which must be read before that one is given its own animation 200 units further
            // left.
            ShapePreview.GetComponent<PositionAndScaleAnimator>()?.Animate(next.LocalScale.X, next.AnchoredPosition);
            NextAppShapePreview.GetComponent<PositionAndScaleAnimator>()?.Animate(0f, next.AnchoredPosition - new Vector2(200f, 0f));
        }

        UpdatePreview(ShapePreview, e.ApplicationModel, OutOfMemoryPreviewCellSize, false, true);
        // With nothing queued this is null, and UpdatePreview then hides the following preview.
        var following = CoreGame is { NextUnassignedApps.Count: > 0 } ? CoreGame.NextUnassignedApps[0] : null;
        UpdatePreview(NextAppShapePreview, following, OutOfMemoryPreviewCellSize, true, false);

        // After the game is over the button and the background are left as they are.
        if (CoreGame is { IsGameOver: false })
        {
            ConfirmShapeButton?.SetActive(false);
            SetBackground(ShapePreview, true);
        }

        // No application, no modifier or a kind not listed gives null, and no popup is asked for.
        var popup = e.ApplicationModel?.Modifier?.Type() switch
        {
            ApplicationModifierType.Infected => InfectedMonsterPopup,
            ApplicationModifierType.Unstable => UnstableMonsterPopup,
            ApplicationModifierType.Multithreaded => MultithreadedMonsterPopup,
            ApplicationModifierType.Arrow => ArrowheadMonsterPopup,
            _ => null,
        };
        popup?.MaybeShowPopup();
    }

    public void CoreGame_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e)
    {
        // Passing no application removes the old blocks and hides the preview until the next
        // application arrives.
        UpdatePreview(ShapePreview, null, OutOfMemoryPreviewCellSize, false, false);
        ConfirmShapeButton?.SetActive(false);
        ShapeConfirmationPanel?.SetActive(false);
        SetBackground(ShapePreview, false);
    }

    public void CoreGame_AssignedSlot(object? sender, float e)
    {
        ShapeConfirmationPanel?.SetActive(e > 0f);
        // Without an unassigned application the pattern fails, so the button is hidden, as it is
        // while slots are still missing.
        ConfirmShapeButton?.SetActive(CoreGame?.UnassignedApp is { HasAllSlotsAssigned: true });
    }

    public void CoreGame_ShapesFitStateUpdated(object? sender, EventArgs e)
    {
        if (CoreGame is null)
        {
            return;
        }

        for (var i = 0; i < 3 && i < ShapePreviews.Count; i++)
        {
            if (ShapePreviews[i]?.GetComponent<Image>() is { } background)
            {
                // A slot beyond the state array counts as not fitting. ShapeDragHandler applies
                // the same test before it accepts a drag, so the dim offers are the ones that only
                // shake.
                var fits = i < CoreGame.ShapeFitsState.Length && CoreGame.ShapeFitsState[i];
                background.Color = new Color(0f, 0f, 0f, fits ? FittingOfferAlpha : BlockedOfferAlpha);
            }
        }
    }

    /// <summary>
    /// Switches just the preview's own Image; the object stays active and its blocks are untouched.
    /// </summary>
    private static void SetBackground(GameObject? preview, bool on)
    {
        if (preview?.GetComponent<Image>() is { } background)
        {
            background.Enabled = on;
        }
    }
}
