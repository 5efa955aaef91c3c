/*
 * Pins how an application model keeps its estimates, decides it has finished and is cloned, and
 * how the statistics model turns into text. Each test builds its own models and checks them
 * through their public properties, so the tests share no fixture. Only the modifier test replaces
 * the random source, and its scope holds the scripted draws until the test ends.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Board;

public class ApplicationModelTests
{
    [Fact]
    public void The_first_estimate_survives_later_estimates_and_time_left_follows()
    {
        // The initializer's 12 is the first non-zero estimate and is kept as the original, while
        // 18 only moves the current one: 18 - 5 leaves 13.
        var app = new ApplicationModel { EstimatedTime = 12 };
        app.EstimatedTime = 18;
        app.ExecutionTime = 5;

        Assert.Equal(12, app.OriginallyEstimatedTime);
        Assert.Equal(13, app.TimeLeft);

        app.ResetEstimatedTime();
        // The reset also clears the time already run: with 5 still counted, 12 would leave 7, not
        // 12.
        Assert.Equal(12, app.EstimatedTime);
        Assert.Equal(12, app.TimeLeft);
    }

    [Fact]
    public void A_zero_estimate_is_not_remembered_as_the_first()
    {
        // Zero counts as no estimate yet, so the 9 set next becomes the original and is what the
        // reset returns to.
        var app = new ApplicationModel { EstimatedTime = 0 };
        app.EstimatedTime = 9;
        app.ResetEstimatedTime();

        Assert.Equal(9, app.OriginallyEstimatedTime);
        Assert.Equal(9, app.EstimatedTime);
    }

    /// <summary>
    /// Either condition is enough. Without cells an application is finished even with 10 still to
    /// run; with two cells the time executed must reach the estimate, so 10 and 11 of 10 pass and 9
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(10, 0, 0, true)]
    [InlineData(10, 10, 2, true)]
    [InlineData(10, 11, 2, true)]
    [InlineData(10, 9, 2, false)]
    public void Finished_when_its_time_has_run_or_it_holds_no_cell(int estimate, int executed, int cells, bool finished)
    {
        var app = new ApplicationModel { EstimatedTime = estimate };
        app.ExecutionTime = executed;
        for (var i = 0; i < cells; i++)
        {
            app.AssignedSlots.Add(new MemorySlot());
        }

        Assert.Equal(finished, app.HasFinished);
    }

    [Fact]
    public void A_new_application_is_empty()
    {
        var app = new ApplicationModel();

        Assert.Null(app.Modifier);
        Assert.Null(app.OptimumShape);
        Assert.Equal(Color2.Red, app.Brush);
        Assert.Empty(app.AssignedSlots);
        // Nothing is required and nothing is held, which counts as fully assigned.
        Assert.True(app.HasAllSlotsAssigned);
        Assert.False(app.IsStone || app.OptimallyAssigned || app.RotatedOptimallyAssigned);
    }

    [Fact]
    public void A_clone_starts_from_the_current_estimate_and_holds_no_cells()
    {
        var source = Make.App(Shape.ShapeType.T_0, time: 12, brush: Color2.Teal);
        source.EstimatedTime = 18;
        source.ExecutionTime = 4;
        source.RotatedOptimallyAssigned = true;
        source.OptimallyAssigned = true;
        source.Description = "d";
        source.AssignedSlots.Add(new MemorySlot());

        var copy = ApplicationModel.Clone(source)!;

        Assert.Equal(18, copy.EstimatedTime);
        // The clone's original estimate is the source's current 18, not its first 12, so resetting
        // a clone does not bring back the older value.
        Assert.Equal(18, copy.OriginallyEstimatedTime);
        Assert.Equal(4, copy.ExecutionTime);
        Assert.Equal(14, copy.TimeLeft);
        // The two flags are treated differently: the rotated one is dropped, the plain one is
        // carried over.
        Assert.False(copy.RotatedOptimallyAssigned);
        Assert.True(copy.OptimallyAssigned);
        Assert.Empty(copy.AssignedSlots);
        // The shape is shared by reference between source and clone, whereas the assigned cells
        // are left behind.
        Assert.Same(source.OptimumShape, copy.OptimumShape);
        Assert.Equal((Color2.Teal, "A", "d", 5), (copy.Brush, copy.Name, copy.Description, copy.MemoryRequired));
        Assert.Null(copy.Modifier);
        Assert.Null(ApplicationModel.Clone(null));
    }

    [Fact]
    public void A_clone_gets_a_new_modifier_of_the_same_kind_bound_to_itself()
    {
        using var scope = RandomScope.Scripted(out _, 2, 0);
        var infected = new ApplicationModel();
        infected.Modifier = new InfectedApplicationModifier(infected, 3);
        var arrow = new ApplicationModel();
        arrow.Modifier = new ArrowApplicationModifier(arrow);
        var unstable = new ApplicationModel();
        unstable.Modifier = new UnstableApplicationModifier(unstable);
        var threaded = new ApplicationModel();
        threaded.Modifier = new MultiThreadedApplicationModifier(threaded);

        var infectedCopy = ApplicationModel.Clone(infected)!;
        var arrowCopy = ApplicationModel.Clone(arrow)!;

        // The roll is copied, not drawn again: 3 was passed in by hand and is not among the
        // scripted draws, 2 and 0.
        Assert.Equal(3, Assert.IsType<InfectedApplicationModifier>(infectedCopy.Modifier).InfectionSpreadRoll);
        Assert.NotSame(infected.Modifier, infectedCopy.Modifier);
        Assert.Equal(ArrowApplicationModifier.Direction.Down, Assert.IsType<ArrowApplicationModifier>(arrowCopy.Modifier).ArrowDirection);
        Assert.IsType<UnstableApplicationModifier>(ApplicationModel.Clone(unstable)!.Modifier);
        Assert.IsType<MultiThreadedApplicationModifier>(ApplicationModel.Clone(threaded)!.Modifier);
    }

    [Fact]
    public void Statistics_text_is_six_counters_in_their_order()
    {
        var stats = new StatisticsModel();
        Assert.Equal("0;0;0;0;0;0", stats.ToString());

        // The six expected values all differ, so two counters in swapped places would fail; the 99
        // finished applications must not appear in the text.
        stats.Score = 120;
        stats.UnstableApplications = 1;
        stats.InfectedSlots = 2;
        stats.TotalUptime = 340;
        stats.MultithreadedApplications = 5;
        stats.ArrowheadApplications = 6;
        stats.ApplicationsFinished = 99;

        Assert.Equal("120;1;2;340;5;6", stats.ToString());
    }
}
