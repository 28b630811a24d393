/*
 * Drives the filter that turns per-frame page sightings into found and lost transitions, with
 * sequences written as strings. It checks the counts needed for each transition, the change from
 * one page to another and the accepted ranges of both counts.
 */
using Folio.Platform.Vision.Tracking;

namespace Folio.Tests.Vision;

public class TrackingStateFilterTests
{
    // Frames: '.' = nothing seen, digit = that page seen. Expected: one char per frame,
    // 'F' found, 'L' lost, '-' no change.
    [Theory]
    [InlineData(2, 4, "00000", "-F---")]
    [InlineData(3, 4, "000", "--F")]
    [InlineData(1, 1, "0.0.", "FLFL")]
    [InlineData(2, 4, "0.0.0.", "------")]
    [InlineData(2, 4, "00...0", "-F----")]
    [InlineData(2, 4, "00....", "-F---L")]
    [InlineData(2, 5, "00.....0", "-F----L-")]
    [InlineData(2, 4, "00.0.0.0.0", "-F--------")]
    [InlineData(2, 4, "001111", "-F---L")]
    [InlineData(2, 4, "00111111", "-F---L-F")]
    [InlineData(2, 3, "00111", "-F--L")]
    [InlineData(2, 3, "01010101", "--------")]
    public void Found_after_N_good_frames_and_lost_after_M_bad_frames(int n, int m, string frames, string expected)
    {
        // A digit becomes its page index and a dot becomes -1. With counts 2 and 4, "00111111"
        // finds page 0 on frame 2, loses it after four frames of page 1, then needs two more to
        // find page 1.
        var filter = new TrackingStateFilter(n, m);
        var got = new string(frames.Select(c => filter.Update(c == '.' ? -1 : c - '0') switch
        {
            TrackingTransition.Found => 'F',
            TrackingTransition.Lost => 'L',
            _ => '-',
        }).ToArray());
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Lost_page_can_be_found_again_and_reports_which()
    {
        var filter = new TrackingStateFilter(2, 2);
        foreach (var t in new[] { 2, 2, -1, -1, 1 })
        {
            filter.Update(t);
        }
        Assert.False(filter.IsFound);
        Assert.Equal(TrackingTransition.Found, filter.Update(1));
        Assert.Equal(1, filter.Target);
    }

    /// <summary>
    /// Together with the counts used above, these cases fix the ranges at 1 to 3 and 1 to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    [InlineData(2, 0)]
    [InlineData(2, 6)]
    public void Counts_outside_the_allowed_range_are_refused(int n, int m) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrackingStateFilter(n, m));
}
