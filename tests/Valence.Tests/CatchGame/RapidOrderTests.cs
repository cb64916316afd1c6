/*
 * Checks CompoundSchedule.FillRapidOrder, which fills an array with a shuffled order of its own
 * indices from a draw function passed in. Seeded draws make a run repeatable, while a scripted
 * draw pins the exact ranges asked for. The tests share no state, so their order does not matter.
 */
using Valence.CatchGame;

namespace Valence.Tests.CatchGame;

[Collection(nameof(RapidOrderTests))]
public class RapidOrderTests
{
    // The shared draw: [min, max), an empty range gives min.
    static Func<int, int, int> Draw(int seed)
    {
        var r = new Random(seed);
        // The guard answers empty ranges itself: FillRapidOrder asks for (3, 3) on four entries
        // and needs 3 back.
        return (min, max) => max <= min ? min : r.Next(min, max);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 0 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void Small_tables_have_one_fixed_order(int n, int[] order)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var list = new int[n];
            CompoundSchedule.FillRapidOrder(list, Draw(seed));
            Assert.Equal(order, list);
        }
    }

    [Fact]
    public void Nineteen_compounds_form_one_cycle_and_never_start_with_the_first_or_last()
    {
        var seen = new HashSet<string>();
        var list = new int[19];
        for (int seed = 0; seed < 300; seed++)
        {
            CompoundSchedule.FillRapidOrder(list, Draw(seed));
            Assert.Equal(Enumerable.Range(0, 19), list.Order());
            Assert.NotEqual(0, list[0]);
            Assert.NotEqual(18, list[0]);
            // Follows the entries as links from 0; an order with shorter loops would return to 0
            // before 19 steps.
            int pos = 0, steps = 0;
            do { pos = list[pos]; steps++; } while (pos != 0);
            Assert.Equal(19, steps);
            seen.Add(string.Join(",", list));
        }
        Assert.True(seen.Count > 250, "the shuffle should vary with the draw");
    }

    [Fact]
    public void A_refill_starts_from_the_identity_and_asks_for_the_later_entries_only()
    {
        int[] list = [7, 7, 7, 7];
        var asked = new List<(int, int)>();
        int[] draws = [2, 3, 3];
        // Swapping entry i with the drawn index turns 0,1,2,3 into 2,1,0,3, then 2,3,0,1, then
        // 2,3,1,0.
        CompoundSchedule.FillRapidOrder(list, (min, max) => { asked.Add((min, max)); return draws[asked.Count - 1]; });
        Assert.Equal([(1, 3), (2, 3), (3, 3)], asked);
        Assert.Equal([2, 3, 1, 0], list);
    }
}
