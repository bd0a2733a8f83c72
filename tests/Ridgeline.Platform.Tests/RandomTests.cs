/*
 * Checks Random.Range inside a seeded TestWorld: integer draws stay below the upper bound, and the
 * world's seed decides the whole sequence of draws.
 */
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class RandomTests
{
    [Fact]
    public void Whole_numbers_exclude_the_upper_bound_and_floats_include_it()
    {
        using var t = new TestWorld(seed: 7);
        var seen = new bool[3];
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            int r = Random.Range(0, 3);
            Assert.InRange(r, 0, 2);
            seen[r] = true;
            float f = Random.Range(0f, 1f);
            Assert.InRange(f, 0f, 1f);
            lo = Mathf.Min(lo, f); hi = Mathf.Max(hi, f);
        }
        Assert.All(seen, Assert.True);
        Assert.Equal(5, Random.Range(5, 5));       // empty range gives the lower bound
        Assert.Equal(5, Random.Range(5, 2));
        // Twenty thousand draws put about twenty in each outer thousandth of the range, so both
        // ends must show up here.
        Assert.True(lo < 0.001f && hi > 0.999f);
    }

    [Fact]
    public void Same_seed_replays_the_same_draws()
    {
        int[] Draw(int seed)
        {
            // A new world for each call restarts the sequence from the seed; one shared world
            // would carry on where the last draw ended.
            using var t = new TestWorld(seed);
            var a = new int[50];
            for (int i = 0; i < a.Length; i++) a[i] = Random.Range(0, 1000);
            return a;
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }
}
