namespace Memfit.Model.Rules;

/// <summary>
/// Stones for arcade and challenge games: arrivals now and then mark a free cell, the next placement turns
/// a still-free mark into a stone, and a placement next to a stone crumbles it.
/// </summary>
public class StoneSlotsGameModifier : IGameModifier
{
    /// <summary>An arrival marks a cell one time in this many.</summary>
    public const int CreateStoneRoll = 4;

    /// <summary>The arrival of this number in a row without a mark always marks one.</summary>
    public const int NoStoneMaximum = 4;

    private static readonly Color StoneFormedColor = new(140 / 255f, 149 / 255f, 172 / 255f, 1f);
    private static readonly Color StoneCrumbledColor = new(183 / 255f, 189 / 255f, 206 / 255f, 1f);

    private int _attempts;

    public CoreGame CoreGame;

    public StoneSlotsGameModifier(CoreGame coreGame)
    {
        CoreGame = coreGame;

        // Subscribed while the board is built, so these run before any screen or view handler.
        CoreGame.ApplicationAssigned += CoreGame_ApplicationAssigned;
        CoreGame.NewUnassignedApplication += CoreGame_NewUnassignedApplication;
    }

    public void CoreGame_NewUnassignedApplication(object? sender, CoreGame.ApplicationEventArgs e)
    {
        // A resumed game only re-announces what already arrived.
        if (e != null && !e.Resuming)
        {
            onApplicationGenerated();
        }
    }

    public void CoreGame_ApplicationAssigned(object? sender, CoreGame.ApplicationEventArgs e) =>
        onApplicationAssigned(e?.ApplicationModel);

    public void onApplicationGenerated()
    {
        _attempts++;
        if (_attempts < NoStoneMaximum && GameRandom.Range(0, CreateStoneRoll) != 0)
        {
            return;
        }

        _attempts = 0;
        var empty = CoreGame.Slots.Where(s => s.ApplicationModel == null).ToList();
        Extensions.Shuffle(empty);
        if (empty.Count == 0)
        {
            return;
        }

        empty[0].PendingPetrification = true;
        empty[0].Updated();
    }

    public void onApplicationAssigned(ApplicationModel? model)
    {
        // Crumbling first: a stone formed by this placement stays until the next one beside it.
        if (model != null)
        {
            foreach (var cell in model.AssignedSlots.ToArray())
            {
                UnpetrifySlot(cell.Left);
                UnpetrifySlot(cell.Top);
                UnpetrifySlot(cell.Right);
                UnpetrifySlot(cell.Bottom);
            }
        }

        foreach (var slot in CoreGame.Slots)
        {
            if (!slot.PendingPetrification)
            {
                continue;
            }

            slot.PendingPetrification = false;
            if (slot.ApplicationModel == null)
            {
                var stone = new ApplicationModel { IsStone = true };
                stone.AssignedSlots.Add(slot);
                slot.ApplicationModel = stone;
                CoreGame.InvokeSpawnParticles(slot, StoneFormedColor, true);
            }
        }
    }

    public void UnpetrifySlot(MemorySlot? slot)
    {
        if (slot?.ApplicationModel is not { IsStone: true } stone)
        {
            return;
        }

        stone.AssignedSlots.Remove(slot);
        slot.ApplicationModel = null;
        CoreGame.InvokeSpawnParticles(slot, StoneCrumbledColor, false);
    }
}
