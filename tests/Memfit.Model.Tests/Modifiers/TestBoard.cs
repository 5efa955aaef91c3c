using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Modifiers;

/// <summary>
/// Boards written as text, one string per row: '.' a free cell, '#' disabled, 'x' greyed, 's' a stone,
/// and a letter for each application (the same letter is the same application).
/// </summary>
internal sealed class TestBoard
{
    private TestBoard(CoreGame game, Dictionary<char, ApplicationModel> apps)
    {
        Game = game;
        Apps = apps;
    }

    public CoreGame Game { get; }

    public Dictionary<char, ApplicationModel> Apps { get; }

    public ApplicationModel this[char name] => Apps[name];

    public MemorySlot At(int x, int y) => Game.Slots[x + (y * Game.Width)];

    /// <summary>A board without stones or clock; modifiers and placements are driven by hand.</summary>
    public static TestBoard Parse(params string[] rows) =>
        Parse(CoreGame.GameMode.BlockPuzzle, rows);

    public static TestBoard Parse(CoreGame.GameMode mode, params string[] rows)
    {
        var game = new CoreGame(rows[0].Length, rows.Length, null, mode);
        var apps = BoardNotation.Fill(game, false, [.. rows.Select(row => ToCommon(row, 'x', '~', 's', 'o'))]);
        return new TestBoard(game, apps);
    }

    /// <summary>The board in the notation of <see cref="Parse(string[])"/>.</summary>
    public string[] Render() =>
        [.. BoardNotation.Render(Game, Apps).Select(row => ToCommon(row, '~', 'x', 'o', 's', '*', '?'))];

    /// <summary>Every occupied cell is listed by its application and every listed cell holds it.</summary>
    public void AssertCellsInStep()
    {
        foreach (var slot in Game.Slots.Where(s => s.ApplicationModel != null))
        {
            Assert.Contains(slot, slot.ApplicationModel!.AssignedSlots);
        }

        foreach (var app in Apps.Values)
        {
            Assert.All(app.AssignedSlots, s => Assert.Same(app, s.ApplicationModel));
            Assert.Equal(app.AssignedSlots.Count, app.AssignedSlots.Distinct().Count());
        }
    }

    /// <summary>Records the cell events of the whole board as "kind x,y".</summary>
    public List<string> RecordCellEvents()
    {
        var log = new List<string>();
        foreach (var slot in Game.Slots)
        {
            var s = slot;
            s.ApplicationAssigned += (_, _) => log.Add($"assigned {s.X},{s.Y}");
            s.ApplicationUnassigned += (_, _) => log.Add($"unassigned {s.X},{s.Y}");
            s.ApplicationUpdated += (_, _) => log.Add($"updated {s.X},{s.Y}");
        }

        return log;
    }

    // This notation marks greyed cells and stones with letters of its own; the common one has symbols for them.
    private static string ToCommon(string row, params char[] pairs)
    {
        var chars = row.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            for (var p = 0; p + 1 < pairs.Length; p += 2)
            {
                if (chars[i] == pairs[p])
                {
                    chars[i] = pairs[p + 1];
                    break;
                }
            }
        }

        return new string(chars);
    }
}
