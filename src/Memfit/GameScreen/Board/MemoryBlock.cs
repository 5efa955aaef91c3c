using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>
/// One cell of the canvas board: an interface element that draws the part of the monster on its
/// slot with images in nested canvases, takes the pointer itself for finger painting, and runs
/// the drop test. It shows no pending stone and sets no glow when it redraws.
/// </summary>
public class MemoryBlock : BoardCell<MemoryBlock, Image>
{
    /// <summary>The resting glow of the canvas cells; nothing changes it.</summary>
    public static float BlockHighlight = 0.1f;

    public Image? image;

    public Canvas? monster;
    public Canvas? monsterShade;
    public Canvas? monsterAddOns;

    public Canvas? eye;
    public Text? timeText;

    public override void _slot_ApplicationUnassigned(object? sender, ApplicationModel? e)
    {
        monsterShade?.GameObject.SetActive(false);
        SetEnabled(monster, false);
        SetEnabled(eye, false);
        EyeControls?.HideAll();
        addOnManager?.ReturnSprite(e, HatImage?.Sprite);
        monsterAddOns?.GameObject.SetActive(false);
        foreach (var piece in CellDrawing.Order)
        {
            ToggleElement(Piece(piece), false);
        }

        SetGlow(_slot is { IsActive: true } ? BlockHighlight : 0f);
    }

    /// <summary>Lights the cell whatever its state, greyed and disabled cells too.</summary>
    public override void Game_MemorySlotHighlighted(object? sender, CoreGame.MemorySlotHighlightedEventArgs e)
    {
        if (ReferenceEquals(e.Slot, _slot))
        {
            SetGlow(e.Value);
        }
    }

    public override void SetHighlight(float value) => SetGlow(value);

    /// <summary>Redraws the cell from its slot; an empty slot leaves the cell as it is.</summary>
    public override void UpdateColor(bool addDetails)
    {
        var app = _slot?.ApplicationModel;
        if (_slot is null || app is null)
        {
            return;
        }

        (Color, ShadeColor) = CellDrawing.Colours(app);
        foreach (var piece in CellDrawing.Order)
        {
            if ((CellDrawing.AllBody & piece) != 0 && Piece(piece) is { } body)
            {
                body.Color = Color;
            }
            else if ((CellDrawing.AllShade & piece) != 0 && Piece(piece) is { } shade)
            {
                shade.Color = ShadeColor;
            }
        }

        if (eye?.GetComponent<BlinkingEyelid>() is { } lid)
        {
            lid.SetColor(Color);
        }

        foreach (var piece in CellDrawing.Order)
        {
            ToggleElement(Piece(piece), false);
        }

        monsterAddOns?.GameObject.SetActive(false);
        SetEnabled(monster, true);
        monsterShade?.GameObject.SetActive(true);
        ToggleElement(singleMonster, true);
        ToggleElement(singleMonsterShade, true);
        if (!addDetails)
        {
            return;
        }

        if (app.IsStone)
        {
            ToggleElement(stoneMonster, true);
            return;
        }

        var on = CellDrawing.NeighbourPieces(_slot, app);
        foreach (var piece in CellDrawing.Order)
        {
            if ((on & piece) != 0)
            {
                ToggleElement(Piece(piece), true);
            }
        }

        CellDrawing.DressEyes(_slot, app, game, addOnManager, EyeControls, WearHat, ToggleEye);
        SetEnabled(eye, true);
    }

    private void WearHat(Sprite hat)
    {
        monsterAddOns?.GameObject.SetActive(true);
        if (HatImage is { } holder)
        {
            holder.Sprite = hat;
        }
    }

    public void ToggleEye(EyeController? eyeController)
    {
        if (eyeController is not null && _slot?.ApplicationModel is { } app)
        {
            CellDrawing.ToggleEye(eyeController, app);
        }
    }

    /// <summary>Enables the image and shows or hides its object.</summary>
    public void ToggleElement(Image? element, bool value)
    {
        if (element is null)
        {
            return;
        }

        element.Enabled = true;
        element.GameObject.SetActive(value);
    }

    protected override void Start() => SetGlow(BlockHighlight);

    protected override float RestingGlow => BlockHighlight;

    protected override void ShowTimeLeft(ApplicationModel? app)
    {
        if (timeText is not null)
        {
            timeText.Value = TimeLeftText.For(app);
        }
    }

    private EyeController? EyeControls => eye?.GetComponent<EyeController>();

    private Image? HatImage => monsterAddOns?.GetComponent<AddOnChanger>()?.image;

    private void SetGlow(float value)
    {
        if (image is not null)
        {
            image.Color = new Color(1f, 1f, 1f, value);
        }
    }

    private static void SetEnabled(Canvas? canvas, bool value)
    {
        if (canvas is not null)
        {
            canvas.Enabled = value;
        }
    }
}
