/*
 * Renders desk scenes with a known page pose and checks the tracker's answer against the true
 * corners the renderer returns. One fixture, with its tracker, renderers and camera, serves the
 * whole class, and the tracker carries state from one frame to the next. Tests that feed it frames
 * themselves therefore call Reset first, then render and Process in turn; single-shot tests go
 * through DetectFresh. A target's index in the database also selects its renderer. Fixed seeds
 * keep the scenes the same from run to run.
 */
using Folio.Platform.Vision;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Tests.Vision;

public class PlanarTrackerTests(VisionFixture fx) : IClassFixture<VisionFixture>
{
    /// <summary>
    /// Limit on the RmsDistance between reported and true corners, in pixels of the rendered frame.
    /// It bounds a combined figure, not each corner separately.
    /// </summary>
    private const double MaxCornerErrorPx = 1.5;

    public static TheoryData<string, double, double, double, double, double> Poses => new()
    {
        // target, distance m, tilt°, roll°, yaw°, offset x m
        { "breathing_lungs", 0.42, 0, 0, 0, 0 },
        { "breathing_lungs", 0.35, 35, -20, 10, 0.02 },
        { "breathing_lungs", 0.8, 20, 160, -5, -0.05 },
        { "volcano", 0.45, 10, 90, 0, 0 },
        { "volcano", 0.6, 45, 30, 15, 0.03 },
        { "water_cycle_page", 0.4, 25, -60, -10, -0.02 },
        { "water_cycle_page", 0.9, 5, 10, 0, 0.08 },
    };

    /// <summary>
    /// Covers the first sighting of a page, so the mode must be Detected. Corners are checked in
    /// pixels and the pose separately in metres and degrees, because a good outline alone does not
    /// prove that the recovered depth and rotation are right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Page_is_found_with_sub_pixel_corners_and_the_right_pose(string target, double distance, double tilt, double roll, double yaw, double ox)
    {
        var t = fx.Index(target);
        var pose = PagePose.Facing(distance, tilt, roll, yaw, ox);
        var (result, truth) = fx.DetectFresh(t, new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 7 });

        Assert.True(result.Found);
        Assert.Equal(target, result.TargetName);
        Assert.Equal(TrackingMode.Detected, result.Mode);
        var error = result.Corners.RmsDistance(truth.Corners);
        Assert.True(error < MaxCornerErrorPx, $"corner error {error:F2} px");

        // Position tolerances grow with distance: at 0.42 m the page may be off by 4.2 mm sideways
        // and 8.4 mm in depth, at 0.9 m by 9 mm and 18 mm. Depth gets twice the allowance of the
        // other two axes.
        Assert.Equal(pose.Tx, result.Pose.Tx, 0.01 * distance);
        Assert.Equal(pose.Ty, result.Pose.Ty, 0.01 * distance);
        Assert.Equal(pose.Tz, result.Pose.Tz, 0.02 * distance);
        Assert.True(AngleBetween(pose.Rotation, result.Pose.Rotation) < 1.5, $"rotation off by {AngleBetween(pose.Rotation, result.Pose.Rotation):F2}°");
    }

    [Fact]
    public void Moving_page_is_tracked_frame_to_frame_with_small_error()
    {
        var t = fx.Index("volcano");
        fx.Tracker.Reset();
        using var frame = new Mat();
        var errors = new List<double>();
        var modes = new List<TrackingMode>();
        // Distance, tilt, roll and offset all drift a little per frame. By the last frame, i = 29,
        // they have reached 0.566 m, 34.5°, 48.5° and 0.057 m.
        for (var i = 0; i < 30; i++)
        {
            var pose = PagePose.Facing(0.45 + (0.004 * i), 20 + (0.5 * i), 5 + (1.5 * i), 0, -0.03 + (0.003 * i));
            var truth = fx.Renderers[t].Render(new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 100 + i, MotionBlurPx = 2, MotionBlurAngleDeg = 10 }, frame);
            var r = fx.Tracker.Process(frame);
            Assert.True(r.Found, $"lost at frame {i}");
            errors.Add(r.Corners.RmsDistance(truth.Corners));
            modes.Add(r.Mode);
        }
        Assert.Equal(TrackingMode.Detected, modes[0]);
        // Being found is not enough here: a page lost and detected again within one frame would
        // still report Found, but its mode would be Detected and fail this check.
        Assert.All(modes.Skip(1), m => Assert.Equal(TrackingMode.Tracked, m));
        Assert.True(errors.Max() < MaxCornerErrorPx, $"worst tracking error {errors.Max():F2} px");
    }

    [Fact]
    public void Each_page_is_told_apart_from_the_others()
    {
        for (var t = 0; t < fx.Database.Targets.Count; t++)
        {
            // The index picks the page to render and is also the expected answer; the roll differs
            // per page, 0°, 40° and 80° for the first three.
            var (result, _) = fx.DetectFresh(t, new DeskShot { Pose = PagePose.Facing(0.5, 30, 40 * t), Camera = fx.Camera, Seed = t });
            Assert.Equal(t, result.TargetIndex);
        }
    }

    public static TheoryData<string, string> Impostors => new()
    {
        { "breathing_lungs", "altered" },
        { "volcano", "altered" },
        { "water_cycle_page", "altered" },
        { "breathing_lungs", "mirrored" },
        { "water_cycle_page", "mirrored" },
    };

    [Theory]
    [MemberData(nameof(Impostors))]
    public void Look_alike_page_is_not_found(string target, string kind)
    {
        // Only "altered" loads a separate look-alike image. Any other kind loads the genuine page,
        // which becomes an impostor through the flip below.
        using var page = Cv2.ImRead(Path.Combine(VisionFixture.ContentDir, kind == "altered" ? $"lookalikes/{target}_altered.png" : $"{target}.png"), ImreadModes.Color);
        if (kind == "mirrored")
        {
            // FlipMode.Y swaps left and right, in place, so the page keeps its detail but with
            // reversed handedness, which no rotation on the desk can produce.
            Cv2.Flip(page, page, FlipMode.Y);
        }
        using var renderer = new DeskRenderer(page, 0.297, 0.21, deskSeed: 9);
        using var frame = new Mat();
        var found = new List<string>();
        foreach (var (d, tilt, roll) in new[] { (0.42, 10.0, 0.0), (0.35, 30.0, 20.0), (0.6, 0.0, -30.0) })
        {
            renderer.Render(new DeskShot { Pose = PagePose.Facing(d, tilt, roll), Camera = fx.Camera, Seed = 3 }, frame);
            // Without this, state from the previous pose could influence the next one; each pose
            // has to be rejected from a fresh start.
            fx.Tracker.Reset();
            var r = fx.Tracker.Process(frame);
            if (r.Found)
            {
                // Finding any target counts, not just the imitated one. Hits are collected so that
                // a failure lists every pose that fooled the tracker.
                found.Add($"{r.TargetName} at d={d} tilt={tilt}");
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void Bare_desk_finds_nothing()
    {
        for (var seed = 0; seed < 4; seed++)
        {
            // ShowPage = false leaves the page out, so the index only selects whose renderer draws
            // the desk. The modulo gives 0, 1, 2, 0 and needs at least three targets in the
            // database.
            var (r, _) = fx.DetectFresh(seed % 3, new DeskShot { Pose = PagePose.Facing(0.5, 20 * seed, 30), Camera = fx.Camera, Seed = seed, ShowPage = false });
            Assert.False(r.Found);
        }
    }

    [Fact]
    public void Page_leaving_the_view_is_lost_and_found_again_when_it_returns()
    {
        var t = fx.Index("breathing_lungs");
        fx.Tracker.Reset();
        using var frame = new Mat();
        var frames = new List<(double Visible, bool Found)>();
        // Slides right by 1.5 cm a frame until the page is out of view, then jumps back.
        for (var i = 0; i < 40; i++)
        {
            // Frame 31 has the largest offset, 0.465 m; frames 32 to 39 are back at the centre.
            var x = i < 32 ? 0.015 * i : 0;
            var truth = fx.Renderers[t].Render(new DeskShot { Pose = PagePose.Facing(0.45, 15, 0, 0, x), Camera = fx.Camera, Seed = i }, frame);
            frames.Add((truth.VisibleFraction(frame.Width, frame.Height), fx.Tracker.Process(frame).Found));
        }
        // Nothing is asserted between 2 % and 60 % visibility, where either answer is accepted.
        Assert.All(frames.Take(32).Where(f => f.Visible > 0.6), f => Assert.True(f.Found, $"found while {f.Visible:P0} is in view"));
        // Proves that the slide really takes the page out of view. Otherwise the next check would
        // run over an empty sequence and pass without testing anything.
        Assert.Contains(frames.Take(32), f => f.Visible < 0.02);
        Assert.All(frames.Take(32).Where(f => f.Visible < 0.02), f => Assert.False(f.Found, "lost once the page has left the view"));
        // Skips 33 rather than 32, so the first frame after the jump may still miss; the remaining
        // seven must all be found.
        Assert.True(frames.Skip(33).All(f => f.Found), "found again on return");
    }

    [Theory]
    [InlineData(0.6, true)]
    [InlineData(0.92, false)]
    public void Covered_page_is_kept_while_enough_shows_and_lost_when_mostly_covered(double coveredFraction, bool expectFound)
    {
        using var frame = new Mat();
        var pose = PagePose.Facing(0.42, 15, 5);
        var t = StartFollowing("water_cycle_page", pose, frame);

        // The cover spans the full height from the left edge. On the 297 mm page, 0.6 hides 178.2
        // mm and leaves 118.8 mm, while 0.92 leaves only about 24 mm.
        var cover = new[] { new Occluder(0, 0, 297 * coveredFraction, 210) };
        var last = false;
        // Only the eighth answer counts, which gives the tracker some frames to let go of a page
        // it was already following.
        for (var i = 0; i < 8; i++)
        {
            fx.Renderers[t].Render(new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 2 + i, Occluders = cover }, frame);
            last = fx.Tracker.Process(frame).Found;
        }
        Assert.Equal(expectFound, last);
        // The same cover is tried without a history of following, so both ways of finding the page
        // must agree on the outcome.
        var (fresh, _) = fx.DetectFresh(t, new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 20, Occluders = cover });
        Assert.Equal(expectFound, fresh.Found);
    }

    [Fact]
    public void Followed_page_is_kept_while_a_patterned_object_lies_on_it()
    {
        using var frame = new Mat();
        var t = StartFollowing("volcano", PagePose.Facing(0.42, 20, 10), frame);

        // A dotted box over a third of the page: detail that differs, where a plain patch would only hide.
        var box = new[] { new Occluder(90, 50, 120, 90, Textured: true) };
        var lost = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            var shot = new DeskShot { Pose = PagePose.Facing(0.42 + (0.002 * i), 20, 10 + (0.3 * i)), Camera = fx.Camera, Seed = 2 + i, Occluders = box };
            var truth = fx.Renderers[t].Render(shot, frame);
            var r = fx.Tracker.Process(frame);
            // A page that is still reported but has been dragged off its true corners by the
            // object counts as lost too.
            if (!r.Found || r.Corners.RmsDistance(truth.Corners) > MaxCornerErrorPx)
            {
                lost.Add(i);
            }
        }
        Assert.Empty(lost);
    }

    /// <summary>
    /// Following a page allocates nothing: flow-only frames, re-aligning and checking frames (every
    /// fifth) and a page moving fast enough to be smeared. Frames are rendered first; the fewest
    /// bytes of a few windows count, so a one-off growth inside the runtime does not fail it.
    /// </summary>
    [Fact]
    public void Following_a_page_allocates_nothing()
    {
        var t = fx.Index("volcano");
        const int window = 10;
        const int windows = 4;
        // Three warm-up frames plus four windows of ten, 43 in all. Rendering them beforehand
        // keeps the renderer's own allocations out of the measurement.
        var frames = new Mat[3 + (window * windows)];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new Mat();
            var pose = PagePose.Facing(0.45, 20, 5 + (0.4 * i), 0, -0.04 + (0.0025 * i));
            fx.Renderers[t].Render(new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 500 + i, MotionBlurPx = 2 }, frames[i]);
        }
        try
        {
            fx.Tracker.Reset();
            for (var i = 0; i < 3; i++)
            {
                Assert.True(fx.Tracker.Process(frames[i]).Found, $"not found at frame {i}");
            }
            var fewest = long.MaxValue;
            for (var w = 0; w < windows; w++)
            {
                // This counter covers managed allocations on the current thread only; native image
                // memory and work on other threads do not show up in it.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var followed = 0;
                for (var i = 0; i < window; i++)
                {
                    var r = fx.Tracker.Process(frames[3 + (w * window) + i]);
                    // Counted instead of asserted, because an assertion or its message could
                    // itself allocate inside the measured window. The total is checked after the
                    // counter has been read.
                    followed += r.Found && r.Mode == TrackingMode.Tracked ? 1 : 0;
                }
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
                // Guards the measurement: a window in which the page was lost or detected anew
                // would not be measuring the following path.
                Assert.Equal(window, followed);
            }
            Assert.Equal(0, fewest);
        }
        finally
        {
            foreach (var f in frames)
            {
                f.Dispose();
            }
        }
    }

    /// <summary>Shows the page uncovered once, so the tracker follows it from the next frame.</summary>
    private int StartFollowing(string name, PagePose pose, Mat frame)
    {
        var t = fx.Index(name);
        fx.Tracker.Reset();
        fx.Renderers[t].Render(new DeskShot { Pose = pose, Camera = fx.Camera, Seed = 1 }, frame);
        // Stops the test here if the page was never picked up, so a later loss cannot be mistaken
        // for a failed start.
        Assert.True(fx.Tracker.Process(frame).Found);
        return t;
    }

    /// <summary>
    /// Gives the angle in degrees of the single turn that leads from one rotation to the other.
    /// Both arguments must be pure rotations, since the transpose stands in for the inverse.
    /// </summary>
    private static double AngleBetween(Matrix3d a, Matrix3d b)
    {
        var r = new Matrix3d(a.M00, a.M10, a.M20, a.M01, a.M11, a.M21, a.M02, a.M12, a.M22) * b;
        // The trace of a rotation is 1 + 2·cos(angle): a trace of 2 gives 0.5 and so 60°. Rounding
        // can push equal rotations slightly above 1, where Acos returns NaN, hence the clamp.
        var c = Math.Clamp((r.M00 + r.M11 + r.M22 - 1) / 2, -1, 1);
        return Math.Acos(c) * 180 / Math.PI;
    }
}
