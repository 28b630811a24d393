/*
 * Checks how a manifest is loaded, how it is located from a checkout folder, and how answers are
 * counted against truths. The loading tests write small manifests and a plain grey target image
 * into a temporary folder. The scoring tests touch no files: they build a case in memory and
 * replay prepared answers through a scripted finder, so every expected count can be worked out by
 * hand.
 */
using Folio.Platform.Vision;
using Folio.Platform.Vision.Evaluation;
using OpenCvSharp;

namespace Folio.Tests.Vision;

/// <summary>The manifest reader and the scorer behind the real-set test and benchmark, on small made-up cases.</summary>
public class RealPageScoringTests
{
    /// <summary>
    /// A 60 by 40 px rectangle that lies wholly inside the 100 by 100 px frames used for scoring.
    /// </summary>
    private static readonly Quad Centre = new(new Point2d(20, 20), new Point2d(80, 20), new Point2d(80, 60), new Point2d(20, 60));

    /// <summary>
    /// Each row pairs a manifest with a fragment its error must contain. The third lists eight
    /// numbers instead of nine; the last lacks its target, and only the case prefix of the message
    /// is pinned down.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { """{"set":"x"}""", "no \"cases\" array" },
        { """{"cases":[{"id":"a","target":"t.png","input":"i.png","expect":"found"}]}""", "case 'a': a case expected to be found needs truth_homography or truth_frames" },
        { """{"cases":[{"id":"b","target":"t.png","input":"i.png","expect":"found","truth_homography":[1,0,0,0,1,0,0,0]}]}""", "case 'b': truth_homography needs 9 numbers" },
        { """{"cases":[{"id":"c","input":"i.png","expect":"not_found"}]}""", "case 'c':" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void A_malformed_manifest_names_the_file_and_the_case(string json, string message)
    {
        using var dir = new TempDir();
        using (var page = new Mat(40, 60, MatType.CV_8UC3, Scalar.All(128)))
        {
            // The target image exists, so a missing file cannot be the reason a row is rejected.
            Cv2.ImWrite(dir.File("t.png"), page);
        }
        File.WriteAllText(dir.File("manifest.json"), json);

        var e = Assert.Throws<InvalidDataException>(() => RealPageSet.Load(dir.File("manifest.json")));

        Assert.StartsWith(dir.File("manifest.json"), e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_still_truth_is_the_homography_applied_to_the_target_corners_and_the_set_is_found_above_the_checkout()
    {
        using var dir = new TempDir();
        var set = Directory.CreateDirectory(Path.Combine(dir.Path, "shared", "realpages")).FullName;
        using (var page = new Mat(40, 60, MatType.CV_8UC3, Scalar.All(128)))
        {
            Cv2.ImWrite(Path.Combine(set, "t.png"), page);
        }
        // The matrix maps x to 2x + 10 and y to 2y + 5. The input i.jpg is never created, so
        // loading has to succeed without opening it.
        File.WriteAllText(Path.Combine(set, "manifest.json"), """{"cases":[{"id":"s","target":"t.png","input":"i.jpg","expect":"found","truth_homography":[2,0,10,0,2,5,0,0,1]}]}""");
        var checkout = Directory.CreateDirectory(Path.Combine(dir.Path, "repo", "tests", "bin")).FullName;

        // The search starts in repo/tests/bin and has to climb three levels to reach the folder
        // that holds shared/realpages.
        var manifest = RealPageSet.FindBeside(checkout);

        Assert.Equal(Path.Combine(set, "manifest.json"), manifest);
        var c = Assert.Single(RealPageSet.Load(manifest!).Cases);
        Assert.False(c.IsVideo);
        // The page is 60 wide and 40 high, so its far corner (60, 40) lands on (130, 85). Corners
        // use the full width and height, not the last pixel's index.
        Assert.Equal(new Quad(new Point2d(10, 5), new Point2d(130, 5), new Point2d(130, 85), new Point2d(10, 85)), c.StillTruth);
    }

    [Fact]
    public void Frames_are_scored_against_their_truth_only_where_the_page_is_in_view()
    {
        // A shift of 3 and 4 px moves each corner by exactly 5 px, the tolerance passed below, so
        // this frame shows that the limit itself still counts as within.
        var shifted = Shift(Centre, 3, 4);
        // Moved 500 px to the right, entirely outside the 100 px wide frame.
        var gone = Shift(Centre, 500, 0);
        var truths = new[] { Centre, Centre, Centre, gone };
        var answers = new[]
        {
            new PageAnswer(true, Centre, false),
            new PageAnswer(true, shifted, true),
            PageAnswer.None,
            new PageAnswer(true, gone, true),
        };
        var c = new RealPageCase("v", "t.png", "v.avi", true, null, truths, string.Empty);
        var frames = Enumerable.Range(0, 4).Select(_ => new Mat(100, 100, MatType.CV_8UC3, Scalar.All(0))).ToArray();
        using var finder = new ScriptedFinder(answers);

        var s = RealPageScorer.Score(c, frames, finder, tolerancePx: 5);

        // Frames 0, 1 and 3 are found, but 3 is out of view, leaving two found in view. That
        // answer is not a false found either, since this case expects its page.
        Assert.Equal((4, 3, 3, 2, 2, 0), (s.Frames, s.InView, s.Found, s.FoundInView, s.WithinTolerance, s.FalseFounds));
        Assert.Equal(5, s.MaxErrorPx, 6);
        // Matches the two answers whose last flag is true, frames 1 and 3.
        Assert.Equal(2, s.FollowMs.Count);
        foreach (var f in frames)
        {
            f.Dispose();
        }
    }

    [Fact]
    public void Any_found_on_a_negative_is_a_false_found()
    {
        // With no truth of either kind there is no frame in view, so the one found answer can only
        // count as false.
        var c = new RealPageCase("n", "t.png", "n.png", false, null, null, string.Empty);
        using var frame = new Mat(100, 100, MatType.CV_8UC3, Scalar.All(0));
        using var finder = new ScriptedFinder([new PageAnswer(true, Centre, false)]);

        var s = RealPageScorer.Score(c, [frame], finder, tolerancePx: 1.5);

        Assert.Equal((1, 0), (s.FalseFounds, s.InView));
    }

    private static Quad Shift(Quad q, double dx, double dy) => new(
        new Point2d(q.TopLeft.X + dx, q.TopLeft.Y + dy), new Point2d(q.TopRight.X + dx, q.TopRight.Y + dy),
        new Point2d(q.BottomRight.X + dx, q.BottomRight.Y + dy), new Point2d(q.BottomLeft.X + dx, q.BottomLeft.Y + dy));

    /// <summary>
    /// Ignores the frame and hands out the answers in order. Asking for more answers than were
    /// given throws, so a test needs one per frame.
    /// </summary>
    private sealed class ScriptedFinder(PageAnswer[] answers) : IPageFinder
    {
        private int next;

        /// <summary>
        /// Rewinds to the first answer, so a reset before the first frame does no harm, but one
        /// midway would replay the script.
        /// </summary>
        public void Reset() => next = 0;

        public PageAnswer Find(Mat frame) => answers[next++];

        public void Dispose()
        {
        }
    }
}
