/*
 * Builds the sprite board for the current CoreGame and turns that game's events into particles,
 * sounds and the stones popup. InitializeUI empties both boards, scales them, makes the cells and
 * their clickable twins and then subscribes to the game; RefitBoard later repeats only the
 * scaling, and OnDestroy detaches the handlers. The particle handlers take an unscaled cell centre
 * from CellCentre and multiply it by ShapeDragHandler.CanvasScale. ScaleBoard sets that scale, so
 * it has to run before a burst can land on its cell.
 */
using System.Numerics;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Audio;
using Memfit.Shell;

namespace Memfit.GameScreen.Board;

/// <summary>
/// The game screen of the sprite board: builds one sprite cell and one clickable twin per slot,
/// and gives the board its effects (particles where slots are freed and stones form or crumble,
/// pops for finished monsters and cleared lines, the stones tutorial when a stone is coming).
/// </summary>
public class NonCanvasCoreGameScreen : CoreGameScreenBase
{
    public GameObject? ParticlesLayer;
    public GameObject? ParticleTemplate;
    public SoundClip[] PopSFX = [];
    public SoundClip? stoneSlotClip;
    public SoundClip? stoneFallClip;
    /// <summary>
    /// Indexes into PopSFX still to be played, in shuffled order; PlayPopSFX takes from the front
    /// and refills the list when it is empty.
    /// </summary>
    public List<int> popsIndexes = [];

    /// <summary>
    /// The game last subscribed to. OnDestroy detaches from this one and not from whatever CoreGame
    /// holds by then.
    /// </summary>
    private CoreGame? _effectsGame;

    public override void InitializeUI()
    {
        var game = CoreGame;
        if (game is null || Board is null || BoardCanvas is null)
        {
            return;
        }

        var w = game.Width;
        var h = game.Height;
        StaticGameSettings.NonCanvasRenderMode = true;
        DestroyChildren(Board);
        DestroyChildren(BoardCanvas);
        BoardCanvas.RectTransform?.SetSize(new Vector2(128f * w, 128f * h));
        if (BoardCanvas.GetComponent<GridLayout>() is { } grid)
        {
            grid.Columns = w;
            grid.CellSize = new Vector2(128f, 128f);
        }

        // Comes before the loop because each cell keeps its own copy of the scale.
        var b = ScaleBoard(w, h);
        NonCanvasMemoryBlock.addOnManager = AddOnManager.FromEquippedHats();

        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                // Slots are stored row by row: on a board 8 wide, column 3 of row 2 is index 3 + 2
                // * 8 = 19.
                var slot = game.Slots[c + (r * w)];
                // Removing a handler that is not attached does nothing, so remove-then-add leaves
                // exactly one subscription however often the board is rebuilt.
                slot.ApplicationUpdated -= MemorySlot_ApplicationUpdated;
                slot.ApplicationUpdated += MemorySlot_ApplicationUpdated;
                if (MemorySlotTemplate is null)
                {
                    continue;
                }

                var cellObject = Instantiate(MemorySlotTemplate);
                var cell = cellObject.GetComponent<NonCanvasMemoryBlock>()!;
                cell.SetMemorySlot(slot);
                cell.SetGame(game);
                cell.MainCanvas = MainCanvas;
                cell.Scale = b;
                cellObject.Transform.SetParent(Board.Transform, false);
                // Centres the grid on the board's origin with row 0 at the top. With w = 8, column
                // 0 sits at x = -512 + 64 = -448 and column 7 at 448.
                cellObject.Transform.LocalPosition = new Vector3((128 * c) - (128 * w / 2) + 64, (128 * h / 2) - (128 * r) - 64, -2);
                // The depths are the canvas board's sorting orders times -10, so both boards stack
                // alike. Each row moves by -50: the bodies of rows 0 and 1 lie at -10 and -60,
                // while the hat of row 0 at -550 is still beyond the body of row 10 at -510.
                SetDepth(cell.monster, -10 * ((5 * r) + 1));
                SetDepth(cell.monsterShade, -10 * ((5 * r) + 3));
                SetDepth(cell.monsterAddOns, -10 * ((5 * r) + 55));
                SetDepth(cell.eyeContainer, -10 * ((5 * r) + 105));

                if (MemorySlotClickableTemplate is not null)
                {
                    var twin = Instantiate(MemorySlotClickableTemplate);
                    twin.GetComponent<NonCanvasMemoryBlockUIElement>()!.Block = cell;
                    // The twin gets no position here; the grid of w columns lays it out, so twins
                    // must be added in the same row-by-row order as the cells.
                    twin.Transform.SetParent(BoardCanvas.Transform, false);
                }
            }
        }

        // A second build of the same game must not burst or pop twice.
        UnsubscribeEffects(game);
        game.MemorySlotFreed += CoreGame_MemorySlotFreed;
        game.SpawnParticles += CoreGame_SpawnParticles;
        game.ApplicationFinished += CoreGame_ApplicationFinished;
        game.LineCleared += CoreGame_LineCleared;
        _effectsGame = game;
    }

    protected override void RefitBoard()
    {
        if (CoreGame is not { } game || Board is null)
        {
            return;
        }

        var b = ScaleBoard(game.Width, game.Height);
        foreach (var cell in Board.GetComponentsInChildren<NonCanvasMemoryBlock>())
        {
            cell.Scale = b;
        }
    }

    // The board scale b on the canvas as it is now, given to the clickable twins' canvas, the drag,
    // the backlight and the board; a board that fits keeps b = 1.
    private float ScaleBoard(int w, int h)
    {
        var b = BoardScale.For(MainCanvas, w);
        if (BoardCanvas is not null)
        {
            BoardCanvas.Transform.LocalScale = new Vector3(b, b, b);
        }

        ShapeDragHandler.CanvasScale = b;
        if (BoardBacklight is not null)
        {
            // The backlight is sized in cells, not in canvas units, with a margin of half a unit
            // in all: 8 columns at b = 1 give 8.5.
            BoardBacklight.Transform.LocalScale = new Vector3((b * w) + 0.5f, (b * h) + 0.5f, b);
        }

        if (Board is not null)
        {
            Board.Transform.LocalScale = new Vector3(b, b, b);
        }

        return b;
    }

    // The game outlives the scene (it is kept for resuming), so the screen stops listening when it goes.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_effectsGame is { } game)
        {
            UnsubscribeEffects(game);
            foreach (var slot in game.Slots)
            {
                slot.ApplicationUpdated -= MemorySlot_ApplicationUpdated;
            }
        }
    }

    private void UnsubscribeEffects(CoreGame game)
    {
        game.MemorySlotFreed -= CoreGame_MemorySlotFreed;
        game.SpawnParticles -= CoreGame_SpawnParticles;
        game.ApplicationFinished -= CoreGame_ApplicationFinished;
        game.LineCleared -= CoreGame_LineCleared;
    }

    public void MemorySlot_ApplicationUpdated(object? sender, EventArgs e)
    {
        if (sender is MemorySlot { PendingPetrification: true })
        {
            StonesMonsterPopup?.MaybeShowPopup();
        }
    }

    /// <summary>
    /// A burst has three layers: 20 scattered particles in the slot's colour, or white when the
    /// brush has no entry, then one white and one black particle that start exactly on the centre.
    /// </summary>
    public void CoreGame_MemorySlotFreed(object? sender, CoreGame.MemorySlotFreedEventArgs e)
    {
        var (x, y) = CellCentre(e.Slot);
        var cs = ShapeDragHandler.CanvasScale;
        var colour = ColorConverter.Color2ToColor.TryGetValue(e.Brush, out var c) ? c : Color.White;
        for (var i = 0; i < 20; i++)
        {
            SpawnParticle(new Vector3(x, y, -2), colour);
        }

        var whiteStart = GameRandom.Range(35, 60);
        var whiteEnd = GameRandom.Range(35, 60);
        // This overload scales only the end position, so the start must be passed already
        // multiplied by cs.
        SpawnParticle(new Vector3(x, y, -4), new Vector3(x * cs, y * cs, -4 * cs), Color.White, whiteStart, whiteEnd, 24);
        var blackStart = GameRandom.Range(18, 22);
        var blackEnd = GameRandom.Range(15, 30);
        SpawnParticle(new Vector3(x, y, -6), new Vector3(x * cs, y * cs, -6 * cs), Color.Black, blackStart, blackEnd, 24);
    }

    public void CoreGame_SpawnParticles(object? sender, CoreGame.SpawnParticlesEventArgs e)
    {
        // A sound plays either way; WithSFX only chooses which of the two clips.
        StaticAudioSource.AudioSource?.PlayOneShot(e.WithSFX ? stoneSlotClip : stoneFallClip);
        var (x, y) = CellCentre(e.Slot);
        for (var i = 0; i < 20; i++)
        {
            SpawnParticle(new Vector3(x, y, -2), e.Color);
        }
    }

    /// <summary>
    /// Finished monsters pop only in OutOfMemory mode; in BlockPuzzle the pop comes from cleared
    /// lines instead.
    /// </summary>
    public void CoreGame_ApplicationFinished(object? sender, CoreGame.ApplicationEventArgs e)
    {
        if (CoreGame?.Mode == CoreGame.GameMode.OutOfMemory)
        {
            PlayPopSFX();
        }
    }

    public void CoreGame_LineCleared(object? sender, EventArgs e)
    {
        if (CoreGame?.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            PlayPopSFX();
        }
    }

    /// <summary>Refills the pop bag with every clip once, in a new order.</summary>
    public void RecreatePops()
    {
        // Appends without clearing, so calling this on a bag that is not empty would put clips in
        // twice.
        for (var i = 0; i < PopSFX.Length; i++)
        {
            popsIndexes.Add(i);
        }

        popsIndexes.Shuffle();
    }

    public void PlayPopSFX()
    {
        if (popsIndexes.Count == 0)
        {
            RecreatePops();
        }

        // Still empty after the refill means PopSFX has no clips.
        if (popsIndexes.Count == 0)
        {
            return;
        }

        var index = popsIndexes[0];
        popsIndexes.RemoveAt(0);
        StaticAudioSource.AudioSource?.PlayOneShot(PopSFX[index]);
    }

    /// <summary>A particle of random size scattered around the cell centre <paramref name="upperLeft"/>.</summary>
    public void SpawnParticle(Vector3 upperLeft, Color color)
    {
        var startScale = GameRandom.Range(25, 100);
        var endScale = GameRandom.Range(25, 100);
        SpawnParticle(upperLeft, color, startScale, endScale);
    }

    /// <summary>
    /// Start and end are scattered separately by up to 64 units, half a cell, so the particle
    /// drifts but its centre stays within the cell.
    /// </summary>
    public void SpawnParticle(Vector3 upperLeft, Color color, int startScale, int endScale)
    {
        var cs = ShapeDragHandler.CanvasScale;
        var a = GameRandom.Range(-64, 64);
        var b = GameRandom.Range(-64, 64);
        SpawnParticle(upperLeft, new Vector3((upperLeft.X + a) * cs, (upperLeft.Y + b) * cs, upperLeft.Z * cs), color, startScale, endScale, 64);
    }

    /// <summary>
    /// Here upperLeft is the unscaled cell centre, startPosition is already scaled, and endRange is
    /// the unscaled scatter of the end point.
    /// </summary>
    public void SpawnParticle(Vector3 upperLeft, Vector3 startPosition, Color color, int startScale, int endScale, int endRange)
    {
        if (ParticleTemplate is null)
        {
            return;
        }

        var cs = ShapeDragHandler.CanvasScale;
        var particle = Instantiate(ParticleTemplate, ParticlesLayer?.Transform);
        particle.Transform.LocalScale = new Vector3(startScale, startScale, 1);
        particle.Transform.LocalPosition = startPosition;
        if (particle.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = color;
        }

        if (particle.GetComponent<ParticleController>() is { } controller)
        {
            var ex = GameRandom.Range(-endRange, endRange);
            var ey = GameRandom.Range(-endRange, endRange);
            controller.endPosition = new Vector3((upperLeft.X + ex) * cs, (upperLeft.Y + ey) * cs, upperLeft.Z * cs);
            controller.endScale = new Vector2(endScale, endScale);
            controller.duration = 0.25f;
        }
    }

    /// <summary>
    /// Must match the cell placement in InitializeUI: on an 8 by 8 board slot (0, 0) gives (-448,
    /// 448). A null slot gives the board's centre.
    /// </summary>
    private (float X, float Y) CellCentre(MemorySlot? slot)
    {
        var w = CoreGame?.Width ?? 0;
        var h = CoreGame?.Height ?? 0;
        return slot is null ? (0, 0) : ((128 * slot.X) - (64 * w) + 64, (64 * h) - (128 * slot.Y) - 64);
    }

    private static void SetDepth(GameObject? holder, float z)
    {
        if (holder is not null)
        {
            holder.Transform.LocalPosition = new Vector3(0, 0, z);
        }
    }

    internal static void DestroyChildren(GameObject parent)
    {
        // Iterates over a copy, so changes to the parent's child list cannot disturb the loop.
        foreach (var child in parent.Transform.Children.ToList())
        {
            // Hidden at once so a layout run before the end of the frame skips it.
            child.GameObject.SetActive(false);
            Destroy(child.GameObject);
        }
    }
}
