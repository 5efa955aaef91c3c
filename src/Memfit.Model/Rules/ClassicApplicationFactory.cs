namespace Memfit.Model.Rules;

/// <summary>Applications of the 5x5 arcade game (and of a game launched with no set-up at all).</summary>
public class ClassicApplicationFactory : IApplicationFactory
{
    public const int MinimumExecutionTime = 10;
    public const int MaximumExecutionTime = 20;
    public const int MinimumInfectionSpread = 3;
    public const int MaximumInfectionSpread = 4;
    public const int SpecialApplicationRoll = 5;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker = new();

    private static readonly ShapeFactory _factory = new(0, 0, 4, 8, 19, 13, 2);

    private bool _wasBigShape;

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel GenerateApp() => FactoryDraws.DrawArcadeApplication(
        colorPicker, AppNames, MinimumExecutionTime, MaximumExecutionTime, _factory, ref _wasBigShape, SpecialApplicationRoll, SpecialModifier);

    // The kind follows the size: small ones infect, three cells run threads, four cells wobble or point.
    private static IApplicationModifier? SpecialModifier(ApplicationModel app) => app.MemoryRequired switch
    {
        1 or 2 => new InfectedApplicationModifier(
            app, GameRandom.Range(MinimumInfectionSpread, MaximumInfectionSpread + 1)),
        3 => new MultiThreadedApplicationModifier(app),
        4 => GameRandom.Range(0, 2) == 1
            ? new UnstableApplicationModifier(app)
            : new ArrowApplicationModifier(app),
        _ => null,
    };
}
