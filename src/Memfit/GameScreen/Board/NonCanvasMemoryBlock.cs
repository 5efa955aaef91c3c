using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>
/// One cell of the sprite board: draws the part of the monster on its slot, the glow and the
/// pending stone, writes the time left every frame, and carries finger painting and the drop
/// test. Sprites take no pointer events, so a clickable twin on the board canvas forwards them.
/// </summary>
public class NonCanvasMemoryBlock : BoardCell<NonCanvasMemoryBlock, GameObject>
{
    public const float DEFAULT_HIGHLIGHT = 0.2f;

    /// <summary>The glow of every active cell; the game screen and the sceneries set it.</summary>
    public static float BlockHighlight = DEFAULT_HIGHLIGHT;

    public SpriteRenderer? image;

    public GameObject? monster;
    public GameObject? monsterShade;
    public GameObject? monsterAddOns;

    public GameObject? eye;
    public GameObject? eyeContainer;
    public WorldText? timeText;

    public override void _slot_ApplicationUnassigned(object? sender, ApplicationModel? e)
    {
        SetActive(monsterShade, false);
        SetActive(monster, false);
        SetActive(eye, false);
        EyeControls?.HideAll();
        addOnManager?.ReturnSprite(e, HatImage?.Sprite);
        SetActive(monsterAddOns, false);
        foreach (var piece in CellDrawing.Order)
        {
            SetActive(Piece(piece), false);
        }

        SetHighlight(_slot is { IsActive: true } ? BlockHighlight : 0f);
        UpdatePetrifiedSlot();
    }

    public override void Game_MemorySlotHighlighted(object? sender, CoreGame.MemorySlotHighlightedEventArgs e)
    {
        if (ReferenceEquals(e.Slot, _slot))
        {
            SetHighlight(_slot!.IsActive ? e.Value : 0f);
        }
    }

    public override void SetHighlight(float value)
    {
        if (image is not null)
        {
            image.Color = new Color(1f, 1f, 1f, value);
        }
    }

    /// <summary>A free slot the stone rule has marked shows its stone half transparent.</summary>
    public void UpdatePetrifiedSlot()
    {
        if (_slot is not { PendingPetrification: true })
        {
            return;
        }

        SetColor(stoneMonster, new Color(1f, 1f, 1f, 0.5f));
        SetActive(stoneMonster, true);
        SetActive(eye, false);
        SetActive(monster, true);
    }

    /// <summary>Redraws the cell from its slot and the neighbours holding the same application.</summary>
    public override void UpdateColor(bool addDetails)
    {
        var app = _slot?.ApplicationModel;
        if (_slot is null || app is null)
        {
            UpdatePetrifiedSlot();
            return;
        }

        SetHighlight(BlockHighlight);
        (Color, ShadeColor) = CellDrawing.Colours(app);
        SetColor(FirstChild(singleMonster), Color);
        SetColor(FirstChild(doubleMonster), Color);
        SetColor(FirstChild(doubleUpwardsMonster), Color);
        SetColor(lowerLeftCornerMonster, Color);
        SetColor(lowerRightCornerMonster, Color);
        SetColor(upperLeftCornerMonster, Color);
        SetColor(upperRightCornerMonster, Color);
        foreach (var piece in CellDrawing.Order)
        {
            if ((CellDrawing.AllShade & piece) != 0)
            {
                SetColor(Piece(piece), ShadeColor);
            }
        }

        SetEyelidColor(Color);

        foreach (var piece in CellDrawing.Order)
        {
            SetActive(Piece(piece), false);
        }

        SetActive(monsterAddOns, false);
        SetActive(monster, true);
        SetActive(monsterShade, true);
        SetActive(singleMonster, !app.IsStone);
        SetActive(singleMonsterShade, !app.IsStone);
        if (!addDetails)
        {
            return;
        }

        if (app.IsStone)
        {
            SetColor(stoneMonster, Color.White);
            SetActive(stoneMonster, true);
            SetActive(eye, false);
            return;
        }

        var on = CellDrawing.NeighbourPieces(_slot, app);
        foreach (var piece in CellDrawing.Order)
        {
            if ((on & piece) != 0)
            {
                SetActive(Piece(piece), true);
            }
        }

        CellDrawing.DressEyes(_slot, app, game, addOnManager, EyeControls, WearHat, ToggleEye, eyes => AddArrow(eyes, app));
        SetActive(eye, true);
    }

    private static void AddArrow(NonCanvasEyeController eyes, ApplicationModel app)
    {
        if (app.Modifier is ArrowApplicationModifier arrow)
        {
            eyes.AddArrow(arrow.Rotation);
        }
    }

    private void WearHat(Sprite hat)
    {
        SetActive(monsterAddOns, true);
        if (HatImage is { } holder)
        {
            holder.Sprite = hat;
        }
    }

    public void ToggleEye(NonCanvasEyeController? eyeController)
    {
        var app = _slot?.ApplicationModel;
        if (eyeController is null || app is null)
        {
            return;
        }

        CellDrawing.ToggleEye(eyeController, app);
        AddArrow(eyeController, app);
    }

    public void ToggleElement(GameObject? element, bool value) => element?.SetActive(value);

    public void ToggleElement(Image? element, bool value)
    {
        if (element is null)
        {
            return;
        }

        element.Enabled = true;
        element.GameObject.SetActive(value);
    }

    /// <summary>Gives a piece's own sprite renderer the colour.</summary>
    public void SetColor(GameObject? piece, Color color)
    {
        if (piece?.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = color;
        }
    }

    protected override float RestingGlow => BlockHighlight;

    protected override void ShowTimeLeft(ApplicationModel? app)
    {
        if (timeText is not null)
        {
            timeText.Text = TimeLeftText.For(app);
        }
    }

    private NonCanvasEyeController? EyeControls => eye?.GetComponent<NonCanvasEyeController>();

    private SpriteRenderer? HatImage => monsterAddOns?.GetComponent<NonCanvasAddOnChanger>()?.image;

    // The eyelid of a blink takes the body colour, so a blinking monster closes its own skin over the eye.
    private void SetEyelidColor(Color color)
    {
        if (eye?.GetComponent<BlinkingEyelid>() is { } lid)
        {
            lid.SetColor(color);
        }
    }

    private static GameObject? FirstChild(GameObject? piece) =>
        piece is not null && piece.Transform.ChildCount > 0 ? piece.Transform.GetChild(0).GameObject : null;

    private static void SetActive(GameObject? element, bool value) => element?.SetActive(value);
}
