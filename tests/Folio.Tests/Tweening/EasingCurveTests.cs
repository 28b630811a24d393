/*
 * Checks the easing curves both by evaluating them directly and by running a real tween through
 * them. The Curves table gives a curve its value at a quarter of the time and a Shape, and one
 * test makes sure that the table covers the whole Ease enum. The main test records a ping-pong
 * tween frame by frame, compares the two passes and hands the forward one to AssertShape. A pass
 * is 64 frames long, so sample indexes stand for 64ths of the duration.
 */
using Folio.Platform.Tweening;

namespace Folio.Tests.Tweening;

public class EasingCurveTests
{
    /// <summary>
    /// Groups the curves by what can be tested on their samples; AssertShape holds the condition
    /// for each group.
    /// </summary>
    public enum Shape
    {
        Straight,
        SlowStart,
        FastStart,
        SlowBothEnds,
        Overshoots,
        Undershoots,
        OvershootsBothWays,
        Bounces,
        ReturnsToStart,
    }

    /// <summary>Each curve, its value a quarter of the way through, and what sets it apart.</summary>
    public static TheoryData<Ease, float, Shape> Curves => new()
    {
        { Ease.Linear, 0.25f, Shape.Straight },
        { Ease.Smooth, 0.15625f, Shape.SlowBothEnds },
        { Ease.InQuad, 0.0625f, Shape.SlowStart },
        { Ease.OutQuad, 0.4375f, Shape.FastStart },
        { Ease.InOutQuad, 0.125f, Shape.SlowBothEnds },
        { Ease.InCubic, 0.015625f, Shape.SlowStart },
        { Ease.OutCubic, 0.578125f, Shape.FastStart },
        { Ease.InOutCubic, 0.0625f, Shape.SlowBothEnds },
        { Ease.InQuart, 0.003906f, Shape.SlowStart },
        { Ease.OutQuart, 0.683594f, Shape.FastStart },
        { Ease.InOutQuart, 0.03125f, Shape.SlowBothEnds },
        { Ease.InQuint, 0.000977f, Shape.SlowStart },
        { Ease.OutQuint, 0.762695f, Shape.FastStart },
        { Ease.InOutQuint, 0.015625f, Shape.SlowBothEnds },
        { Ease.InSine, 0.07612f, Shape.SlowStart },
        { Ease.OutSine, 0.382683f, Shape.FastStart },
        { Ease.InOutSine, 0.146447f, Shape.SlowBothEnds },
        { Ease.InExpo, 0.005524f, Shape.SlowStart },
        { Ease.OutExpo, 0.823223f, Shape.FastStart },
        { Ease.InOutExpo, 0.015625f, Shape.SlowBothEnds },
        { Ease.InCirc, 0.031754f, Shape.SlowStart },
        { Ease.OutCirc, 0.661438f, Shape.FastStart },
        { Ease.InOutCirc, 0.066987f, Shape.SlowBothEnds },
        { Ease.InBack, -0.064137f, Shape.Undershoots },
        { Ease.OutBack, 0.81741f, Shape.Overshoots },
        { Ease.InOutBack, -0.099682f, Shape.OvershootsBothWays },
        { Ease.InElastic, -0.005524f, Shape.Undershoots },
        { Ease.OutElastic, 0.911612f, Shape.Overshoots },
        { Ease.InOutElastic, 0.011969f, Shape.OvershootsBothWays },
        { Ease.InBounce, 0.027344f, Shape.Bounces },
        { Ease.OutBounce, 0.472656f, Shape.Bounces },
        { Ease.InOutBounce, 0.117188f, Shape.Bounces },
        { Ease.Spring, 1.198522f, Shape.Overshoots },
        { Ease.Punch, 0.53033f, Shape.ReturnsToStart },
    };

    [Fact]
    public void Every_curve_is_in_the_table()
    {
        // A set, so a curve listed twice counts once and cannot hide one that is missing.
        var listed = new HashSet<Ease>();
        foreach (var row in Curves)
        {
            listed.Add(row.Data.Item1);
        }
        Assert.Equal(Enum.GetValues<Ease>().Length, listed.Count);
    }

    /// <summary>
    /// A value tween from 0 to 10 over one second, ping-pong for two passes: the forward pass shows the
    /// curve, the backward pass plays it mirrored, and the tween completes once, back on 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_starts_on_0_ends_on_its_target_and_plays_mirrored_on_the_way_back(Ease ease, float atQuarter, Shape shape)
    {
        using var world = new TweenWorld();
        var values = new List<float>();
        var completions = 0;
        world.Tweens.Value(world.Object("Owner"), 0f, 10f, 1f, values.Add).Ease(ease).PingPong(2).OnComplete(() => completions++);

        // Two passes take 2 × 64 = 128 frames. The two spare frames would show up as extra values
        // or a second completion if the tween ran on.
        world.Host.Step(130);

        // The tween first reports after one frame, so the value at time 0 has to be checked on the
        // curve itself.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(128, values.Count);
        // Punch ends where it began, so its forward pass finishes on 0 and not on the target.
        var end = ease == Ease.Punch ? 0f : 10f;
        Assert.Equal(end, values[63]);
        // Index i holds the value after i + 1 frames, so index 15 is 16/64, a quarter of the way.
        Assert.Equal(10f * atQuarter, values[15], 0.0001f);
        // Index 63 is the turning point, and samples equally far from it on either side must
        // match: k = 1 compares 62 with 64, k = 63 compares 0 with 126.
        for (var k = 1; k < 64; k++)
        {
            Assert.Equal(values[63 - k], values[63 + k], 0.0001f);
        }
        // The partner of the last sample would be time 0, which was not recorded, so it is
        // compared with 0 directly.
        Assert.Equal(0f, values[127]);
        Assert.Equal(1, completions);
        // The start value is put in front, giving 65 samples in which index i is time i/64.
        AssertShape(shape, [0f, .. values[..64]]);
    }

    [Fact]
    public void Out_elastic_swings_past_the_target_and_back_before_settling()
    {
        var crossings = 0;
        var above = false;
        for (var i = 1; i < 1000; i++)
        {
            // Counts changes of side. The curve starts below 1, so three crossings mean over the
            // target, back under it and over again. A value of exactly 1 counts as not above.
            var now = Easing.Evaluate(Ease.OutElastic, i / 1000f) > 1f;
            if (now != above)
            {
                crossings++;
                above = now;
            }
        }
        Assert.True(crossings >= 3, $"out-elastic crossed its target {crossings} times");
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 1f));
    }

    /// <summary>Checks the 65 samples of the forward pass (times 0, 1/64 … 1) of a 0 → 10 tween.</summary>
    private static void AssertShape(Shape shape, float[] v)
    {
        // Index 16 is a quarter of the time and index 48 three quarters, where a straight line
        // would be at 2.5 and 7.5.
        const int quarter = 16;
        var min = v.Min();
        var max = v.Max();
        // Compares each sample with the next. Equal neighbours are allowed, so a flat stretch
        // still counts as rising.
        var monotonic = v.Zip(v.Skip(1)).All(p => p.Second >= p.First);
        switch (shape)
        {
            case Shape.Straight:
                Assert.All(Enumerable.Range(0, v.Length), i => Assert.Equal(10f * i / 64, v[i], 0.0001f));
                break;
            // Below the straight line at both points: InQuad gives 0.625 and 5.625.
            case Shape.SlowStart:
                Assert.True(monotonic && v[quarter] < 2.5f && v[64 - quarter] < 7.5f);
                break;
            // Above the line at both points: OutQuad gives 4.375 and 9.375.
            case Shape.FastStart:
                Assert.True(monotonic && v[quarter] > 2.5f && v[64 - quarter] > 7.5f);
                break;
            // Below the line early and above it late: InOutQuad gives 1.25 and 8.75.
            case Shape.SlowBothEnds:
                Assert.True(monotonic && v[quarter] < 2.5f && v[64 - quarter] > 7.5f);
                break;
            case Shape.Overshoots:
                Assert.True(max > 10f && min >= 0f, $"range {min}..{max}");
                break;
            case Shape.Undershoots:
                Assert.True(min < 0f && max <= 10f, $"range {min}..{max}");
                break;
            case Shape.OvershootsBothWays:
                Assert.True(min < 0f && max > 10f, $"range {min}..{max}");
                break;
            // Stays between start and target but falls back on the way, which separates it from
            // both the rising curves and the overshooting ones.
            case Shape.Bounces:
                Assert.True(!monotonic && min >= 0f && max <= 10f, $"range {min}..{max}, monotonic {monotonic}");
                break;
            // Must swing past half the distance and also below its start. Punch already reaches
            // about 5.3 at the first quarter.
            case Shape.ReturnsToStart:
                Assert.True(max > 5f && min < 0f, $"range {min}..{max}");
                break;
        }
    }
}
