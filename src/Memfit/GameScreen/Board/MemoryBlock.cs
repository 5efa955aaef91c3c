using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen.Board;

/// <summary>
/// One cell of the canvas board: an interface element that draws the part of the monster on its
/// slot with images in nested canvases, takes the pointer itself for finger painting, and runs
/// the drop test. It shows no pending stone and sets no glow when it redraws.
/// </summary>
public class MemoryBlock : Component, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler, ICellEvents
{
    /// <summary>The resting glow of the canvas cells; nothing changes it.</summary>
    public static float BlockHighlight = 0.1f;

    public Canvas? MainCanvas;
    public float Scale = 1f;
    public CoreGame? game;
    public Image? image;

    public Canvas? monster;
    public Canvas? monsterShade;
    public Canvas? monsterAddOns;

    public Image? singleMonster;
    public Image? doubleMonster;
    public Image? doubleUpwardsMonster;
    public Image? lowerLeftCornerMonster;
    public Image? lowerRightCornerMonster;
    public Image? upperLeftCornerMonster;
    public Image? upperRightCornerMonster;

    public Image? singleMonsterShade;
    public Image? doubleMonsterShade;
    public Image? doubleUpwardsMonsterShade;
    public Image? doubleUpwardsFillMonsterShade;
    public Image? lowerLeftCornerMonsterShade;
    public Image? lowerRightCornerMonsterShade;
    public Image? upperLeftCornerMonsterShade;
    public Image? upperRightCornerMonsterShade;

    public Image? stoneMonster;
    public Image? stoneDoubleMonster;
    public Image? stoneDoubleUpwardsMonster;

    public Canvas? eye;
    public Text? timeText;

    public Rect Rectangle;
    public MemorySlot? _slot;

    /// <summary>Index 0: refused drop; index k: the k-th painted cell; 1 and up at random: a successful drop.</summary>
    public List<SoundClip> assignSlotClips = [];

    public static bool _pointerDown;
    public static bool _ignoreMove;

    public Color Color = Color.White;
    public Color ShadeColor = Color.White;

    public static AddOnManager? addOnManager;

    public bool wasDragging;

    public static int LastHoveredX = -1;
    public static int LastHoveredY = -1;

    public void SetMemorySlot(MemorySlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        CellDrawing.ListenTo(this, _slot, slot);
        _slot = slot;
    }

    public void SetGame(CoreGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        CellDrawing.ListenTo(this, this.game, game);
        this.game = game;
    }

    public void _slot_ApplicationAssigned(object? sender, EventArgs e) => UpdateColor(true);

    // The game outlives the scene (it is kept for resuming), so a removed cell stops listening to it.
    protected override void OnDestroy()
    {
        CellDrawing.ListenTo(this, _slot, null);
        CellDrawing.ListenTo(this, game, null);
    }

    public void _slot_ApplicationUpdated(object? sender, EventArgs e) => UpdateColor(true);

    public void _slot_ApplicationUnassigned(object? sender, ApplicationModel? e)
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

    public void Game_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e)
    {
        if (e.ApplicationModel is not null && ReferenceEquals(e.ApplicationModel, _slot?.ApplicationModel))
        {
            UpdateColor(true);
        }
    }

    /// <summary>Lights the cell whatever its state, greyed and disabled cells too.</summary>
    public void Game_MemorySlotHighlighted(object? sender, CoreGame.MemorySlotHighlightedEventArgs e)
    {
        if (ReferenceEquals(e.Slot, _slot))
        {
            SetGlow(e.Value);
        }
    }

    public void SetHighlight(float value) => SetGlow(value);

    /// <summary>Redraws the cell from its slot; an empty slot leaves the cell as it is.</summary>
    public void UpdateColor(bool addDetails)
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

    public bool CanAssignSlot() => FingerPainting.CanAssignSlot(game, _slot, assignSlotClips);

    public void OnPointerDown(PointerEventData eventData) =>
        FingerPainting.PointerDown(game, _slot, assignSlotClips, ref _pointerDown, ref _ignoreMove);

    public void OnPointerMove(PointerEventData eventData) =>
        FingerPainting.PointerMove(game, _slot, assignSlotClips, _pointerDown, _ignoreMove, ref LastHoveredX, ref LastHoveredY);

    public void OnPointerUp(PointerEventData eventData) =>
        FingerPainting.PointerUp(game, ref _pointerDown, ref _ignoreMove, LastHoveredX, LastHoveredY);

    public void DropShape()
    {
        SetGlow(BlockHighlight);
        HighlightShape(ShapeDragHandler.DraggedIndex, BlockHighlight);
        FingerPainting.Drop(game, _slot, assignSlotClips);
    }

    public void HighlightShape(int index, float value) => FingerPainting.HighlightShape(game, _slot, index, value);

    public bool CanHighlight(int dx, int dy) => FingerPainting.CanHighlight(game, _slot, dx, dy);

    public void TryHighlight(int dx, int dy, float value)
    {
        if (CanHighlight(dx, dy))
        {
            game!.HighlightSlot(_slot!.X + dx, _slot.Y + dy, value);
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

    protected override void Update()
    {
        if (timeText is not null)
        {
            timeText.Value = TimeLeftText.For(_slot?.ApplicationModel);
        }

        if (FingerPainting.DropTest(ref Rectangle, ref wasDragging, MainCanvas, Transform.LocalPosition, Scale))
        {
            DropShape();
        }
    }

    internal Image? Piece(CellPieces piece) => piece switch
    {
        CellPieces.SingleMonster => singleMonster,
        CellPieces.DoubleMonster => doubleMonster,
        CellPieces.DoubleUpwardsMonster => doubleUpwardsMonster,
        CellPieces.LowerLeftCornerMonster => lowerLeftCornerMonster,
        CellPieces.LowerRightCornerMonster => lowerRightCornerMonster,
        CellPieces.UpperLeftCornerMonster => upperLeftCornerMonster,
        CellPieces.UpperRightCornerMonster => upperRightCornerMonster,
        CellPieces.SingleMonsterShade => singleMonsterShade,
        CellPieces.DoubleMonsterShade => doubleMonsterShade,
        CellPieces.DoubleUpwardsMonsterShade => doubleUpwardsMonsterShade,
        CellPieces.DoubleUpwardsFillMonsterShade => doubleUpwardsFillMonsterShade,
        CellPieces.LowerLeftCornerMonsterShade => lowerLeftCornerMonsterShade,
        CellPieces.LowerRightCornerMonsterShade => lowerRightCornerMonsterShade,
        CellPieces.UpperLeftCornerMonsterShade => upperLeftCornerMonsterShade,
        CellPieces.UpperRightCornerMonsterShade => upperRightCornerMonsterShade,
        CellPieces.StoneMonster => stoneMonster,
        CellPieces.StoneDoubleMonster => stoneDoubleMonster,
        CellPieces.StoneDoubleUpwardsMonster => stoneDoubleUpwardsMonster,
        _ => null,
    };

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
