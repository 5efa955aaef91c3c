using Memfit.Model.Rules;

namespace Memfit.GameScreen.Board;

/// <summary>
/// What a cell of either board does whatever it draws with (<typeparamref name="TPiece"/>: an
/// interface image or a sprite object): it follows its slot and the game, knows its monster
/// pieces, carries finger painting and runs the drop test. Each board's cell class gets its own
/// pointer state and hat pool (the statics live per <typeparamref name="TCell"/>), so the two never share them.
/// </summary>
public abstract class BoardCell<TCell, TPiece> : Component, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler, ICellEvents
    where TCell : BoardCell<TCell, TPiece>
    where TPiece : class
{
    public Canvas? MainCanvas;
    public float Scale = 1f;
    public CoreGame? game;

    public TPiece? singleMonster;
    public TPiece? doubleMonster;
    public TPiece? doubleUpwardsMonster;
    public TPiece? lowerLeftCornerMonster;
    public TPiece? lowerRightCornerMonster;
    public TPiece? upperLeftCornerMonster;
    public TPiece? upperRightCornerMonster;

    public TPiece? singleMonsterShade;
    public TPiece? doubleMonsterShade;
    public TPiece? doubleUpwardsMonsterShade;
    public TPiece? doubleUpwardsFillMonsterShade;
    public TPiece? lowerLeftCornerMonsterShade;
    public TPiece? lowerRightCornerMonsterShade;
    public TPiece? upperLeftCornerMonsterShade;
    public TPiece? upperRightCornerMonsterShade;

    public TPiece? stoneMonster;
    public TPiece? stoneDoubleMonster;
    public TPiece? stoneDoubleUpwardsMonster;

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

    /// <summary>The glow an active cell rests at on this board.</summary>
    protected abstract float RestingGlow { get; }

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

    public void _slot_ApplicationUpdated(object? sender, EventArgs e) => UpdateColor(true);

    public abstract void _slot_ApplicationUnassigned(object? sender, ApplicationModel? e);

    public void Game_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e)
    {
        if (e.ApplicationModel is not null && ReferenceEquals(e.ApplicationModel, _slot?.ApplicationModel))
        {
            UpdateColor(true);
        }
    }

    public abstract void Game_MemorySlotHighlighted(object? sender, CoreGame.MemorySlotHighlightedEventArgs e);

    public abstract void SetHighlight(float value);

    /// <summary>Redraws the cell from its slot.</summary>
    public abstract void UpdateColor(bool addDetails);

    public bool CanAssignSlot() => FingerPainting.CanAssignSlot(game, _slot, assignSlotClips);

    public void OnPointerDown(PointerEventData eventData) =>
        FingerPainting.PointerDown(game, _slot, assignSlotClips, ref _pointerDown, ref _ignoreMove);

    public void OnPointerMove(PointerEventData eventData) =>
        FingerPainting.PointerMove(game, _slot, assignSlotClips, _pointerDown, _ignoreMove, ref LastHoveredX, ref LastHoveredY);

    public void OnPointerUp(PointerEventData eventData) =>
        FingerPainting.PointerUp(game, ref _pointerDown, ref _ignoreMove, LastHoveredX, LastHoveredY);

    public void DropShape()
    {
        SetHighlight(RestingGlow);
        HighlightShape(ShapeDragHandler.DraggedIndex, RestingGlow);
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

    internal TPiece? Piece(CellPieces piece) => piece switch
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

    /// <summary>Writes the time left of the slot's application into the cell's text.</summary>
    protected abstract void ShowTimeLeft(ApplicationModel? app);

    // The game outlives the scene (it is kept for resuming), so a removed cell stops listening to it.
    protected override void OnDestroy()
    {
        CellDrawing.ListenTo(this, _slot, null);
        CellDrawing.ListenTo(this, game, null);
    }

    protected override void Update()
    {
        ShowTimeLeft(_slot?.ApplicationModel);
        if (FingerPainting.DropTest(ref Rectangle, ref wasDragging, MainCanvas, Transform.LocalPosition, Scale))
        {
            DropShape();
        }
    }
}
