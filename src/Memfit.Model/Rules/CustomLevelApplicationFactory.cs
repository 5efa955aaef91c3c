/*
 * Deals the applications of one level, one per call to GenerateApp. Each call draws the name, time
 * and colour first, then the shape, then a modifier, and last counts the piece in the level's
 * shared Progress, which the next call checks against Goal. A null result means the supply has
 * ended and leaves Progress as it was.
 */
namespace Memfit.Model.Rules;

/// <summary>Applications of a puzzle level: its shapes, times and modifiers, and no more than its goal.</summary>
public class CustomLevelApplicationFactory : IApplicationFactory
{
    /// <summary>
    /// The roll yields 0 to 19 and only 1 to 4 pick a modifier, so 16 of the 20 values leave the
    /// piece plain.
    /// </summary>
    private const int BlockPuzzleModifierRoll = 20;

    private readonly CustomLevelParameters _parameters;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker = new();

    public CustomLevelApplicationFactory(CustomLevelParameters parameters)
    {
        _parameters = parameters;
    }

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    /// <summary>The next application, or null once the level has dealt its goal.</summary>
    public ApplicationModel? GenerateApp()
    {
        var level = _parameters;
        if (level == null || level.Progress >= level.Goal)
        {
            return null;
        }

        var app = FactoryDraws.NewApplication(
            colorPicker, AppNames, level.MinimumExecutionTime, level.MaximumExecutionTime);

        // An empty shape list or a used-up deck ends the supply as reaching the goal does.
        var type = level.GetNextShape();
        if (type == Shape.ShapeType.None)
        {
            return null;
        }

        // Must come before the modifier choice: the lookup below reads the MemoryRequired set
        // here, so a four-cell shape looks up key 4.
        FactoryDraws.SetShape(app, new Shape(type));

        if (level.GameMode == CoreGame.GameMode.BlockPuzzle)
        {
            var kind = GameRandom.Range(0, BlockPuzzleModifierRoll) switch
            {
                1 => ApplicationModifierType.Infected,
                2 => ApplicationModifierType.Unstable,
                3 => ApplicationModifierType.Multithreaded,
                4 => ApplicationModifierType.Arrow,
                _ => ApplicationModifierType.None,
            };
            app.Modifier = FactoryDraws.ModifierOf(
                app, kind, level.MinimumInfectionSpread, level.MaximumInfectionSpread);
        }
        else if (level.AllowedModifiers.TryGetValue(app.MemoryRequired, out var kinds) && kinds.Count > 0)
        {
            // A kind listed twice is twice as likely to be drawn, and a listed None gives no
            // modifier.
            var kind = kinds[GameRandom.Range(0, kinds.Count)];
            app.Modifier = FactoryDraws.ModifierOf(
                app, kind, level.MinimumInfectionSpread, level.MaximumInfectionSpread);
        }

        level.AddToProgress();
        return app;
    }
}
