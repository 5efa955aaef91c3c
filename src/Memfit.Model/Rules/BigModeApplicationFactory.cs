/*
 * Deals applications by handing its time range, shape weights and modifier choice to
 * FactoryDraws.DrawArcadeApplication. SpecialModifier is passed as a callback and chooses by
 * MemoryRequired, so the shape has to be set on the application before it is called.
 */
namespace Memfit.Model.Rules;

/// <summary>Applications of the 6x6 arcade game and of the 8x8 puzzle game: bigger shapes, longer runs.</summary>
public class BigModeApplicationFactory : IApplicationFactory
{
    public const int MinimumExecutionTime = 15;
    public const int MaximumExecutionTime = 25;
    public const int MinimumInfectionSpread = 3;
    public const int MaximumInfectionSpread = 4;
    public const int SpecialApplicationRoll = 5;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker = new();

    private static readonly ShapeFactory _factory = new(0, 0, 0, 8, 19, 17, 4);

    /// <summary>
    /// Passed by reference on each draw, so it carries over from one GenerateApp call to the next;
    /// it belongs to the instance, while the shape factory is shared by all of them.
    /// </summary>
    private bool _wasBigShape;

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel GenerateApp() => FactoryDraws.DrawArcadeApplication(
        colorPicker, AppNames, MinimumExecutionTime, MaximumExecutionTime, _factory, ref _wasBigShape, SpecialApplicationRoll, SpecialModifier);

    // Up to three cells infect; larger ones point one time in three, else wobble (4) or run threads (5).
    private static IApplicationModifier? SpecialModifier(ApplicationModel app)
    {
        if (app.MemoryRequired <= 3)
        {
            // The upper bound of the draw is exclusive, hence the + 1: the spread is 3 or 4.
            return new InfectedApplicationModifier(
                app, GameRandom.Range(MinimumInfectionSpread, MaximumInfectionSpread + 1));
        }

        if (GameRandom.Range(0, 3) == 0)
        {
            return new ArrowApplicationModifier(app);
        }

        // Reached by two draws in three. A size above five has no kind of its own here and stays
        // plain, so the arrow is the only modifier it can get.
        return app.MemoryRequired switch
        {
            4 => new UnstableApplicationModifier(app),
            5 => new MultiThreadedApplicationModifier(app),
            _ => null,
        };
    }
}
