/*
 * Checks that EdgeQueue spreads quick presses and releases over frames, so that a tap shorter than
 * a frame is still seen. Note records an event as it comes, Advance moves on by one frame, and
 * IsDown and WentDown then answer for that frame.
 */
using Folio.Platform.Desktop.Host;

namespace Folio.Tests.Host;

public class EdgeQueueTests
{
    /// <summary>
    /// In "dud . . ." the three events of the first frame are told one per frame as D, - and D, and
    /// the last state then holds. Repeats such as "dd" count once.
    /// </summary>
    public static TheoryData<string, string> Bursts => new()
    {
        // Events the window saw before each frame ("d" down, "u" up, "." none; frames split by spaces),
        // and what the engine is told in each frame ("D" down, "-" up).
        { "du . . .", "D---" },
        { "dudu . . . .", "D-D--" },
        { "d . u .", "DD--" },
        { "d ud .", "D-D" },
        { "dd uu .", "D--" },
        { "u . .", "---" },
        { "dud . . .", "D-DD" },
        { "du du . . .", "D-D--" },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Every_press_and_release_shows_in_a_frame_of_its_own_in_order(string events, string expected)
    {
        var queue = new EdgeQueue(2);
        var told = new List<char>();
        foreach (var frame in events.Split(' '))
        {
            foreach (var e in frame.Where(c => c != '.'))
            {
                queue.Note(1, e == 'd');
            }
            queue.Advance();
            told.Add(queue.IsDown(1) ? 'D' : '-');
            Assert.False(queue.IsDown(0), "a control that saw nothing stays up");
        }
        Assert.Equal(expected, new string([.. told]));
    }

    [Fact]
    public void A_press_is_told_once_and_a_burst_past_the_limit_keeps_the_latest_state()
    {
        var queue = new EdgeQueue(1);
        queue.Note(0, true);
        queue.Advance();
        Assert.True(queue.WentDown(0));
        queue.Advance();
        Assert.True(queue.IsDown(0));
        Assert.False(queue.WentDown(0));

        // The control is held down here, so the alternating notes begin with a release, and they
        // far exceed the limit.
        for (var i = 0; i <= 3 * EdgeQueue.MaxPending; i++)
        {
            queue.Note(0, i % 2 == 1);
        }
        var frames = 0;
        var downs = 0;
        for (; frames < 4 * EdgeQueue.MaxPending; frames++)
        {
            queue.Advance();
            downs += queue.WentDown(0) ? 1 : 0;
        }
        Assert.False(queue.IsDown(0));
        // Pending changes alternate between up and down, so at most half of them are presses.
        Assert.InRange(downs, 1, EdgeQueue.MaxPending / 2);
    }
}
