/*
 * Holds the state of one game and the steps that build, start, copy and resume it. Mode and
 * parameters have to be in place before the board is built, because building it reads both.
 * Listeners subscribe next, and then Start opens a new game or Resume announces a copied one; both
 * can raise events, which later subscribers would miss. Setters carry side effects: score and
 * uptime are mirrored into the statistics, and a change of the waiting application runs the end
 * check, so an arrival can end the game at once.
 */
using Memfit.Platform.Engine.Animation;

namespace Memfit.Model.Rules;

/// <summary>
/// One game: the board, the placed applications, the waiting one or the three offers, score and statistics.
/// It has no timers or input of its own; the screen drives it and listens to its events.
/// </summary>
public partial class CoreGame
{
    public enum GameMode
    {
        OutOfMemory = 0,
        BlockPuzzle = 1,
    }

    public class ApplicationEventArgs : EventArgs
    {
        /// <summary>
        /// Index -1 marks an application that belongs to none of the three block-puzzle offers.
        /// </summary>
        public ApplicationEventArgs(ApplicationModel? application)
            : this(application, -1, false)
        {
        }

        public ApplicationEventArgs(ApplicationModel? application, bool resuming)
            : this(application, -1, resuming)
        {
        }

        public ApplicationEventArgs(ApplicationModel? application, int index)
            : this(application, index, false)
        {
        }

        public ApplicationEventArgs(ApplicationModel? application, int index, bool resuming)
        {
            ApplicationModel = application;
            Index = index;
            Resuming = resuming;
        }

        public ApplicationModel? ApplicationModel { get; }

        public int Index { get; }

        public bool Resuming { get; }
    }

    public class SpawnParticlesEventArgs(MemorySlot slot, Color color, bool withSFX) : EventArgs
    {
        public MemorySlot Slot { get; } = slot;

        public Color Color { get; } = color;

        public bool WithSFX { get; } = withSFX;
    }

    public class MemorySlotFreedEventArgs(MemorySlot slot, Color2 brush) : EventArgs
    {
        public MemorySlot Slot { get; } = slot;

        public Color2 Brush { get; } = brush;
    }

    public class MemorySlotHighlightedEventArgs(MemorySlot slot, float value) : EventArgs
    {
        public MemorySlot Slot { get; } = slot;

        public float Value { get; } = value;
    }

    public ChallengeParameters? ChallengeParameters;
    public CustomLevelParameters? CustomLevelParameters;
    public IGameModifier? GameModifier;
    private GameMode _mode;
    /// <summary>
    /// May be null: dealing then yields no application, and coin values read as 0.
    /// </summary>
    private IApplicationFactory? _factory;
    /// <summary>
    /// Rows first, so a cell is read as [y][x]; it holds the same cell objects as Slots.
    /// </summary>
    private MemorySlot[][] _slotsArray = [];
    private StatisticsModel _statistics = new();
    public List<ApplicationModel> Applications = [];
    public int Height;
    public bool IsGameOver;
    public bool IsInStore;
    public bool IsReadingMessage;
    public int SlotCost = 8;
    public List<MemorySlot> Slots = [];
    public int SlotsBought;
    /// <summary>
    /// Starts at the number of steps required between arrivals, so the first application can come
    /// without waiting five clock steps.
    /// </summary>
    private int _lastAppGenerated = 5;
    private int _score;
    private int _coins;
    private ApplicationModel? _unassignedApp;
    private int _uptime;
    private int _width;
    /// <summary>
    /// Indexed by offer position 0 to 2; an entry is null when the supply gave nothing for it.
    /// </summary>
    private ApplicationModel?[] _unassignedApps = new ApplicationModel?[3];

    public event EventHandler<MemorySlotHighlightedEventArgs>? MemorySlotHighlighted;

    /// <summary>
    /// Set when the game is lost, together with IsGameOver; completing a level sets only
    /// IsGameOver.
    /// </summary>
    public bool Finished { get; set; }

    /// <summary>
    /// The first entry arrives next, and each arrival pulls one replacement from the factory onto
    /// the end.
    /// </summary>
    public List<ApplicationModel> NextUnassignedApps { get; set; } = [];

    public int BoardWidth { get; set; }

    public event EventHandler? AssignedAllSlots;

    /// <summary>
    /// Raised by reading PercentAssigned, so even a plain read of that property notifies listeners
    /// with the painted share.
    /// </summary>
    public event EventHandler<float>? AssignedSlot;

    public event EventHandler? GameOver;

    public event EventHandler? LevelComplete;

    /// <summary>
    /// Raised once for each full column or row, while its cells are still occupied.
    /// </summary>
    public event EventHandler? LineCleared;

    /// <summary>
    /// The application in the arguments can be null in block-puzzle, which tells the view that this
    /// offer is empty.
    /// </summary>
    public event EventHandler<ApplicationEventArgs>? NewUnassignedApplication;

    public event EventHandler<ApplicationEventArgs>? ApplicationAssigned;

    public event EventHandler<ApplicationEventArgs>? ApplicationFinished;

    /// <summary>
    /// Carries the colour separately because the cell has already lost its application when this is
    /// raised.
    /// </summary>
    public event EventHandler<MemorySlotFreedEventArgs>? MemorySlotFreed;

    public event EventHandler<SpawnParticlesEventArgs>? SpawnParticles;

    public event EventHandler? ShapesFitStateUpdated;

    /// <summary>
    /// Refreshed by the block-puzzle end check, but only for offers that are present; the entry of
    /// an empty offer keeps its last value.
    /// </summary>
    public bool[] ShapeFitsState = new bool[3];

    /// <summary>An arcade game or the puzzle game.</summary>
    public CoreGame(int width, int height, IApplicationFactory? factory, GameMode mode)
    {
        _mode = mode;
        SetUp(width, height, factory);
    }

    /// <summary>A challenge game; always out-of-memory.</summary>
    public CoreGame(int width, int height, IApplicationFactory? factory, ChallengeParameters? challenge)
    {
        ChallengeParameters = challenge;
        _mode = GameMode.OutOfMemory;
        challenge?.Reset();
        SetUp(width, height, factory);
    }

    /// <summary>A puzzle level, in the level's own rule set and with its switched-off cells.</summary>
    public CoreGame(int width, int height, IApplicationFactory? factory, CustomLevelParameters? levelParameters)
    {
        // Assigned before SetUp because building the board checks it to decide whether the stone
        // modifier is created.
        CustomLevelParameters = levelParameters;
        levelParameters?.Reset();
        _mode = levelParameters?.GameMode ?? GameMode.OutOfMemory;
        SetUp(width, height, factory);
        if (levelParameters is null)
        {
            return;
        }

        // The key is the column and the value the row; pairs outside the board are skipped.
        foreach (var pair in levelParameters.DisabledSlots)
        {
            var slot = SlotAt(pair.Key, pair.Value);
            if (slot is not null)
            {
                slot.State = MemorySlot.SlotState.Disabled;
            }
        }
    }

    /// <summary>
    /// A copy of a running game for a newly loaded screen. Statistics, factory, parameters and
    /// block-puzzle offers are shared; placed applications and stones are cloned onto new cells.
    /// </summary>
    public CoreGame(CoreGame? game)
    {
        if (game is null)
        {
            SetUp(0, 0, null);
            return;
        }

        // SetUp is not used here, since it would replace the shared statistics with new ones.
        _mode = game._mode;
        _factory = game._factory;
        _statistics = game._statistics;
        IsGameOver = false;
        Width = Math.Max(0, game.Width);
        Height = Math.Max(0, game.Height);
        ChallengeParameters = game.ChallengeParameters;
        CustomLevelParameters = game.CustomLevelParameters;
        InitializeBoard();

        if (_mode == GameMode.BlockPuzzle)
        {
            // The array itself is shared, so an offer dealt in one of the two games also changes
            // in the other.
            _unassignedApps = game._unassignedApps;
        }
        else
        {
            // A new list around the same application objects, so arrivals in the copy leave the
            // source's queue as it was.
            NextUnassignedApps = [.. game.NextUnassignedApps];
            // Written to the field, because the property would count the modifier a second time in
            // the shared statistics and run the end check on a board that is still empty.
            _unassignedApp = game._unassignedApp;
            if (_unassignedApp is not null)
            {
                // The painted cells belong to the source's board, so the waiting application
                // starts unpainted in the copy.
                _unassignedApp.AssignedSlots = [];
            }
        }

        _lastAppGenerated = game._lastAppGenerated;
        // The fields are set directly; the statistics object is shared and needs no mirroring.
        _score = game._score;
        _coins = game._coins;
        _uptime = game._uptime;

        foreach (var application in game.Applications)
        {
            var clone = ApplicationModel.Clone(application)!;
            PutOnSameCells(application, clone);
            Applications.Add(clone);
        }

        // Stones are looked up through the cells, as a separate pass from the placed applications
        // cloned above.
        foreach (var slot in game.Slots)
        {
            if (slot.ApplicationModel is { IsStone: true } stone)
            {
                var clone = ApplicationModel.Clone(stone)!;
                PutOnSameCells(stone, clone);
            }
        }

        // Only pending petrification and the disabled state are carried over. Greyed pockets are
        // not, and the end check in Resume works them out again for a waiting application.
        foreach (var slot in game.Slots)
        {
            var mine = SlotAt(slot.X, slot.Y);
            if (mine is null)
            {
                continue;
            }

            if (slot.PendingPetrification)
            {
                mine.PendingPetrification = true;
            }

            if (slot.State == MemorySlot.SlotState.Disabled)
            {
                mine.State = MemorySlot.SlotState.Disabled;
            }
        }
    }

    public GameMode Mode => _mode;

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            _statistics.Score = value;
        }
    }

    /// <summary>Coins earned inside the game; the player's own coins are awarded by the summaries.</summary>
    public int Coins
    {
        get => _coins;
        set => _coins = value;
    }

    public StatisticsModel Statistics => _statistics;

    /// <summary>
    /// Painting and dropping are refused while this is true. The clock has its own test, which also
    /// stops it for a waiting application.
    /// </summary>
    public bool Paused => IsInStore || IsGameOver || IsReadingMessage;

    /// <summary>The application waiting to be painted. Setting it counts its modifier kind and runs the end check.</summary>
    public ApplicationModel? UnassignedApp
    {
        get => _unassignedApp;
        set
        {
            _unassignedApp = value;
            if (value?.Modifier is not null)
            {
                // Counted on every assignment, so setting the same application twice would count
                // it twice.
                CountModifier(value.Modifier);
            }

            // Also needed when the value is null: accepting the last shape of a level clears the
            // waiting application, and this check then reports the level complete.
            CheckEndGame();
        }
    }

    public int Uptime
    {
        get => _uptime;
        set
        {
            _uptime = value;
            _statistics.TotalUptime = value;
        }
    }

    public int Width
    {
        get => _width;
        set
        {
            _width = value;
            // Follows the column count, so 10 columns give 820. Changing Width does not rebuild
            // the cells; InitializeBoard does.
            BoardWidth = value * 82;
        }
    }

    public bool IsAssigningSlots => _unassignedApp is not null;

    /// <summary>
    /// Counts cells on this board that point to the waiting application, not the entries of its own
    /// cell list.
    /// </summary>
    public int SlotsAssigned =>
        _unassignedApp is null ? 0 : Slots.Count(s => ReferenceEquals(s.ApplicationModel, _unassignedApp));

    /// <summary>
    /// Discards all cells and placed applications and builds new ones from Width and Height. Slots
    /// is filled row by row, an order that FitShape and FindEmptyAreas depend on for their results.
    /// </summary>
    public void InitializeBoard()
    {
        Applications = [];
        Slots = [];
        _slotsArray = new MemorySlot[Height][];
        for (var y = 0; y < Height; y++)
        {
            _slotsArray[y] = new MemorySlot[Width];
            for (var x = 0; x < Width; x++)
            {
                var slot = new MemorySlot { X = x, Y = y };
                Slots.Add(slot);
                _slotsArray[y][x] = slot;
            }
        }

        // Neighbours need a second pass, since the cells to the right and below do not exist yet
        // during the first. Cells at an edge get null on that side.
        foreach (var slot in Slots)
        {
            slot.Left = SlotAt(slot.X - 1, slot.Y);
            slot.Right = SlotAt(slot.X + 1, slot.Y);
            slot.Top = SlotAt(slot.X, slot.Y - 1);
            slot.Bottom = SlotAt(slot.X, slot.Y + 1);
        }

        if (_mode == GameMode.OutOfMemory && CustomLevelParameters is null)
        {
            GameModifier = new StoneSlotsGameModifier(this);
        }
    }

    /// <summary>Begins a new game; called once after construction and subscription.</summary>
    public void Start()
    {
        foreach (var slot in Slots)
        {
            slot.ApplicationModel = null;
        }

        if (_mode == GameMode.OutOfMemory)
        {
            // A supply that has already ended gives nothing to queue.
            NextUnassignedApps = [];
            // Two are queued but none is made the waiting one; GenerateNewApp brings the first.
            for (var i = 0; i < 2; i++)
            {
                var app = _factory?.GenerateApp();
                if (app is not null)
                {
                    NextUnassignedApps.Add(app);
                }
            }

            return;
        }

        NextUnassignedApps = [];
        for (var i = 0; i < 3; i++)
        {
            GenerateIndexedUnassignedApp(i);
        }

        // Sets the fit state of the fresh offers, and ends the game at once if none of them fits.
        CheckEndGame();
    }

    /// <summary>Announces a copied game to views that subscribed after the copy was made.</summary>
    public void Resume()
    {
        if (_mode == GameMode.BlockPuzzle)
        {
            for (var i = 0; i < 3; i++)
            {
                // Empty offers are announced too, with a null application, so that the view can
                // clear their places.
                NewUnassignedApplication?.Invoke(this, new ApplicationEventArgs(_unassignedApps[i], i, true));
            }
        }
        else if (_unassignedApp is not null)
        {
            NewUnassignedApplication?.Invoke(this, new ApplicationEventArgs(_unassignedApp, true));
        }

        // Can end the game right here, since the copy itself starts with IsGameOver false.
        CheckEndGame();

        foreach (var slot in Slots)
        {
            if (slot.ApplicationModel is not null)
            {
                slot.Updated();
            }
            else
            {
                slot.ApplicationModel = null;
            }
        }
    }

    /// <summary>Block-puzzle offer 0, 1 or 2; null when empty or out of range.</summary>
    public ApplicationModel? GetAppByIndex(int index) =>
        index is >= 0 and < 3 ? _unassignedApps[index] : null;

    public void HighlightSlot(int x, int y, float value)
    {
        var slot = SlotAt(x, y);
        if (slot is not null)
        {
            MemorySlotHighlighted?.Invoke(this, new MemorySlotHighlightedEventArgs(slot, value));
        }
    }

    public void UpdateHighlights(float value)
    {
        foreach (var slot in Slots)
        {
            HighlightSlot(slot.X, slot.Y, value);
        }
    }

    public void InvokeMemorySlotFreed(MemorySlot? slot, Color2 brush)
    {
        if (slot is not null)
        {
            MemorySlotFreed?.Invoke(this, new MemorySlotFreedEventArgs(slot, brush));
        }
    }

    public void InvokeSpawnParticles(MemorySlot? slot, Color color, bool withSfx)
    {
        if (slot is not null)
        {
            SpawnParticles?.Invoke(this, new SpawnParticlesEventArgs(slot, color, withSfx));
        }
    }

    public void ShowPurchaseableSlots()
    {
        foreach (var slot in Slots)
        {
            if (slot.State != MemorySlot.SlotState.Active && slot.HasActiveNeighbour)
            {
                slot.State = MemorySlot.SlotState.Purchaseable;
            }
        }
    }

    public void HidePurchaseableSlots()
    {
        foreach (var slot in Slots)
        {
            if (slot.State == MemorySlot.SlotState.Purchaseable)
            {
                slot.State = MemorySlot.SlotState.Inactive;
            }
        }
    }

    public bool BuyMemorySlot(MemorySlot? slot)
    {
        // A cell from another game's board is refused even if its coordinates match. Payment comes
        // from the coins earned in this game.
        if (slot is null || !OwnsSlot(slot) || slot.State != MemorySlot.SlotState.Purchaseable || Coins < SlotCost)
        {
            return false;
        }

        Coins -= SlotCost;
        SlotsBought++;
        // Integer division raises the price in steps of eight purchases: with 7 bought it is 0 + 8
        // = 8, with 8 bought 8 + 8 = 16, with 17 bought 16 + 8 = 24.
        SlotCost = (SlotsBought / 8 * 8) + 8;
        slot.State = MemorySlot.SlotState.Active;
        // The bought cell is active now, so its neighbours may have become purchasable.
        ShowPurchaseableSlots();
        return true;
    }

    /// <summary>
    /// Starts with new statistics and turns negative sizes into 0, which gives an empty board.
    /// Callers set the mode and level parameters first.
    /// </summary>
    private void SetUp(int width, int height, IApplicationFactory? factory)
    {
        _factory = factory;
        _statistics = new StatisticsModel();
        IsGameOver = false;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        InitializeBoard();
    }

    /// <summary>
    /// Coordinates outside the board give null, which lets neighbour links and shape checks probe
    /// past the edges. The row is tested before its length is read.
    /// </summary>
    private MemorySlot? SlotAt(int x, int y) =>
        x >= 0 && y >= 0 && y < _slotsArray.Length && x < _slotsArray[y].Length ? _slotsArray[y][x] : null;

    /// <summary>
    /// Compares the object and not just the position, so a cell kept from before a copy or a
    /// rebuild is rejected.
    /// </summary>
    private bool OwnsSlot(MemorySlot slot) => ReferenceEquals(SlotAt(slot.X, slot.Y), slot);

    /// <summary>
    /// Matches cells by coordinates and links both directions, from clone to cell and from cell to
    /// clone. Cells without a counterpart here are left out.
    /// </summary>
    private void PutOnSameCells(ApplicationModel original, ApplicationModel clone)
    {
        foreach (var cell in original.AssignedSlots)
        {
            var mine = SlotAt(cell.X, cell.Y);
            if (mine is null)
            {
                continue;
            }

            clone.AssignedSlots.Add(mine);
            mine.ApplicationModel = clone;
        }
    }

    /// <summary>
    /// Out-of-memory applications are counted when they arrive, block-puzzle offers only once they
    /// are dropped. Other modifier kinds are not counted.
    /// </summary>
    private void CountModifier(IApplicationModifier modifier)
    {
        switch (modifier)
        {
            case InfectedApplicationModifier:
                // Goes up by one per infected application, however many cells it covers.
                _statistics.InfectedSlots++;
                break;
            case UnstableApplicationModifier:
                _statistics.UnstableApplications++;
                break;
            case MultiThreadedApplicationModifier:
                _statistics.MultithreadedApplications++;
                break;
            case ArrowApplicationModifier:
                _statistics.ArrowheadApplications++;
                break;
        }
    }

    // Coins for a finished application of a modifier kind.
    private int BonusFor(IApplicationModifier? modifier) => modifier switch
    {
        InfectedApplicationModifier => _factory?.PointsPerFinishedInfectedApplication ?? 0,
        UnstableApplicationModifier => _factory?.PointsPerFinishedUnstableApplication ?? 0,
        MultiThreadedApplicationModifier => _factory?.PointsPerFinishedMultithreadedApplication ?? 0,
        ArrowApplicationModifier => _factory?.PointsPerFinishedArrowheadApplication ?? 0,
        _ => 0,
    };
}
