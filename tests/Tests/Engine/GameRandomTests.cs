/*
 * Checks that the random source is repeatable from its seed and that its ranges keep their bounds.
 * Integer ranges leave out max, float ranges may touch both ends. The range tests use fixed seeds,
 * so a pass or failure repeats from run to run.
 */
using Vantics.Engine;

namespace Vantics.Tests.Engine;

public sealed class GameRandomTests
{
    /// <summary>
    /// Takes 300 draws, rotating through raw uint, int range and float range, so a replay must
    /// agree for all three kinds and for their interleaving. A double holds each of these values
    /// exactly, which makes plain equality fair.
    /// </summary>
    static List<double> Draws(GameRandom r) =>
        Enumerable.Range(0, 300).Select(i => (i % 3) switch { 0 => r.NextUInt(), 1 => (double)r.Range(-50, 50), _ => r.Range(0f, 1f) }).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_replays_the_same_sequence(int seed)
    {
        var first = Draws(new GameRandom(seed));
        Assert.Equal(first, Draws(new GameRandom(seed)));
        // For int.MaxValue the sum wraps to int.MinValue in C#'s default unchecked arithmetic,
        // which is still a different seed.
        Assert.NotEqual(first, Draws(new GameRandom(seed + 1)));

        var r = new GameRandom(seed);
        // Moves the generator on first, so the replay only matches if Reseed discards that
        // progress.
        r.Range(0, 10);
        r.Reseed(seed);
        Assert.Equal(first, Draws(r));
    }

    [Fact]
    public void The_engine_random_source_follows_the_engine_seed()
    {
        using var a = TestWorld.Run(_ => { }, seed: 42);
        using var b = TestWorld.Run(_ => { }, seed: 42);
        Assert.Equal(42, a.random.Seed);
        Assert.Equal(Draws(a.random), Draws(b.random));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Int_range_covers_min_to_max_but_never_max(int min, int max)
    {
        var r = new GameRandom(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++) seen.Add(r.Range(min, max));
        // Set equality demands that each allowed value turned up and nothing else did: for -2 and
        // 2 that is -2, -1, 0 and 1. With at most four values, 3000 draws leave practically no
        // chance of a gap.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    [Fact]
    public void Int_range_over_the_whole_int_span_stays_below_max()
    {
        var r = new GameRandom(3);
        int below = 0;
        for (int i = 0; i < 20000; i++)
        {
            // The width of this range is 4294967295, which does not fit an int; computed as one it
            // would wrap to -1.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            if (v < 0) below++;
        }
        // Both halves are drawn, so the span is not cut short.
        Assert.InRange(below, 9000, 11000);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(0, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_with_max_not_above_min_returns_min(int min, int max)
    {
        var r = new GameRandom(1);
        // An empty or reversed range is no error: 5 and 2 give 5 on each draw.
        for (int i = 0; i < 50; i++) Assert.Equal(min, r.Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.5f, 1.5f)]
    [InlineData(2.5f, 5f)]
    [InlineData(-100f, -99.99f)]
    [InlineData(0.1f, 0.7f)]
    public void Float_range_stays_in_the_closed_interval(float min, float max)
    {
        var r = new GameRandom(5);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
        }
        // Spread over the whole interval, not stuck near one end.
        float span = max - min;
        // For 0 to 1 this asks for a draw below 0.01 and one above 0.99, which 20000 even draws
        // give almost surely.
        Assert.True(lo < min + span * 0.01f && hi > max - span * 0.01f, $"drawn {lo}..{hi}");
    }

    [Fact]
    public void Float_range_of_one_point_returns_it()
    {
        var r = new GameRandom(5);
        for (int i = 0; i < 50; i++) Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
        for (int i = 0; i < 1000; i++) Assert.InRange(r.value, 0f, 1f);
    }
}
