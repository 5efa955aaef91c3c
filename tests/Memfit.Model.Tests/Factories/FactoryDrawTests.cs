/*
 * Pins the exact random draws an application factory makes, by feeding it scripted values and
 * comparing both the ranges it asks for and the application it returns. RandomScope sets the
 * source in use: each test builds its factory under a throwaway seeded source and only then
 * generates under the scripted one. That order matters, because draws made during construction
 * would otherwise use up script values. A reordered, added or dropped draw shows up as a different
 * range list or a leftover value.
 */
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;
using ShapeType = Memfit.Model.Rules.Shape.ShapeType;
using static Memfit.Model.Rules.Shape.ShapeType;

namespace Memfit.Model.Tests.Factories;

public class FactoryDrawTests
{
    // factory, scripted draws, the draws asked for ("min,max" each), then the application: time, shape, modifier,
    // and the modifier's own value (infection roll or arrow direction, -1 for none).
    public static TheoryData<string, int[], string, int, ShapeType, M, int> Draws => new()
    {
        { "classic", [0, 10, 1, 1, 3], "0,1 10,21 1,46 0,2 0,5", 10, VLine2, M.None, -1 },
        { "classic", [0, 20, 4, 0, 0, 4], "0,1 10,21 1,46 0,2 0,5 3,5", 20, HLine2, M.Infected, 4 },
        { "classic", [0, 12, 5, 2, 0], "0,1 10,21 1,46 0,6 0,5", 12, R_0, M.Multithreaded, -1 },
        { "classic", [0, 11, 13, 0, 0, 1], "0,1 10,21 1,46 0,19 0,5 0,2", 11, Square, M.Unstable, -1 },
        { "classic", [0, 11, 31, 18, 0, 0, 3], "0,1 10,21 1,46 0,19 0,5 0,2 0,4", 11, J_270, M.Arrow, 3 },
        { "classic", [0, 11, 45, 5, 0], "0,1 10,21 1,46 0,6 0,5", 11, Y_270, M.None, -1 },
        { "big", [0, 25, 1, 0, 0, 3], "0,1 15,26 1,48 0,6 0,5 3,5", 25, HLine3, M.Infected, 3 },
        { "big", [0, 15, 9, 0, 0, 1], "0,1 15,26 1,48 0,19 0,5 0,3", 15, Square, M.Unstable, -1 },
        { "big", [0, 15, 28, 8, 0, 2], "0,1 15,26 1,48 0,33 0,5 0,3", 15, Cross, M.Multithreaded, -1 },
        { "big", [0, 15, 47, 0, 0, 0, 1], "0,1 15,26 1,48 0,6 0,5 0,3 0,4", 15, Six_0, M.Arrow, 1 },
        { "big", [0, 15, 45, 1, 0, 1], "0,1 15,26 1,48 0,6 0,5 0,3", 15, Six_90, M.None, -1 },
        { "big", [0, 15, 45, 1, 4], "0,1 15,26 1,48 0,6 0,5", 15, Six_90, M.None, -1 },
        { "challenge", [0, 12, 1, 0, 1, 2], "0,1 12,27 1,24 0,2 0,2 2,4", 12, HLine2, M.Infected, 2 },
        { "challenge", [0, 26, 23, 5, 0], "0,1 12,27 1,24 0,19 0,2", 26, HLine4, M.None, -1 },
    };

    /// <summary>
    /// The integer draws run name, time, cell count, shape within that size, then modifier; the
    /// colour leaves no entry among them. In the first row 10 is the time, 1 out of 1 to 45 selects
    /// two cells, 1 out of 0 to 1 gives VLine2, and 3 out of 0 to 4 means no modifier, where 0
    /// would have led to one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void EachFactoryDrawsNameTimeColourShapeThenModifierInThatOrder(
        string factoryName, int[] script, string calls, int time, ShapeType shape, M kind, int detail)
    {
        IApplicationFactory factory;
        using (new RandomScope(new SystemRandomSource(1)))
        {
            factory = Make(factoryName);
        }

        var random = ScriptedRandom.Strict(script);
        ApplicationModel app;
        using (new RandomScope(random))
        {
            app = factory.GenerateApp()!;
        }

        // Comparing the ranges as well as the result catches a changed bound even when the
        // scripted value still falls inside it.
        Assert.Equal(calls, string.Join(" ", random.IntCalls.Select(c => $"{c.Min},{c.Max}")));
        Assert.Equal(0, random.Remaining);
        Assert.Equal((time, time, time), (app.EstimatedTime, app.TimeLeft, app.OriginallyEstimatedTime));
        Assert.Equal((shape, new Shape(shape).Size), (app.OptimumShape!.Type, app.MemoryRequired));
        // An application without a modifier holds null, which the table writes as None.
        Assert.Equal(kind, app.Modifier?.Type() ?? M.None);
        var value = app.Modifier switch
        {
            InfectedApplicationModifier infected => infected.InfectionSpreadRoll,
            ArrowApplicationModifier arrow => (int)arrow.ArrowDirection,
            _ => -1,
        };
        Assert.Equal(detail, value);
        Assert.Equal(("A", string.Empty), (app.Name, app.Description));
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("big")]
    public void ABigShapeIsDrawnAgainRightAfterABigShape(string factoryName)
    {
        IApplicationFactory factory;
        using (new RandomScope(new SystemRandomSource(1)))
        {
            factory = Make(factoryName);
        }

        // Two six-cell rolls in a row: the second is thrown away and a four-cell roll taken instead.
        const int six = 45;
        // 13 and 9 are rolls for which the classic and the big factory pick four cells, as the
        // Square rows of the table show.
        var four = factoryName == "classic" ? 13 : 9;
        // The first application uses 0, 15, six, 0, 1. The second draws name and time once,
        // discards six with 0 and six with 2, then keeps four with 0, which is Square, and 1 for
        // no modifier.
        var random = ScriptedRandom.Strict(0, 15, six, 0, 1, 0, 15, six, 0, six, 2, four, 0, 1);
        using var scope = new RandomScope(random);

        var first = factory.GenerateApp()!;
        var second = factory.GenerateApp()!;

        Assert.Equal(6, first.MemoryRequired);
        Assert.Equal((Square, 4), (second.OptimumShape!.Type, second.MemoryRequired));
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// Any name other than the two arcade ones gives the challenge factory.
    /// </summary>
    private static IApplicationFactory Make(string name) => name switch
    {
        "classic" => new ClassicApplicationFactory(),
        "big" => new BigModeApplicationFactory(),
        _ => new ChallengeApplicationFactory(
            new ChallengeParameters { AllowedModifiers = [M.None, M.Infected] }, 8, 12, 4, 0),
    };
}
