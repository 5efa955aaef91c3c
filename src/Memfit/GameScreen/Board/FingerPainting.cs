using System.Numerics;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Audio;
using Memfit.Shell;

namespace Memfit.GameScreen.Board;

/// <summary>
/// Finger painting and the drop test, shared by both cell classes. Each class keeps its own
/// painting statics and passes them in, so the two boards never see each other's touches.
/// </summary>
internal static class FingerPainting
{
    /// <summary>Paints the slot for the waiting application; on success plays the clip of the painted-cell count.</summary>
    public static bool CanAssignSlot(CoreGame? game, MemorySlot? slot, List<SoundClip> clips)
    {
        if (game is null || !game.IsAssigningSlots)
        {
            return false;
        }

        var app = game.UnassignedApp;
        if (!game.AssignMemorySlot(app, slot))
        {
            return false;
        }

        var n = app!.AssignedSlots.Count;
        if (n >= 0 && n < clips.Count)
        {
            StaticAudioSource.AudioSource?.PlayOneShot(clips[n]);
        }

        return true;
    }

    public static void PointerDown(CoreGame? game, MemorySlot? slot, List<SoundClip> clips, ref bool pointerDown, ref bool ignoreMove)
    {
        pointerDown = true;
        if (game is null)
        {
            return;
        }

        var app = game.UnassignedApp;
        if (app is not null && app.HasAllSlotsAssigned)
        {
            ignoreMove = true;
            if (slot is not null && ReferenceEquals(slot.ApplicationModel, app))
            {
                // A tap on the finished painting places it.
                game.FinalizeAssigningSlots(app);
            }
            else
            {
                game.CleanAssignement();
            }

            return;
        }

        if (CanAssignSlot(game, slot, clips) || app is null || ReferenceEquals(slot?.ApplicationModel, app))
        {
            return;
        }

        // Occupied, not touching the painting, greyed or disabled: this touch wipes and paints nothing more.
        ignoreMove = true;
        game.CleanAssignement();
    }

    public static void PointerMove(CoreGame? game, MemorySlot? slot, List<SoundClip> clips, bool pointerDown, bool ignoreMove, ref int lastX, ref int lastY)
    {
        if (!pointerDown || ignoreMove || slot is null)
        {
            return;
        }

        lastX = slot.X;
        lastY = slot.Y;
        CanAssignSlot(game, slot, clips);
    }

    public static void PointerUp(CoreGame? game, ref bool pointerDown, ref bool ignoreMove, int lastX, int lastY)
    {
        pointerDown = false;
        ignoreMove = false;
        if (StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape || game is null)
        {
            return;
        }

        var app = game.UnassignedApp;
        if (app is { HasAllSlotsAssigned: true, OptimallyAssigned: true } && app.AssignedSlots.Count > 0
            && app.AssignedSlots[^1] is { } last && last.X == lastX && last.Y == lastY)
        {
            game.FinalizeAssigningSlots(app);
        }
    }

    /// <summary>The cell's square in canvas units from the screen's lower left, as the drag point is measured.</summary>
    public static Rect CellRectangle(Canvas? mainCanvas, Vector3 localPosition, float scale)
    {
        var size = mainCanvas?.Transform is RectTransform rt ? rt.Size : Vector2.Zero;

        return new Rect(
            (size.X / 2f) + (scale * (localPosition.X - 64f)),
            (size.Y / 2f) + (scale * (localPosition.Y - 64f)),
            128f * scale,
            128f * scale);
    }

    /// <summary>
    /// The per-frame drop test: remembers whether the drag point is on this cell and, on the
    /// first frame after the drag, tells the one cell that held it to drop.
    /// </summary>
    public static bool DropTest(ref Rect rectangle, ref bool wasDragging, Canvas? mainCanvas, Vector3 localPosition, float scale)
    {
        if (ShapeDragHandler.IsDragging)
        {
            rectangle = CellRectangle(mainCanvas, localPosition, scale);
            var p = ShapeDragHandler.DragPoint;
            var inside = p.X >= rectangle.X && p.X < rectangle.X + rectangle.Width && p.Y >= rectangle.Y && p.Y < rectangle.Y + rectangle.Height;
            if (!inside)
            {
                wasDragging = false;
            }
            else if (ShapeDragHandler.DraggedIndex >= 0)
            {
                wasDragging = true;
            }

            return false;
        }

        if (wasDragging && ShapeDragHandler.DraggedIndex >= 0)
        {
            wasDragging = false;
            return true;
        }

        return false;
    }

    /// <summary>Places offer <see cref="ShapeDragHandler.DraggedIndex"/> with its anchor on the slot, with the matching sound.</summary>
    public static void Drop(CoreGame? game, MemorySlot? slot, List<SoundClip> clips)
    {
        if (game is null)
        {
            return;
        }

        if (game.AssignOptimalShape(slot, ShapeDragHandler.DraggedIndex))
        {
            ShapeDragHandler.DraggedIndex = -1;
            if (clips.Count > 1)
            {
                StaticAudioSource.AudioSource?.PlayOneShot(clips[GameRandom.Range(1, clips.Count)]);
            }
        }
        else if (clips.Count > 0)
        {
            StaticAudioSource.AudioSource?.PlayOneShot(clips[0]);
        }
    }

    /// <summary>The offsets from the anchor cell of offer <paramref name="index"/>, or none when there is no offer.</summary>
    public static List<(int Dx, int Dy)>? Footprint(CoreGame? game, int index)
    {
        var shape = game?.GetAppByIndex(index)?.OptimumShape;
        if (shape is null)
        {
            return null;
        }

        var coords = shape.GetNormalizedCoords();
        if (coords.Count == 0)
        {
            return null;
        }

        var first = coords[0];
        return [.. coords.Select(c => ((int)(c.X - first.X), (int)(c.Y - first.Y)))];
    }

    public static bool CanHighlight(CoreGame? game, MemorySlot? slot, int dx, int dy)
    {
        if (game is null || slot is null)
        {
            return false;
        }

        var x = slot.X + dx;
        var y = slot.Y + dy;
        return x >= 0 && y >= 0 && x < game.Width && y < game.Height;
    }

    public static void HighlightShape(CoreGame? game, MemorySlot? slot, int index, float value)
    {
        var cells = Footprint(game, index);
        if (cells is null || slot is null || cells.Any(c => !CanHighlight(game, slot, c.Dx, c.Dy)))
        {
            return;
        }

        foreach (var (dx, dy) in cells)
        {
            game!.HighlightSlot(slot.X + dx, slot.Y + dy, value);
        }
    }
}
