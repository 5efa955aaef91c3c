namespace Memfit.Model.Rules;

/// <summary>The source of new applications for one kind of game.</summary>
public interface IApplicationFactory
{
    int PointsPerMemorySlotFreed { get; }

    int PointsPerFinishedUnstableApplication { get; }

    int PointsPerFinishedInfectedApplication { get; }

    int PointsPerFinishedMultithreadedApplication { get; }

    int PointsPerFinishedArrowheadApplication { get; }

    /// <summary>The next application, or null once the supply has ended.</summary>
    ApplicationModel? GenerateApp();
}
