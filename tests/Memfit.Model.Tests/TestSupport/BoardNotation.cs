using System.Text;
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.TestSupport;

/// <summary>
/// Boards written as rows of characters, top row first:
/// '.' a free playable cell, '~' a greyed cell, '$' a purchasable cell, '#' a switched-off cell,
/// 'o' a stone, any letter an application (the same letter is the same application).
/// Upper-case letters are placed applications and join the game's list; lower-case ones sit on
/// the board without joining it (a piece being painted, say).
/// </summary>
public static class BoardNotation
{
    /// <summary>Writes the picture onto the game's board and returns the applications by letter.</summary>
    public static Dictionary<char, ApplicationModel> Fill(CoreGame game, params string[] rows) => Fill(game, true, rows);

    /// <summary>
    /// As <see cref="Fill(CoreGame, string[])"/>; with <paramref name="listUpperCase"/> false no application joins
    /// the game's list, whatever its letter.
    /// </summary>
    public static Dictionary<char, ApplicationModel> Fill(CoreGame game, bool listUpperCase, params string[] rows)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rows.Length, game.Height);
        var apps = new Dictionary<char, ApplicationModel>();
        for (var y = 0; y < rows.Length; y++)
        {
            ArgumentOutOfRangeException.ThrowIfNotEqual(rows[y].Length, game.Width);
            for (var x = 0; x < rows[y].Length; x++)
            {
                var slot = game.Slots[x + (y * game.Width)];
                var c = rows[y][x];
                switch (c)
                {
                    case '.':
                        break;
                    case '~':
                        slot.State = MemorySlot.SlotState.Inactive;
                        break;
                    case '$':
                        slot.State = MemorySlot.SlotState.Purchaseable;
                        break;
                    case '#':
                        slot.State = MemorySlot.SlotState.Disabled;
                        break;
                    case 'o':
                        var stone = new ApplicationModel { IsStone = true };
                        stone.AssignedSlots.Add(slot);
                        slot.ApplicationModel = stone;
                        break;
                    case var letter when char.IsLetter(letter):
                        if (!apps.TryGetValue(letter, out var app))
                        {
                            app = new ApplicationModel { EstimatedTime = 10, Name = "A" };
                            apps[letter] = app;
                            if (listUpperCase && char.IsUpper(letter))
                            {
                                game.Applications.Add(app);
                            }
                        }

                        app.AssignedSlots.Add(slot);
                        app.MemoryRequired = app.AssignedSlots.Count;
                        slot.ApplicationModel = app;
                        break;
                    default:
                        throw new ArgumentException($"unknown cell '{c}'", nameof(rows));
                }
            }
        }

        return apps;
    }

    /// <summary>
    /// The board as rows. Applications named in <paramref name="names"/> keep their letter;
    /// any other application is shown as '*'.
    /// </summary>
    public static string[] Render(CoreGame game, IReadOnlyDictionary<char, ApplicationModel>? names = null)
    {
        var letters = new Dictionary<ApplicationModel, char>(ReferenceEqualityComparer.Instance);
        if (names is not null)
        {
            foreach (var (letter, app) in names)
            {
                letters[app] = letter;
            }
        }

        var rows = new string[game.Height];
        for (var y = 0; y < game.Height; y++)
        {
            var row = new StringBuilder();
            for (var x = 0; x < game.Width; x++)
            {
                row.Append(CellChar(game.Slots[x + (y * game.Width)], letters));
            }

            rows[y] = row.ToString();
        }

        return rows;
    }

    /// <summary>Cells of a picture as (x, y), in reading order, for every cell that is not '.'.</summary>
    public static List<(int X, int Y)> CellsOf(string picture, char mark = '#')
    {
        var cells = new List<(int X, int Y)>();
        var rows = picture.Split('/');
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == mark)
                {
                    cells.Add((x, y));
                }
            }
        }

        return cells;
    }

    private static char CellChar(MemorySlot slot, Dictionary<ApplicationModel, char> letters)
    {
        if (slot.ApplicationModel is { } app)
        {
            if (app.IsStone)
            {
                return 'o';
            }

            return letters.TryGetValue(app, out var letter) ? letter : '*';
        }

        return slot.State switch
        {
            MemorySlot.SlotState.Inactive => '~',
            MemorySlot.SlotState.Purchaseable => '$',
            MemorySlot.SlotState.Disabled => '#',
            _ => '.',
        };
    }
}
