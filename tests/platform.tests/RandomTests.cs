/*
 * Checks GameRandom's bounds, evenness and replay by drawing many values and testing the totals.
 * Seeds are fixed, so a statistical check gives the same verdict on each run instead of failing
 * now and then. The replay test also goes through World.Random, tying the host's seed to the
 * sequence a world hands out.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(1, 8)]
    public void Integers_cover_the_range_and_never_reach_the_upper_bound(int min, int maxExclusive)
    {
        var r = new GameRandom(7);
        var seen = new int[maxExclusive - min];
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen[v - min]++;
        }
        // Every value comes up, and about evenly (no modulo bias worth the name).
        double expected = 20_000.0 / seen.Length;
        // For the range 0 to 3, 20,000 draws give about 6,667 per value, so counts from 6,000 to
        // 7,333 pass.
        foreach (var n in seen) Assert.InRange(n, expected * 0.9, expected * 1.1);
    }

    [Fact]
    public void The_widest_integer_range_stays_in_bounds_and_an_empty_range_answers_its_minimum()
    {
        var r = new GameRandom(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width here is 4,294,967,295, which would wrap to -1 if computed as an int.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0; positive |= v > 0;
        }
        Assert.True(negative && positive);
        Assert.Equal(4, r.Range(4, 4));
        // A reversed range also answers its first argument rather than throwing.
        Assert.Equal(4, r.Range(4, 1));
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.5f, 1.5f)]
    [InlineData(10f, 10.001f)]
    public void Floats_stay_inside_both_bounds_and_come_close_to_each(float min, float max)
    {
        var r = new GameRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(min, max);
            // The upper bound is allowed for floats, unlike integers. Between 10 and 10.001 there
            // are only about a thousand floats, so rounding can land on the bound itself.
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
        }
        float span = max - min;
        Assert.True(lo - min <= span * 1e-3f, $"lowest {lo}");
        Assert.True(max - hi <= span * 1e-3f, $"highest {hi}");
        Assert.InRange(r.Value, 0f, 1f);
    }

    [Fact]
    public void A_seed_replays_the_same_draws_and_another_seed_does_not()
    {
        var a = new HeadlessHost(seed: 42).World.Random;
        var b = new HeadlessHost(seed: 42).World.Random;
        var c = new HeadlessHost(seed: 43).World.Random;
        int differ = 0;
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(0, 1000);
            Assert.Equal(x, b.Range(0, 1000));
            Assert.Equal(a.Range(-5f, 5f), b.Range(-5f, 5f));
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
            if (c.Range(0, 1000) != x) differ++;
            // Keeps c at the same point in its sequence as a and b, so a difference in the next
            // round comes from the seed.
            c.Range(-5f, 5f); _ = c.InsideUnitSphere;
        }
        // Two unrelated draws from 1,000 values agree about once in 1,000, so nearly all 100
        // should differ.
        Assert.True(differ > 90);

        a.Reseed(42);
        var fresh = new GameRandom(42);
        Assert.Equal(fresh.NextUInt(), a.NextUInt());
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it()
    {
        var r = new GameRandom(5);
        float far = 0;
        int upper = 0;
        for (int i = 0; i < 10_000; i++)
        {
            var p = r.InsideUnitSphere;
            Assert.True(p.Length() <= 1f);
            far = MathF.Max(far, p.Length());
            if (p.Y > 0) upper++;
        }
        Assert.True(far > 0.99f);
        // An even spread puts about 5,000 points above the middle with a deviation near 50, so 300
        // either way is generous.
        Assert.InRange(upper, 4700, 5300);
    }
}
