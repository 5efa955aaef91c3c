/*
 * Builds repeatable positions for the benchmarks without playing them. Place fills chosen cells of
 * a game's grid, FixedFactory hands out pieces of one shape, and Seed replaces the random source
 * shared by the process, so it has to run before the game that draws from it is created.
 */
using Memfit.Model.Rules;

namespace Memfit.Benchmarks;

/// <summary>Hand-built boards for the benchmarks: applications put straight onto cells.</summary>
internal static class Boards
{
    /// <summary>Puts one application on the given cells.</summary>
    public static ApplicationModel Place(CoreGame game, IEnumerable<(int X, int Y)> cells, int estimatedTime)
    {
        var app = new ApplicationModel { EstimatedTime = estimatedTime, Name = "A" };
        foreach (var (x, y) in cells)
        {
            // Slots are indexed row by row: on a board 6 wide, cell (2, 1) is slot 1 * 6 + 2 = 8.
            var slot = game.Slots[x + (y * game.Width)];
            app.AssignedSlots.Add(slot);
            // The link is kept on both sides.
            slot.ApplicationModel = app;
        }

        app.MemoryRequired = app.AssignedSlots.Count;
        app.OptimumShape = new Shape(Shape.ShapeType.Square);
        return app;
    }

    /// <summary>A factory that deals the same small shape without drawing anything.</summary>
    public sealed class FixedFactory(Shape.ShapeType type) : IApplicationFactory
    {
        public int PointsPerMemorySlotFreed => 1;

        public int PointsPerFinishedUnstableApplication => 2;

        public int PointsPerFinishedInfectedApplication => 1;

        public int PointsPerFinishedMultithreadedApplication => 2;

        public int PointsPerFinishedArrowheadApplication => 2;

        public ApplicationModel? GenerateApp()
        {
            var shape = new Shape(type);
            var app = new ApplicationModel { OptimumShape = shape, MemoryRequired = shape.Size, Name = "A" };
            app.EstimatedTime = 10;
            return app;
        }
    }

    public static void Seed(int seed) => GameRandom.Source = new SystemRandomSource(seed);
}
