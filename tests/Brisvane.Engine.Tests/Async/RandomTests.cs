/*
 * Checks SeededRandom with fixed seeds, so each run draws the same numbers: equal seeds must
 * replay one sequence, and integer draws must spread evenly.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Async;

public sealed class RandomTests
{
    [Fact]
    public void The_same_seed_replays_the_same_sequence_and_ranges_hold()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        bool differs = false;
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 100);
            Assert.Equal(x, b.Range(0, 100));
            differs |= x != c.Range(0, 100);
            Assert.InRange(x, 0, 99);
            float f = a.Range(-2f, 3f);
            // Drawn only to keep b in step with a for the next comparison.
            b.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
        }

        Assert.True(differs);
        // An empty range returns its bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Integer_ranges_are_roughly_uniform()
    {
        var r = new SeededRandom(7);
        var counts = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            counts[r.Range(0, 10)]++;
        }

        // 100,000 draws over ten values average 10,000 each; the limits allow 5 percent either
        // way.
        Assert.All(counts, n => Assert.InRange(n, 9_500, 10_500));
    }
}
