using Memfit.Platform;

namespace Memfit.Model;

/// <summary>The steps every factory takes, in the order the random draws must come.</summary>
internal static class FactoryDraws
{
    private const int LargestSmallShape = 4;

    /// <summary>Name, execution time (both ends included) and colour, drawn in that order.</summary>
    public static ApplicationModel NewApplication(
        string[] names, int minimumTime, int maximumTime, RandomColorPicker colorPicker)
    {
        var app = new ApplicationModel
        {
            Name = names[GameRandom.Range(0, names.Length)],
            Description = string.Empty,
        };
        app.EstimatedTime = GameRandom.Range(minimumTime, maximumTime + 1);
        app.Brush = colorPicker.GetNextColor();
        return app;
    }

    /// <summary>A weighted shape, drawn again while it is large right after a large one.</summary>
    public static Shape NextShape(ShapeFactory factory, ref bool wasBigShape)
    {
        var shape = factory.GetRandomShape();
        while (wasBigShape && shape.Size > LargestSmallShape)
        {
            shape = factory.GetRandomShape();
        }

        wasBigShape = shape.Size > LargestSmallShape;
        return shape;
    }

    public static void SetShape(ApplicationModel app, Shape shape)
    {
        app.OptimumShape = shape;
        app.MemoryRequired = shape.Size;
    }

    public static IApplicationModifier? ModifierOf(
        ApplicationModel app, ApplicationModifierType kind, int minimumSpread, int maximumSpread) => kind switch
        {
            ApplicationModifierType.Infected =>
                new InfectedApplicationModifier(app, GameRandom.Range(minimumSpread, maximumSpread + 1)),
            ApplicationModifierType.Unstable => new UnstableApplicationModifier(app),
            ApplicationModifierType.Multithreaded => new MultiThreadedApplicationModifier(app),
            ApplicationModifierType.Arrow => new ArrowApplicationModifier(app),
            _ => null,
        };
}
