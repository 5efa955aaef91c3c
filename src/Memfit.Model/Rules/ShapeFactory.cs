/*
 * Turns seven weights, fixed when the factory is built, into randomly drawn pieces. The
 * constructor stores the weights by cell count along with their total, and each draw makes two
 * rolls: one walks the running sum of the weights to settle on a size, the other picks an entry
 * from that size's list in the shared static table. A draw changes no field here, so its result
 * depends only on the weights, the table and GameRandom.
 */
using System.Collections.ObjectModel;

namespace Memfit.Model.Rules;

/// <summary>Draws an optimum shape: a cell count by weight, then a type of that size uniformly.</summary>
public class ShapeFactory
{
    private readonly int _max;
    /// <summary>
    /// Indexed by cell count, so position n must go with key n of ShapesPerSize.
    /// </summary>
    private readonly List<int> _probabilities;

    /// <summary>Catalogue types by cell count; 0 holds only None.</summary>
    public static readonly IReadOnlyDictionary<int, List<Shape.ShapeType>> ShapesPerSize =
        new ReadOnlyDictionary<int, List<Shape.ShapeType>>(new Dictionary<int, List<Shape.ShapeType>>
        {
            [0] = [Shape.ShapeType.None],
            [1] = [Shape.ShapeType.Single],
            [2] = [Shape.ShapeType.HLine2, Shape.ShapeType.VLine2],
            [3] =
            [
                Shape.ShapeType.HLine3, Shape.ShapeType.VLine3,
                Shape.ShapeType.R_0, Shape.ShapeType.R_90, Shape.ShapeType.R_180, Shape.ShapeType.R_270,
            ],
            [4] =
            [
                Shape.ShapeType.Square,
                Shape.ShapeType.ShortT_0, Shape.ShapeType.ShortT_90, Shape.ShapeType.ShortT_180, Shape.ShapeType.ShortT_270,
                Shape.ShapeType.HLine4, Shape.ShapeType.VLine4,
                Shape.ShapeType.S_0, Shape.ShapeType.S_90, Shape.ShapeType.Z_0, Shape.ShapeType.Z_90,
                Shape.ShapeType.L_0, Shape.ShapeType.L_90, Shape.ShapeType.L_180, Shape.ShapeType.L_270,
                Shape.ShapeType.J_0, Shape.ShapeType.J_90, Shape.ShapeType.J_180, Shape.ShapeType.J_270,
            ],
            [5] =
            [
                Shape.ShapeType.T_0, Shape.ShapeType.T_90, Shape.ShapeType.T_180, Shape.ShapeType.T_270,
                Shape.ShapeType.LongL_0, Shape.ShapeType.LongL_90, Shape.ShapeType.LongL_180, Shape.ShapeType.LongL_270,
                Shape.ShapeType.Cross,
                Shape.ShapeType.U_0, Shape.ShapeType.U_90, Shape.ShapeType.U_180, Shape.ShapeType.U_270,
                Shape.ShapeType.LongS_0, Shape.ShapeType.LongS_90, Shape.ShapeType.LongZ_0, Shape.ShapeType.LongZ_90,
                Shape.ShapeType.SquareR_0, Shape.ShapeType.SquareR_90, Shape.ShapeType.SquareR_180, Shape.ShapeType.SquareR_270,
                Shape.ShapeType.ReversedSquareR_0, Shape.ShapeType.ReversedSquareR_90,
                Shape.ShapeType.ReversedSquareR_180, Shape.ShapeType.ReversedSquareR_270,
                Shape.ShapeType.ShortTJ_0, Shape.ShapeType.ShortTJ_90, Shape.ShapeType.ShortTJ_180, Shape.ShapeType.ShortTJ_270,
                Shape.ShapeType.ShortTL_0, Shape.ShapeType.ShortTL_90, Shape.ShapeType.ShortTL_180, Shape.ShapeType.ShortTL_270,
            ],
            [6] =
            [
                Shape.ShapeType.Six_0, Shape.ShapeType.Six_90,
                Shape.ShapeType.Y_0, Shape.ShapeType.Y_90, Shape.ShapeType.Y_180, Shape.ShapeType.Y_270,
            ],
        });

    public ShapeFactory(int none, int one, int two, int three, int four, int five, int six)
    {
        _probabilities = [none, one, two, three, four, five, six];
        // Weights are relative and need not add up to 100, as the roll is scaled to this total.
        _max = _probabilities.Sum();
    }

    public Shape GetRandomShape()
    {
        // The roll stops one short of the sum: the top unit of the largest size never comes up.
        var roll = GameRandom.Range(1, _max);
        var k = 0;
        var sum = 0;
        // Stops at the first size whose running sum reaches the roll. With weights 0, 2, 3, 1, 0,
        // 0, 0 a roll of 4 passes size 1 (sum 2) and stops at size 2 (sum 5). The bound on k keeps
        // the index inside the seven weights.
        while (sum < roll && k < 6)
        {
            k++;
            sum += _probabilities[k];
        }

        var types = ShapesPerSize[k];
        // Each rotation is an entry of its own, so within size 4 the L piece, with four entries,
        // comes up four times as often as Square, with one.
        return new Shape(types[GameRandom.Range(0, types.Count)]);
    }
}
