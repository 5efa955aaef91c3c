using System.Reflection;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Screen;

/// <summary>
/// Who hears each game event first: the stone rule, then the screen, then the cell views. Several of
/// them change the same objects, so the order is part of the behaviour. That the screen hears the end
/// of a game before its summary is shown by what the end-of-game tests see at the screen's report.
/// </summary>
public sealed class SubscriptionOrderTests : IDisposable
{
    private GameScreenFixture _f = new(spriteBoard: true);

    public void Dispose() => _f.Dispose();

    /// <summary>The handlers of one of the game's events, in call order, as "Class.Method" with repeats folded.</summary>
    private static List<string> Handlers(CoreGame game, string eventName)
    {
        var field = typeof(CoreGame).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!;
        var list = (field.GetValue(game) as Delegate)?.GetInvocationList() ?? [];
        var names = new List<string>();
        foreach (var handler in list)
        {
            // Both boards' cells inherit their game handlers from one generic base: name the cell class.
            var owner = handler.Method.DeclaringType!.IsGenericType ? handler.Target!.GetType() : handler.Method.DeclaringType;
            var name = owner.Name + "." + handler.Method.Name;
            if (names.Count == 0 || names[^1] != name)
            {
                names.Add(name);
            }
        }

        return names;
    }

    public static TheoryData<bool, string, string[]> OutOfMemoryEvents => new()
    {
        { true, "ShapesFitStateUpdated", ["CoreGameScreenBase.CoreGame_ShapesFitStateUpdated"] },
        { true, "AssignedSlot", ["CoreGameScreenBase.CoreGame_AssignedSlot"] },
        { true, "NewUnassignedApplication", ["StoneSlotsGameModifier.CoreGame_NewUnassignedApplication", "CoreGameScreenBase.CoreGame_NewUnassignedApplication"] },
        {
            true, "ApplicationAssigned",
            ["StoneSlotsGameModifier.CoreGame_ApplicationAssigned", "CoreGameScreenBase.CoreGame_ApplicationAssigned", "NonCanvasMemoryBlock.Game_ApplicationAssigned"]
        },
        {
            false, "ApplicationAssigned",
            ["StoneSlotsGameModifier.CoreGame_ApplicationAssigned", "CoreGameScreenBase.CoreGame_ApplicationAssigned", "MemoryBlock.Game_ApplicationAssigned"]
        },
    };

    [Theory]
    [MemberData(nameof(OutOfMemoryEvents))]
    public void The_stone_rule_hears_a_game_event_first_then_the_screen_then_the_cells(bool spriteBoard, string eventName, string[] expected)
    {
        if (!spriteBoard)
        {
            _f.Dispose();
            _f = new GameScreenFixture(canvasBoard: true);
        }

        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.Single));

        Assert.Equal(expected, Handlers(_f.Game, eventName));
    }
}
