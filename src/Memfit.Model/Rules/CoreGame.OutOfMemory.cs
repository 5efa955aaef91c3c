namespace Memfit.Model.Rules;

// The out-of-memory rules: the clock, arrivals, finger painting and the end check with its greyed pockets.
public partial class CoreGame
{
    private const int StepsBetweenArrivals = 5;

    /// <summary>Painted cells over cells required of the waiting application; -1 when none waits.</summary>
    public float PercentAssigned
    {
        get
        {
            var app = _unassignedApp;
            if (app is null)
            {
                return -1f;
            }

            var share = app.MemoryRequired > 0 ? app.AssignedSlots.Count / (float)app.MemoryRequired : 1f;
            AssignedSlot?.Invoke(this, share);
            if (share == 1f)
            {
                AssignedAllSlots?.Invoke(this, EventArgs.Empty);
                return 1f;
            }

            return share;
        }
    }

    /// <summary>The clock entry: time stands still while an application waits or the game is over.</summary>
    public void Tick()
    {
        if (_unassignedApp is not null || IsInStore || IsGameOver || IsReadingMessage)
        {
            return;
        }

        TickInternal();
    }

    /// <summary>One clock step: every placed application runs a step, scores its cells, and leaves when done.</summary>
    public void TickInternal()
    {
        if (IsGameOver)
        {
            return;
        }

        Uptime++;
        _lastAppGenerated++;

        var i = 0;
        while (i < Applications.Count)
        {
            var app = Applications[i];
            app.ExecutionTime++;
            Score += app.AssignedSlots.Count;

            if (!app.HasFinished)
            {
                app.Modifier?.Execute(this);
                i++;
                continue;
            }

            var coins = 0;
            foreach (var cell in app.AssignedSlots)
            {
                // A cell taken over by something else meanwhile is not this application's to clear.
                if (!ReferenceEquals(cell.ApplicationModel, app))
                {
                    continue;
                }

                cell.ApplicationModel = null;
                InvokeMemorySlotFreed(cell, app.Brush);
                coins += _factory?.PointsPerMemorySlotFreed ?? 0;
            }

            app.AssignedSlots = [];
            coins += BonusFor(app.Modifier);
            Coins += coins;
            Applications.RemoveAt(i);
            _statistics.ApplicationsFinished++;
            ApplicationFinished?.Invoke(this, new ApplicationEventArgs(app));
            ChallengeParameters?.CountTowardsGoal(app);
        }
    }

    /// <summary>Brings the next queued application once five clock steps have passed since the last one.</summary>
    public bool GenerateNewApp()
    {
        if (IsGameOver || _lastAppGenerated < StepsBetweenArrivals || NextUnassignedApps.Count == 0)
        {
            return false;
        }

        var app = NextUnassignedApps[0];
        UnassignedApp = app;
        NextUnassignedApps.RemoveAt(0);
        var next = _factory?.GenerateApp();
        if (next is not null)
        {
            NextUnassignedApps.Add(next);
        }

        _lastAppGenerated = 0;

        // Announced even when its arrival has just ended the game, so the screen can show what did not fit.
        NewUnassignedApplication?.Invoke(this, new ApplicationEventArgs(app));
        return true;
    }

    /// <summary>Paints one cell for the application; each cell after the first must touch one already painted.</summary>
    public bool AssignMemorySlot(ApplicationModel? applicationModel, MemorySlot? slot)
    {
        if (applicationModel is null || slot is null || !OwnsSlot(slot) || Paused)
        {
            return false;
        }

        if (applicationModel.AssignedSlots.Count >= applicationModel.MemoryRequired || !slot.IsFree || !slot.IsActive)
        {
            return false;
        }

        var painted = Slots.Where(s => s.IsActive && ReferenceEquals(s.ApplicationModel, applicationModel)).ToList();
        if (painted.Count > 0 && !painted.Any(p => p.IsNextTo(slot)))
        {
            return false;
        }

        applicationModel.AssignedSlots.Add(slot);
        slot.ApplicationModel = applicationModel;

        if (applicationModel.AssignedSlots.Count == applicationModel.MemoryRequired)
        {
            ApplyShapePenalty(applicationModel);
        }

        slot.Updated();
        foreach (var cell in painted)
        {
            cell.Updated();
        }

        _ = PercentAssigned;
        return true;
    }

    /// <summary>The shape the application's cells make on the board now.</summary>
    public Shape GetApplicationShape(ApplicationModel? applicationModel)
    {
        var shape = new Shape();
        if (applicationModel is null)
        {
            return shape;
        }

        foreach (var cell in applicationModel.AssignedSlots)
        {
            shape.Inflate(cell.Type);
        }

        return shape;
    }

    /// <summary>Undoes the painting of the waiting application, restoring its time if a penalty was applied.</summary>
    public void CleanAssignement()
    {
        var app = _unassignedApp;
        if (app is null)
        {
            return;
        }

        if (!app.OptimallyAssigned && app.HasAllSlotsAssigned && app.OriginallyEstimatedTime != 0)
        {
            app.ResetEstimatedTime();
        }

        app.OptimallyAssigned = false;
        app.RotatedOptimallyAssigned = false;
        foreach (var cell in app.AssignedSlots)
        {
            if (ReferenceEquals(cell.ApplicationModel, app))
            {
                cell.ApplicationModel = null;
            }
        }

        app.AssignedSlots = [];
        _ = PercentAssigned;
    }

    /// <summary>Accepts the fully painted waiting application of a running game.</summary>
    public void FinalizeAssigningSlots(ApplicationModel? applicationModel)
    {
        // Only the waiting application can be accepted, and only once.
        if (applicationModel is null || !ReferenceEquals(applicationModel, _unassignedApp) || IsGameOver
            || !applicationModel.HasAllSlotsAssigned)
        {
            return;
        }

        if (applicationModel.OptimallyAssigned)
        {
            _statistics.ApplicationsOptimalAssigned++;
        }

        if (applicationModel.RotatedOptimallyAssigned)
        {
            _statistics.ApplicationsRotatedOptimallyAssigned++;
        }

        Applications.Add(applicationModel);
        CustomLevelParameters?.ShapePlaced();
        UnassignedApp = null;
        ApplicationAssigned?.Invoke(this, new ApplicationEventArgs(applicationModel));
        _statistics.TotalMemorySlotsAssigned += applicationModel.MemoryRequired;

        foreach (var slot in Slots)
        {
            if (slot.State != MemorySlot.SlotState.Inactive)
            {
                continue;
            }

            slot.State = MemorySlot.SlotState.Active;
            if (slot.ApplicationModel is not { IsStone: true })
            {
                slot.ApplicationModel = null;
            }
        }
    }

    /// <summary>Level complete, game over, or (out-of-memory) greying of pockets too small for the waiting application.</summary>
    public void CheckEndGame()
    {
        if (CustomLevelParameters is not null && CustomLevelParameters.ShapesPlaced >= CustomLevelParameters.Goal)
        {
            IsGameOver = true;
            LevelComplete?.Invoke(this, new EventArgs());
            return;
        }

        if (_mode == GameMode.BlockPuzzle)
        {
            CheckBlockPuzzleEnd();
            return;
        }

        var app = _unassignedApp;
        if (app is null)
        {
            return;
        }

        foreach (var slot in Slots)
        {
            if (slot.State == MemorySlot.SlotState.Inactive)
            {
                slot.State = MemorySlot.SlotState.Active;
            }
        }

        var areas = FindEmptyAreas();
        var largest = areas.Count == 0 ? 0 : areas.Max(a => a.AssignedSlots.Count);
        if (largest < app.MemoryRequired)
        {
            Finished = true;
            IsGameOver = true;
            GameOver?.Invoke(this, new EventArgs());
            return;
        }

        foreach (var area in areas)
        {
            if (area.AssignedSlots.Count >= app.MemoryRequired)
            {
                continue;
            }

            foreach (var cell in area.AssignedSlots)
            {
                cell.State = MemorySlot.SlotState.Inactive;
                cell.ApplicationModel = null;
            }
        }
    }

    /// <summary>The connected groups of free active cells, smallest first; equal sizes keep board order.</summary>
    public List<ApplicationModel> FindEmptyAreas()
    {
        var listed = Slots.Where(s => s.IsActive && s.IsFree).ToList();
        var areas = new List<ApplicationModel>();
        foreach (var slot in listed)
        {
            if (!slot.IsFree)
            {
                continue;
            }

            var area = new ApplicationModel { EstimatedTime = 1 };
            DrawShape(slot, area, new Shape());
            areas.Add(area);
        }

        foreach (var slot in listed)
        {
            slot.ApplicationModel = null;
        }

        // OrderBy is stable, which the row-major tie order relies on.
        return areas.OrderBy(a => a.AssignedSlots.Count).ToList();
    }

    /// <summary>Flood fill of one empty area: up, left and down recursively, then on to the right.</summary>
    public void DrawShape(MemorySlot? slot, ApplicationModel? tempApp, Shape? shape)
    {
        if (tempApp is null)
        {
            return;
        }

        while (slot is not null && slot.IsActive && slot.IsFree)
        {
            slot.ApplicationModel = tempApp;
            tempApp.AssignedSlots.Add(slot);
            shape?.Inflate(MemorySlot.SlotType.None);
            DrawShape(slot.Top, tempApp, shape);
            DrawShape(slot.Left, tempApp, shape);
            DrawShape(slot.Bottom, tempApp, shape);
            slot = slot.Right;
        }
    }

    private void ApplyShapePenalty(ApplicationModel app)
    {
        var painted = GetApplicationShape(app);
        painted.FindType();
        if (app.OptimumShape is not null && app.OptimumShape.Equals(painted))
        {
            app.OptimallyAssigned = true;
        }
        else if (app.OptimumShape is not null && app.OptimumShape.Similar(painted))
        {
            app.EstimatedTime = (int)(app.EstimatedTime * 1.5f);
            app.RotatedOptimallyAssigned = true;
        }
        else
        {
            app.EstimatedTime *= 2;
        }
    }
}
