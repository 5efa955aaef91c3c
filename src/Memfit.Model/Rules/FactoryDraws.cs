namespace Memfit.Model.Rules;

/// <summary>
/// The steps every factory draws its applications by, in the order the random draws must come.
/// Each factory keeps its own colour picker and shape odds and hands them in.
/// </summary>
internal static class FactoryDraws
{
    private const int LargestSmallShape = 4;

    /// <summary>
    /// An arcade application: a weighted shape under the big-shape rule, then, one time in
    /// <paramref name="specialRoll"/>, the modifier the factory picks for it.
    /// </summary>
    public static ApplicationModel DrawArcadeApplication(
        RandomColorPicker colorPicker,
        string[] names,
        int minimumTime,
        int maximumTime,
        ShapeFactory shapes,
        ref bool wasBigShape,
        int specialRoll,
        Func<ApplicationModel, IApplicationModifier?> special)
    {
        ArgumentNullException.ThrowIfNull(special);
        var app = NewApplication(colorPicker, names, minimumTime, maximumTime);
        SetShape(app, NextShape(shapes, ref wasBigShape));
        if (GameRandom.Range(0, specialRoll) == 0)
        {
            app.Modifier = special(app);
        }

        return app;
    }

    /// <summary>A weighted shape, drawn again while it is large right after a large one.</summary>
    public static Shape NextShape(ShapeFactory factory, ref bool wasBigShape)
    {
        ArgumentNullException.ThrowIfNull(factory);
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
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(shape);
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

    /// <summary>Name, execution time (both ends included) and colour, drawn in that order.</summary>
    public static ApplicationModel NewApplication(RandomColorPicker colorPicker, string[] names, int minimumTime, int maximumTime)
    {
        ArgumentNullException.ThrowIfNull(colorPicker);
        ArgumentNullException.ThrowIfNull(names);
        var app = new ApplicationModel
        {
            Name = names[GameRandom.Range(0, names.Length)],
            Description = string.Empty,
        };
        app.EstimatedTime = GameRandom.Range(minimumTime, maximumTime + 1);
        app.Brush = colorPicker.GetNextColor();
        return app;
    }
}
