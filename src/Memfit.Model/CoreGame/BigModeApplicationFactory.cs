/*
 * Builds one application per GenerateApp call: the shared draws give name, time, colour and shape,
 * then one roll decides whether it is special, and the shape's size limits which modifier it can
 * carry. The big-shape flag stays on the instance between calls, so the result of one call
 * restricts the shape of the next.
 */
using Memfit.Platform;

namespace Memfit.Model;

/// <summary>Applications of the 6x6 arcade game and of the 8x8 puzzle game: bigger shapes, longer runs.</summary>
public class BigModeApplicationFactory : IApplicationFactory
{
    public const int MinimumExecutionTime = 15;
    public const int MaximumExecutionTime = 25;
    public const int MinimumInfectionSpread = 3;
    public const int MaximumInfectionSpread = 4;
    public const int SpecialApplicationRoll = 5;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker;

    private static readonly ShapeFactory _factory = new(0, 0, 0, 8, 19, 17, 4);

    private bool _wasBigShape;

    public BigModeApplicationFactory()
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

        // Only a 0 out of 0 to 4 goes on, so four applications in five stay plain.
        if (GameRandom.Range(0, SpecialApplicationRoll) != 0)
        {
            return app;
        }

        if (app.MemoryRequired <= 3)
        {
            app.Modifier = new InfectedApplicationModifier(
                app, GameRandom.Range(MinimumInfectionSpread, MaximumInfectionSpread + 1));
            return app;
        }

        // A third of the specials of size 4 or more become arrows; of the rest, size 4 turns
        // unstable, size 5 multithreaded, and a larger one stays plain.
        if (GameRandom.Range(0, 3) == 0)
        {
            app.Modifier = new ArrowApplicationModifier(app);
            return app;
        }

        app.Modifier = app.MemoryRequired switch
        {
            4 => new UnstableApplicationModifier(app),
            5 => new MultiThreadedApplicationModifier(app),
            _ => null,
        };
        return app;
    }
}
