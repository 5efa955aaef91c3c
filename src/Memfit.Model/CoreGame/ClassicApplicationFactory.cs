/*
 * Builds one application per GenerateApp call from the shared draws, then lets one in five try for
 * a modifier chosen by its size. Each instance remembers whether its last shape was big, while the
 * shape factory is shared by all instances.
 */
using Memfit.Platform;

namespace Memfit.Model;

/// <summary>Applications of the 5x5 arcade game (and of a game launched with no set-up at all).</summary>
public class ClassicApplicationFactory : IApplicationFactory
{
    public const int MinimumExecutionTime = 10;
    public const int MaximumExecutionTime = 20;
    public const int MinimumInfectionSpread = 3;
    public const int MaximumInfectionSpread = 4;
    public const int SpecialApplicationRoll = 5;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker;

    private static readonly ShapeFactory _factory = new(0, 0, 4, 8, 19, 13, 2);

    /// <summary>
    /// NextShape reads and rewrites this by reference; while it is true, shapes of more than 4
    /// slots are drawn again.
    /// </summary>
    private bool _wasBigShape;

    public ClassicApplicationFactory()
    {
        colorPicker = new RandomColorPicker();
        _wasBigShape = false;
    }

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel GenerateApp()
    {
        var app = FactoryDraws.NewApplication(AppNames, MinimumExecutionTime, MaximumExecutionTime, colorPicker);
        FactoryDraws.SetShape(app, FactoryDraws.NextShape(_factory, ref _wasBigShape));

        if (GameRandom.Range(0, SpecialApplicationRoll) != 0)
        {
            return app;
        }

        // Winning the roll is no promise of a modifier: size 5 and up still stays plain. Only the
        // chosen arm runs, so a spread is drawn just for infected applications, and the + 1 makes
        // it 3 or 4.
        app.Modifier = app.MemoryRequired switch
        {
            1 or 2 => new InfectedApplicationModifier(
                app, GameRandom.Range(MinimumInfectionSpread, MaximumInfectionSpread + 1)),
            3 => new MultiThreadedApplicationModifier(app),
            4 => GameRandom.Range(0, 2) == 1
                ? new UnstableApplicationModifier(app)
                : new ArrowApplicationModifier(app),
            _ => null,
        };
        return app;
    }
}
