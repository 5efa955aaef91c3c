/*
 * Checks MemorySlot both alone and as a cell of a board: the events it raises, the neighbour mask
 * and count it derives, and its test for adjacency. Loose slots are enough for events, defaults
 * and coordinates. Neighbour tests need linked cells, so they take them from a small block puzzle
 * game whose cells are set with BoardNotation.Fill.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Board;

public class MemorySlotTests
{
    [Fact]
    public void Every_write_raises_exactly_one_event_even_when_nothing_changes()
    {
        var slot = new MemorySlot();
        var app = new ApplicationModel();
        var log = new List<string>();
        // The handlers read the slot while the event is being raised, so the log also proves that
        // the new value is already stored when listeners run.
        slot.ApplicationAssigned += (s, _) => log.Add($"assigned:{ReferenceEquals(s, slot)}:{ReferenceEquals(slot.ApplicationModel, app)}");
        // The event carries the application that left, since the slot no longer holds it. Clearing
        // an empty slot still raises the event, with null, logged as "none".
        slot.ApplicationUnassigned += (s, left) => log.Add($"unassigned:{(left is null ? "none" : ReferenceEquals(left, app) ? "app" : "other")}:{slot.IsFree}");
        slot.ApplicationUpdated += (_, _) => log.Add("updated");

        slot.ApplicationModel = app;
        slot.ApplicationModel = app;
        slot.Updated();
        slot.ApplicationModel = null;
        slot.ApplicationModel = null;

        Assert.Equal(["assigned:True:True", "assigned:True:True", "updated", "unassigned:app:True", "unassigned:none:True"], log);
    }

    [Fact]
    public void Unsubscribing_removes_one_registration_and_raising_without_handlers_does_nothing()
    {
        var slot = new MemorySlot();
        var calls = 0;
        EventHandler handler = (_, _) => calls++;
        slot.ApplicationUpdated += handler;
        // Added twice and removed once, the handler stays registered once, so the first Updated
        // makes the only call. After the second removal, Updated and the model write run with no
        // listeners and must not throw.
        slot.ApplicationUpdated += handler;
        slot.ApplicationUpdated -= handler;

        slot.Updated();
        slot.ApplicationUpdated -= handler;
        slot.Updated();
        slot.ApplicationModel = new ApplicationModel();

        Assert.Equal(1, calls);
    }

    // The cell asked about is 'X' (free) or 'x' (held by A); '~' greyed, '#' switched off.
    public static readonly TheoryData<string[], MemorySlot.SlotType, int> Masks = new()
    {
        { ["...", ".X.", "..."], MemorySlot.SlotType.RightTopBottomLeft, 4 },
        { ["X..", "...", "..."], MemorySlot.SlotType.RightBottom, 2 },
        { ["...", "...", "..X"], MemorySlot.SlotType.TopLeft, 2 },
        { [".A.", "AxA", ".A."], MemorySlot.SlotType.RightTopBottomLeft, 4 },
        { [".A.", "Ax.", "..."], MemorySlot.SlotType.TopLeft, 2 },
        { [".~.", "#X.", "..."], MemorySlot.SlotType.RightBottom, 2 },
        { ["...", "AxB", "..."], MemorySlot.SlotType.Left, 1 },
        { [".B.", "BXB", ".B."], MemorySlot.SlotType.None, 0 },
    };

    /// <summary>
    /// A free cell counts free active neighbours, a held cell those with its own application. In
    /// "X.." the corner has only a right and a bottom neighbour, giving RightBottom and 2; in "AxB"
    /// only the left side matches, giving 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Masks))]
    public void Type_and_count_take_active_neighbours_holding_the_same_application(string[] rows, MemorySlot.SlotType mask, int count)
    {
        var game = Make.BlockPuzzle(3, 3, new ScriptedFactory());
        // The marks become ordinary cells before the board is filled, so FindMarked must search
        // the untouched rows.
        var picture = rows.Select(r => r.Replace('X', '.').Replace('x', 'A')).ToArray();
        var apps = BoardNotation.Fill(game, picture);
        var asked = FindMarked(game, rows);

        Assert.Equal(mask, asked.Type);
        Assert.Equal(count, asked.NeighboursCount);
        // Only an 'x' guarantees that the picture has an application A to look up.
        if (rows.Any(r => r.Contains('x')))
        {
            Assert.True(asked.IsNeighbour(apps['A']) == count > 0);
        }
    }

    [Fact]
    public void A_greyed_neighbour_holding_the_same_application_does_not_count()
    {
        var game = Make.BlockPuzzle(3, 1, new ScriptedFactory());
        var apps = BoardNotation.Fill(game, "AAA");
        // The states change after all three cells are filled, so the outer cells still hold A and
        // only their state can rule them out.
        game.Slots[0].State = MemorySlot.SlotState.Inactive;
        game.Slots[2].State = MemorySlot.SlotState.Disabled;

        Assert.Equal(MemorySlot.SlotType.None, game.Slots[1].Type);
        Assert.Equal(0, game.Slots[1].NeighboursCount);
        Assert.False(game.Slots[1].IsNeighbour(apps['A']));
        Assert.False(game.Slots[1].HasActiveNeighbour);
    }

    [Fact]
    public void Is_neighbour_of_none_asks_for_a_free_active_neighbour()
    {
        var game = Make.BlockPuzzle(3, 1, new ScriptedFactory());
        BoardNotation.Fill(game, "A.~");

        // Null asks for a free neighbour. Cell 0 has one in cell 1. Cell 1 has none: its left is
        // held by A, and its right is free but greyed.
        Assert.True(game.Slots[0].IsNeighbour(null));
        Assert.False(game.Slots[1].IsNeighbour(null));
    }

    [Theory]
    [InlineData(2, 3, 2, 4, true)]
    [InlineData(2, 3, 1, 3, true)]
    [InlineData(2, 3, 3, 4, false)]
    [InlineData(2, 3, 2, 3, false)]
    [InlineData(2, 3, 2, 5, false)]
    public void Next_to_means_four_adjacent_by_coordinates(int x1, int y1, int x2, int y2, bool expected)
    {
        // These slots have no links, so the answer must come from X and Y. A diagonal, the same
        // cell and a distance of two all count as not adjacent.
        var a = new MemorySlot { X = x1, Y = y1 };
        var b = new MemorySlot { X = x2, Y = y2 };

        Assert.Equal(expected, a.IsNextTo(b));
        Assert.Equal(expected, b.IsNextTo(a));
        Assert.False(a.IsNextTo(null));
    }

    [Fact]
    public void A_new_cell_is_free_active_and_unlinked()
    {
        var slot = new MemorySlot();

        Assert.True(slot.IsFree);
        Assert.True(slot.IsActive);
        Assert.False(slot.IsPurchaseable);
        Assert.False(slot.PendingPetrification);
        Assert.Null(slot.Top);
        Assert.Equal((0, 0), (slot.X, slot.Y));
        Assert.Equal(MemorySlot.SlotType.None, slot.Type);
    }

    private static MemorySlot FindMarked(CoreGame game, string[] rows)
    {
        for (var y = 0; y < rows.Length; y++)
        {
            // IndexOfAny gives -1 for a row without a mark. The first marked cell from the top
            // wins, and a picture with no mark throws instead of testing some other cell.
            var x = rows[y].IndexOfAny(['X', 'x']);
            if (x >= 0)
            {
                return game.Slots[x + (y * game.Width)];
            }
        }

        throw new InvalidOperationException("no marked cell");
    }
}
