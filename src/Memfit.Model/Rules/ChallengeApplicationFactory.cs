/*
 * Deals the applications of one challenge. Each draw creates a timed application, gives it a shape
 * by the weights from the constructor, then picks a modifier kind from the challenge's list.
 * ChallengeParameters counts finished applications against that same list.
 */
namespace Memfit.Model.Rules;

/// <summary>Applications of a challenge: shape weights of the challenge, modifiers from its kinds.</summary>
public class ChallengeApplicationFactory : IApplicationFactory
{
    public const int MinimumExecutionTime = 12;
    public const int MaximumExecutionTime = 26;
    public const int MinimumInfectionSpread = 2;
    public const int MaximumInfectionSpread = 3;

    private readonly ChallengeParameters _parameters;

    public static readonly string[] AppNames = ["A"];

    private readonly RandomColorPicker colorPicker = new();

    private readonly ShapeFactory _factory;

    /// <summary>
    /// The four weights fill the third to sixth places of the shape factory; the places around them
    /// stay 0.
    /// </summary>
    public ChallengeApplicationFactory(ChallengeParameters parameters, int two, int three, int four, int five)
    {
        _parameters = parameters;
        _factory = new ShapeFactory(0, 0, two, three, four, five, 0);
    }

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel GenerateApp()
    {
        var app = FactoryDraws.NewApplication(colorPicker, AppNames, MinimumExecutionTime, MaximumExecutionTime);
        FactoryDraws.SetShape(app, _factory.GetRandomShape());

        // The size plays no part: every application draws its kind from the challenge's list.
        var kinds = _parameters?.AllowedModifiers;
        // With no parameters, no list or an empty one, the application stays plain.
        if (kinds is { Count: > 0 })
        {
            // The draw is over list positions, so a kind listed twice takes two of them. With None
            // and Infected listed, index 0 gives a plain application and index 1 an infected one.
            var kind = kinds[GameRandom.Range(0, kinds.Count)];
            app.Modifier = FactoryDraws.ModifierOf(app, kind, MinimumInfectionSpread, MaximumInfectionSpread);
        }

        return app;
    }
}
