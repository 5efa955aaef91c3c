/*
 * Checks how weights and scripted draws decide the shape that comes out, first through
 * ShapeFactory and then through the Shape constructor that takes a list. Tests that depend on
 * draws replace the process-wide random source with a RandomScope, which hands out its numbers in
 * order and restores the previous source when disposed. GetRandomShape takes two draws, a size
 * roll and then an index into ShapesPerSize for that size.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Shapes;

public class RandomChoiceTests
{
    // Weights of the classic factory: rolls 1-4 two cells, 5-12 three, 13-31 four, 32-44 five, 45 six.
    public static readonly TheoryData<int[], int, int> Rolls = new()
    {
        { [0, 0, 4, 8, 19, 13, 2], 1, 2 },
        { [0, 0, 4, 8, 19, 13, 2], 4, 2 },
        { [0, 0, 4, 8, 19, 13, 2], 5, 3 },
        { [0, 0, 4, 8, 19, 13, 2], 12, 3 },
        { [0, 0, 4, 8, 19, 13, 2], 13, 4 },
        { [0, 0, 4, 8, 19, 13, 2], 31, 4 },
        { [0, 0, 4, 8, 19, 13, 2], 32, 5 },
        { [0, 0, 4, 8, 19, 13, 2], 44, 5 },
        { [0, 0, 4, 8, 19, 13, 2], 45, 6 },
        { [0, 0, 8, 12, 4, 0, 0], 20, 3 },
        { [0, 0, 8, 12, 4, 0, 0], 21, 4 },
        { [0, 0, 8, 12, 4, 0, 0], 23, 4 },
        { [5, 0, 0, 0, 4, 0, 0], 4, 4 },
        { [5, 0, 0, 0, 4, 0, 0], 5, 6 },
        { [5, 0, 0, 0, 4, 0, 0], 8, 6 },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void The_roll_picks_the_first_size_whose_running_total_reaches_it(int[] w, int roll, int cells)
    {
        // The array index is the cell count. With 8, 12 and 4 at sizes two to four the totals run
        // 8, 20, 24, so roll 20 gives three cells and 21 gives four. Weight 0 widens the roll
        // range but joins no running total: with 5 at zero and 4 at four, rolls 5 to 8 pass every
        // total and end at six.
        var factory = new ShapeFactory(w[0], w[1], w[2], w[3], w[4], w[5], w[6]);
        using var scope = RandomScope.Scripted(out var random, roll, 0);

        var shape = factory.GetRandomShape();

        Assert.Equal(cells, shape.Size);
        Assert.Equal(ShapeFactory.ShapesPerSize[cells][0], shape.Type);
        // The upper bound is exclusive, so weights summing to 46 give rolls 1 to 45.
        Assert.Equal((1, w.Sum()), (random.IntDraws[0].Min, random.IntDraws[0].Max));
        Assert.Equal((0, ShapeFactory.ShapesPerSize[cells].Count), (random.IntDraws[1].Min, random.IntDraws[1].Max));
    }

    [Fact]
    public void Within_a_size_the_index_draw_names_the_type()
    {
        var factory = new ShapeFactory(0, 0, 0, 0, 4, 0, 0);
        // Two draws per shape: roll 1 lands on size four, the only weighted one, then 18 and 5
        // index its list.
        using var scope = RandomScope.Scripted(out _, 1, 18, 1, 5);

        Assert.Equal(Shape.ShapeType.J_270, factory.GetRandomShape().Type);
        Assert.Equal(Shape.ShapeType.HLine4, factory.GetRandomShape().Type);
    }

    [Fact]
    public void Shapes_per_size_lists_every_catalogue_type_once_under_its_size()
    {
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], ShapeFactory.ShapesPerSize.Keys.Order());
        Assert.Equal([Shape.ShapeType.None], ShapeFactory.ShapesPerSize[0]);

        var listed = ShapeFactory.ShapesPerSize.Where(e => e.Key > 0).SelectMany(e => e.Value.Select(t => (e.Key, t))).ToList();
        Assert.Equal(67, listed.Count);
        Assert.Equal(67, listed.Select(e => e.t).Distinct().Count());
        Assert.All(listed, e => Assert.Equal(e.Key, new Shape(e.t).Size));
    }

    [Fact]
    public void Shape_from_a_list_picks_uniformly_and_never_gives_none_or_single()
    {
        // None and Single stay in the draw range of three and turn into Square once picked, so
        // they are not filtered out beforehand.
        List<Shape.ShapeType> list = [Shape.ShapeType.None, Shape.ShapeType.Single, Shape.ShapeType.T_90];
        using var scope = RandomScope.Scripted(out var random, 0, 1, 2);

        Assert.Equal(Shape.ShapeType.Square, new Shape(list).Type);
        Assert.Equal(Shape.ShapeType.Square, new Shape(list).Type);
        var t90 = new Shape(list);
        Assert.Equal(Shape.ShapeType.T_90, t90.Type);
        Assert.Equal(5, t90.Size);
        Assert.All(random.IntDraws, d => Assert.Equal((0, 3), (d.Min, d.Max)));
    }

    [Fact]
    public void Shape_from_an_empty_or_missing_list_is_a_square()
    {
        Assert.Equal(Shape.ShapeType.Square, new Shape([]).Type);
        // The cast selects the list constructor for a null argument.
        Assert.Equal(Shape.ShapeType.Square, new Shape((List<Shape.ShapeType>)null!).Type);
        Assert.Equal(4, new Shape([]).Size);
    }
}
