/*
 * Checks that GameUtils.Shuffle reorders a list in place without losing items, repeats its result
 * under the same GameRandom seed, and favours no order.
 */
using Brawnix.Platform;

namespace Brawnix.Tests.Match;

[Collection("Engine")]
public class GameUtilsTests
{
    /// <summary>
    /// Seeds the shared generator on each call, so the result depends on the two arguments and not
    /// on earlier draws.
    /// </summary>
    static List<int> Shuffled(int seed, int count)
    {
        GameRandom.Seed(seed);
        var list = Enumerable.Range(0, count).ToList();
        GameUtils.Shuffle(list);
        return list;
    }

    [Fact]
    public void Shuffle_permutes_and_repeats_under_a_seed()
    {
        using var w = new TestWorld();
        var a = Shuffled(42, 100);
        // Sorting the result must give back 0 to 99, which rules out lost or repeated items.
        Assert.Equal(Enumerable.Range(0, 100), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 100), a);
        Assert.Equal(a, Shuffled(42, 100));
        Assert.NotEqual(a, Shuffled(43, 100));

        var empty = new List<int>();
        GameUtils.Shuffle(empty);                         // nothing to do, nothing thrown
        var one = new[] { 9 };
        GameUtils.Shuffle(one);
        Assert.Equal([9], one);
    }

    [Fact]
    public void Shuffle_gives_every_order_of_three_alike()
    {
        using var w = new TestWorld(seed: 2024);
        const int rounds = 60000;                         // 10000 expected per order, σ ≈ 91
        var counts = new Dictionary<string, int>();
        var items = new[] { 'a', 'b', 'c' };
        for (int i = 0; i < rounds; i++)
        {
            // Each round starts from the same order. Shuffling the previous result again would
            // blend the rounds and could hide a bias.
            items[0] = 'a'; items[1] = 'b'; items[2] = 'c';
            GameUtils.Shuffle(items);
            string key = new(items);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // The margin of 500 is about 5.5σ, and the fixed seed makes the counts repeatable.
        Assert.All(counts, kv => Assert.InRange(kv.Value, 9500, 10500));
    }
}
