/*
 * Checks the smoothing filter for the two things it has to balance, steadiness at rest and little
 * lag in motion, and then its reset and the four-corner version built for quads. The filter keeps
 * state between calls, so samples must go in once and in order.
 */
using Folio.Platform.Vision.Tracking;

namespace Folio.Tests.Vision;

public class OneEuroFilterTests
{
    private const double Dt = 1 / 30.0;

    [Fact]
    public void Still_value_with_noise_comes_out_much_steadier()
    {
        var f = new OneEuroFilter(minCutoff: 1.0, beta: 0.05);
        var rng = new Random(3);
        var raw = Enumerable.Range(0, 300).Select(_ => 100 + Gauss(rng, 0.1)).ToArray();
        // ToArray runs the samples through the filter a single time. The first 60, two seconds'
        // worth, are left out so that settling doesn't count.
        var filtered = raw.Select(x => f.Filter(x, Dt)).Skip(60).ToArray();

        Assert.True(Std(filtered) < 0.4 * Std(raw.Skip(60).ToArray()), $"filtered std {Std(filtered)} vs raw {Std(raw)}");
        Assert.Equal(100, filtered.Average(), 1);
    }

    [Fact]
    public void Moving_value_is_followed_with_little_lag()
    {
        // 10 px per frame, as a page slid across the view.
        var f = new OneEuroFilter(minCutoff: 1.0, beta: 0.05);
        double lag = 0;
        for (var i = 0; i < 60; i++)
        {
            var x = 10.0 * i;
            lag = x - f.Filter(x, Dt);
        }
        // Less than half of one frame's 10 px movement.
        Assert.InRange(lag, 0, 4);

        // With beta 0 the speed no longer raises the cutoff, which gives the lag to compare with.
        var slow = new OneEuroFilter(minCutoff: 1.0, beta: 0);
        double slowLag = 0;
        for (var i = 0; i < 60; i++)
        {
            slowLag = (10.0 * i) - slow.Filter(10.0 * i, Dt);
        }
        Assert.True(slowLag > 3 * lag, $"speed-adaptive lag {lag} vs fixed-cutoff lag {slowLag}");
    }

    [Fact]
    public void Reset_starts_again_from_the_next_sample()
    {
        var f = new OneEuroFilter();
        f.Filter(0, Dt);
        f.Filter(0, Dt);
        f.Reset();
        // The first sample after a reset comes out unchanged; the earlier zeros would otherwise
        // pull it down.
        Assert.Equal(500, f.Filter(500, Dt));
    }

    [Fact]
    public void Corner_filter_smooths_each_corner_separately()
    {
        var f = new CornerFilter();
        var q = new Folio.Platform.Vision.Quad(new(0, 0), new(100, 0), new(100, 50), new(0, 50));
        var first = f.Filter(q, Dt);
        Assert.Equal(q, first);
        var moved = new Folio.Platform.Vision.Quad(new(10, 0), new(100, 0), new(100, 50), new(0, 50));
        var second = f.Filter(moved, Dt);
        Assert.InRange(second.TopLeft.X, 0.1, 9.9);
        Assert.Equal(100, second.TopRight.X, 9);
    }

    /// <summary>
    /// Box-Muller transform. NextDouble can return 0 but not 1, so 1 - NextDouble keeps the
    /// logarithm finite.
    /// </summary>
    private static double Gauss(Random r, double sigma) =>
        sigma * Math.Sqrt(-2 * Math.Log(1 - r.NextDouble())) * Math.Cos(2 * Math.PI * r.NextDouble());

    private static double Std(double[] v)
    {
        var m = v.Average();
        return Math.Sqrt(v.Select(x => (x - m) * (x - m)).Average());
    }
}
