using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>The monster pieces of a cell view, in the order the views declare them.</summary>
[Flags]
internal enum CellPieces
{
    None = 0,
    SingleMonster = 1 << 0,
    DoubleMonster = 1 << 1,
    DoubleUpwardsMonster = 1 << 2,
    LowerLeftCornerMonster = 1 << 3,
    LowerRightCornerMonster = 1 << 4,
    UpperLeftCornerMonster = 1 << 5,
    UpperRightCornerMonster = 1 << 6,
    SingleMonsterShade = 1 << 7,
    DoubleMonsterShade = 1 << 8,
    DoubleUpwardsMonsterShade = 1 << 9,
    DoubleUpwardsFillMonsterShade = 1 << 10,
    LowerLeftCornerMonsterShade = 1 << 11,
    LowerRightCornerMonsterShade = 1 << 12,
    UpperLeftCornerMonsterShade = 1 << 13,
    UpperRightCornerMonsterShade = 1 << 14,
    StoneMonster = 1 << 15,
    StoneDoubleMonster = 1 << 16,
    StoneDoubleUpwardsMonster = 1 << 17,
}

/// <summary>The eye controls both render variants share; the sprite board adds the arrow.</summary>
internal interface IEyeControls
{
    void HideAll();

    void ToggleToSingle();

    void ToggleToSpiral();

    void ToggleToMultiThreaded();

    void ToggleToLabel();

    void ToggleInfectedNoPupil();
}

/// <summary>The slot and game handlers both render variants of a cell carry.</summary>
internal interface ICellEvents
{
    void _slot_ApplicationUnassigned(object? sender, ApplicationModel? e);

    void _slot_ApplicationAssigned(object? sender, EventArgs e);

    void _slot_ApplicationUpdated(object? sender, EventArgs e);

    void Game_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e);

    void Game_MemorySlotHighlighted(object? sender, CoreGame.MemorySlotHighlightedEventArgs e);
}

/// <summary>
/// What both boards agree on when they draw a monster cell: its colours, which pieces join it to
/// its neighbours, which cell is the head, and which eye a cell shows.
/// </summary>
internal static class CellDrawing
{
    public static readonly CellPieces AllBody =
        CellPieces.SingleMonster | CellPieces.DoubleMonster | CellPieces.DoubleUpwardsMonster | CellPieces.LowerLeftCornerMonster
        | CellPieces.LowerRightCornerMonster | CellPieces.UpperLeftCornerMonster | CellPieces.UpperRightCornerMonster;

    public static readonly CellPieces AllShade =
        CellPieces.SingleMonsterShade | CellPieces.DoubleMonsterShade | CellPieces.DoubleUpwardsMonsterShade | CellPieces.DoubleUpwardsFillMonsterShade
        | CellPieces.LowerLeftCornerMonsterShade | CellPieces.LowerRightCornerMonsterShade | CellPieces.UpperLeftCornerMonsterShade
        | CellPieces.UpperRightCornerMonsterShade;

    /// <summary>Every piece in declared order.</summary>
    public static readonly CellPieces[] Order = [.. Enum.GetValues<CellPieces>().Where(p => p != CellPieces.None)];

    /// <summary>
    /// Body and shade colour. A finished painting that is not the optimum shape itself (a rotation
    /// included) swaps them, so the player sees at once that it will run longer.
    /// </summary>
    public static (Color Body, Color Shade) Colours(ApplicationModel app)
    {
        // A brush outside the palette (a shade used as a brush, say) draws in white rather than failing.
        var body = ColorConverter.Color2ToColor.TryGetValue(app.Brush, out var b) ? b : Color.White;
        var shade = ColorConverter.Color2ToColor.TryGetValue(ColorConverter.ShadeOf(app.Brush), out var s) ? s : body;
        var swap = app.OptimumShape is { } shape && app.AssignedSlots.Count == shape.Size && !app.OptimallyAssigned;
        return swap ? (shade, body) : (body, shade);
    }

    private static bool Holds(MemorySlot? slot, ApplicationModel app) => slot is not null && ReferenceEquals(slot.ApplicationModel, app);

    /// <summary>The pieces the neighbours of the cell switch on, over the single body and shade.</summary>
    public static CellPieces NeighbourPieces(MemorySlot slot, ApplicationModel app)
    {
        var r = Holds(slot.Right, app);
        var t = Holds(slot.Top, app);
        var l = Holds(slot.Left, app);
        var b = Holds(slot.Bottom, app);
        var tr = Holds(slot.Top?.Right, app);
        var tl = Holds(slot.Top?.Left, app);
        var br = Holds(slot.Bottom?.Right, app);
        var bl = Holds(slot.Bottom?.Left, app);
        var lt = Holds(slot.Left?.Top, app);
        var on = CellPieces.None;
        if (r)
        {
            on |= CellPieces.DoubleMonster | CellPieces.DoubleMonsterShade;
        }

        if (t)
        {
            on |= CellPieces.DoubleUpwardsMonsterShade;
        }

        if (t && r && !tr)
        {
            on |= CellPieces.UpperRightCornerMonster | CellPieces.UpperRightCornerMonsterShade;
        }

        if (t && l && !tl)
        {
            on |= CellPieces.UpperLeftCornerMonster | CellPieces.UpperLeftCornerMonsterShade;
        }

        if (t && !r && tr)
        {
            on |= CellPieces.LowerRightCornerMonsterShade;
        }

        if (t && !l && tl)
        {
            on |= CellPieces.LowerLeftCornerMonsterShade;
        }

        if (t && l && lt)
        {
            on |= CellPieces.DoubleUpwardsFillMonsterShade;
        }

        if (b)
        {
            on |= CellPieces.DoubleUpwardsMonster;
        }

        if (b && r && !br)
        {
            on |= CellPieces.LowerRightCornerMonster;
        }

        if (b && l && !bl)
        {
            on |= CellPieces.LowerLeftCornerMonster;
        }

        return on;
    }

    /// <summary>The cell that wears the hat: among cells with no own cell left or above, the first by column, then row.</summary>
    public static MemorySlot? HeadCell(ApplicationModel app) =>
        app.AssignedSlots
            .Where(s => !Holds(s.Left, app) && !Holds(s.Top, app))
            .OrderBy(s => s.X)
            .ThenBy(s => s.Y)
            .FirstOrDefault();

    /// <summary>The eye of a cell that shows a pupil, by the application's modifier; the arrow is the caller's.</summary>
    public static void ToggleEye(IEyeControls eye, ApplicationModel app)
    {
        switch (app.Modifier)
        {
            case UnstableApplicationModifier:
                eye.ToggleToSpiral();
                break;
            case MultiThreadedApplicationModifier:
                eye.ToggleToMultiThreaded();
                break;
            default:
                eye.ToggleToSingle();
                if (app.Modifier is InfectedApplicationModifier)
                {
                    eye.ToggleInfectedNoPupil();
                }

                break;
        }
    }

    /// <summary>Moves the cell's slot handlers from the old slot, if any, to the new one, if any.</summary>
    public static void ListenTo(ICellEvents cell, MemorySlot? old, MemorySlot? slot)
    {
        if (old is not null)
        {
            old.ApplicationUnassigned -= cell._slot_ApplicationUnassigned;
            old.ApplicationAssigned -= cell._slot_ApplicationAssigned;
            old.ApplicationUpdated -= cell._slot_ApplicationUpdated;
        }

        if (slot is not null)
        {
            slot.ApplicationUnassigned += cell._slot_ApplicationUnassigned;
            slot.ApplicationAssigned += cell._slot_ApplicationAssigned;
            slot.ApplicationUpdated += cell._slot_ApplicationUpdated;
        }
    }

    /// <summary>Moves the cell's game handlers from the old game, if any, to the new one, if any.</summary>
    public static void ListenTo(ICellEvents cell, CoreGame? old, CoreGame? game)
    {
        if (old is not null)
        {
            old.ApplicationAssigned -= cell.Game_ApplicationAssigned;
            old.MemorySlotHighlighted -= cell.Game_MemorySlotHighlighted;
        }

        if (game is not null)
        {
            game.ApplicationAssigned += cell.Game_ApplicationAssigned;
            game.MemorySlotHighlighted += cell.Game_MemorySlotHighlighted;
        }
    }

    /// <summary>
    /// The head cell wears its hat and, outside the block puzzle, the countdown label (slimed for
    /// an infected monster); every other cell shows its pupil.
    /// </summary>
    public static void DressEyes<TEyes>(MemorySlot slot, ApplicationModel app, CoreGame? game, AddOnManager? addOns, TEyes? eyes, Action<Sprite> wearHat, Action<TEyes?> toggleEye, Action<TEyes>? label = null)
        where TEyes : class, IEyeControls
    {
        if (!ReferenceEquals(HeadCell(app), slot))
        {
            toggleEye(eyes);
            return;
        }

        if (addOns?.GetAddOn(app) is { } hat)
        {
            wearHat(hat);
        }

        if (game?.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            toggleEye(eyes);
        }
        else if (eyes is not null)
        {
            eyes.ToggleToLabel();
            if (app.Modifier is InfectedApplicationModifier)
            {
                eyes.ToggleInfectedNoPupil();
            }

            label?.Invoke(eyes);
        }
    }
}
