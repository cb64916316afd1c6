/*
 * Checks the orders EquationShuffle can give, without a scene. One test answers the shuffle's
 * draws in every possible way and compares the full set of orders for short lists; the other uses
 * seeded random draws on longer lists and checks one fixed place.
 */
using Valence.Equations;

namespace Valence.Tests.Equations;

[Collection(nameof(EquationShuffleTests))]
public class EquationShuffleTests
{
    /// <summary>Plays every possible sequence of draws and collects the orders they give.</summary>
    private static SortedSet<string> AllOrders(int n)
    {
        var orders = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<int[]>();
        pending.Push([]);
        while (pending.TryPop(out var choices))
        {
            var array = Enumerable.Range(0, n).ToArray();
            var draw = 0;
            (int Min, int Max)? open = null;
            // Replays the recorded choices, then notes the first draw that has none and answers
            // min from there on just to finish the run. An empty range has one answer and uses up
            // no choice.
            EquationShuffle.Shuffle(array, (min, max) =>
            {
                Assert.True(min <= max, $"draw over [{min}, {max})");
                if (min == max)
                {
                    return min;
                }
                if (draw < choices.Length)
                {
                    return choices[draw++];
                }
                open ??= (min, max);
                return min;
            });
            if (open is { } range)
            {
                // Max is exclusive: an open draw over [1, 3) queues two longer sequences, ending
                // in 1 and 2.
                for (var v = range.Min; v < range.Max; v++)
                {
                    pending.Push([.. choices, v]);
                }
            }
            else
            {
                orders.Add(string.Join(",", array));
            }
        }
        return orders;
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "0")]
    [InlineData(2, "1,0")]
    [InlineData(3, "1,2,0")]
    [InlineData(4, "1,2,3,0 2,0,3,1")]
    public void Every_draw_gives_one_of_the_known_orders(int n, string expected)
    {
        Assert.Equal(expected, string.Join(" ", AllOrders(n)));
    }

    [Fact]
    public void The_equation_authored_last_is_always_played_second_to_last()
    {
        var random = new Random(7);
        for (var round = 0; round < 200; round++)
        {
            // At least two entries are needed, or n - 2 would fall outside the array.
            var n = random.Next(2, 30);
            var array = Enumerable.Range(0, n).ToArray();
            EquationShuffle.Shuffle(array, (min, max) => min == max ? min : random.Next(min, max));
            Assert.Equal(n - 1, array[n - 2]);
            Assert.Equal(Enumerable.Range(0, n), array.Order());
        }
    }
}
