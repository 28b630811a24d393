/*
 * Checks that a printed page button reacts to a fingertip and ignores shadows and small pose
 * errors, using rendered desk shots. RunSequence renders a series of frames, lets the fixture's
 * tracker find the page in each and passes the tracked homography to a new detector, collecting
 * its events and pressed state. The other two tests skip the tracker and hand the detector a
 * homography derived from the rendered truth, or null for a lost page.
 */
using Folio.Platform.Vision;
using Folio.Platform.Vision.Buttons;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Tests.Vision;

public class VirtualButtonTests(VisionFixture fx) : IClassFixture<VisionFixture>
{
    public enum Cover
    {
        Nothing,
        Finger,
        Shadow,
    }

    [Theory]
    [InlineData("breathing_lungs")]
    [InlineData("volcano")]
    [InlineData("water_cycle_page")]
    public void Fingertip_presses_the_button_and_lifting_it_releases(string target)
    {
        var (events, pressedAt) = RunSequence(target, i => i is >= 6 and < 16 ? Cover.Finger : Cover.Nothing, 24, poseJitter: false);

        Assert.Equal([true, false], events.Select(e => e.Pressed));
        // Frame counts updates from 1, while the finger arrives at index 6, the seventh update.
        // The upper bound of 10 therefore means a press by index 9, the fourth covered frame; the
        // release is bounded in the same way after index 16.
        Assert.InRange(events[0].Frame - 6, 0, 4);
        Assert.InRange(events[1].Frame - 16, 0, 4);
        Assert.All(pressedAt.Take(6), p => Assert.False(p));
    }

    [Theory]
    [InlineData("breathing_lungs")]
    [InlineData("volcano")]
    [InlineData("water_cycle_page")]
    public void Soft_shadow_over_the_button_does_not_press_it(string target)
    {
        var (events, _) = RunSequence(target, _ => Cover.Shadow, 12, poseJitter: false);
        Assert.Empty(events);
    }

    [Fact]
    public void Small_pose_errors_do_not_press_the_button()
    {
        var t = fx.Index("breathing_lungs");
        using var detector = new VirtualButtonDetector(fx.Database.Targets[t]);
        using var frame = new Mat();
        var events = new VirtualButtonEvent[4];
        // The fixed seed makes the corner errors the same on each run.
        var rng = new Random(4);
        var count = 0;
        for (var i = 0; i < 20; i++)
        {
            var truth = fx.Renderers[t].Render(new DeskShot { Pose = PagePose.Facing(0.45, 20, 3), Camera = fx.Camera, Seed = i }, frame);
            // Corners off by up to 1.5 px in random directions, more than the tracker's error.
            var c = truth.Corners;
            Point2d J(Point2d p) => new(p.X + ((rng.NextDouble() * 3) - 1.5), p.Y + ((rng.NextDouble() * 3) - 1.5));
            var wrong = PoseEstimator.HomographyFromCorners(new Quad(J(c.TopLeft), J(c.TopRight), J(c.BottomRight), J(c.BottomLeft)), fx.Database.Targets[t].ImageWidthPx, fx.Database.Targets[t].ImageHeightPx);
            count += detector.Update(frame, wrong, events);
            // Coverage is checked on each frame as well as the event count, so a misaligned pose
            // that merely comes close to a press also fails.
            Assert.True(detector.Coverage(0) < 0.1, $"coverage {detector.Coverage(0):F2} at frame {i}");
        }
        Assert.Equal(0, count);
    }

    [Fact]
    public void Losing_the_page_releases_a_pressed_button()
    {
        var t = fx.Index("volcano");
        using var detector = new VirtualButtonDetector(fx.Database.Targets[t]);
        using var frame = new Mat();
        var events = new VirtualButtonEvent[4];
        var b = fx.Database.Targets[t].Buttons[0].PageRectMm(297, 210);
        // Four covered frames are enough for the press to be in force before the page is taken
        // away.
        for (var i = 0; i < 4; i++)
        {
            var truth = fx.Renderers[t].Render(new DeskShot { Pose = PagePose.Facing(0.45, 10, 0), Camera = fx.Camera, Seed = i, Finger = new Fingertip(b.X + (b.W / 2), b.Y + (b.H / 2)) }, frame);
            detector.Update(frame, truth.Homography, events);
        }
        Assert.True(detector.IsPressed(0));
        // A null homography stands for a lost page. The frame still shows the finger on the
        // button, so the release can come only from the loss; it is the fifth update, hence Frame
        // 5 in the expected event.
        Assert.Equal(1, detector.Update(frame, null, events));
        Assert.Equal(new VirtualButtonEvent("volcano", "vb_listen", false, 5), events[0]);
    }

    private (List<VirtualButtonEvent> Events, List<bool> Pressed) RunSequence(string target, Func<int, Cover> cover, int frames, bool poseJitter)
    {
        var t = fx.Index(target);
        var def = fx.Database.Targets[t];
        using var detector = new VirtualButtonDetector(def);
        using var frame = new Mat();
        var scratch = new VirtualButtonEvent[4];
        var events = new List<VirtualButtonEvent>();
        var pressed = new List<bool>();
        var b = def.Buttons[0].PageRectMm(def.WidthMm, def.HeightMm);
        double cx = b.X + (b.W / 2), cy = b.Y + (b.H / 2);
        // The tracker belongs to the fixture and is shared by the tests of this class, so what it
        // remembers of an earlier page must be cleared first.
        fx.Tracker.Reset();
        for (var i = 0; i < frames; i++)
        {
            var c = cover(i);
            var shot = new DeskShot
            {
                Pose = PagePose.Facing(0.45, 15 + (poseJitter ? i % 3 : 0), 4),
                Camera = fx.Camera,
                Seed = 50 + i,
                Finger = c == Cover.Finger ? new Fingertip(cx, cy - 8, 20) : null,
                Shadow = c == Cover.Shadow ? new SoftShadow(cx, cy, 30, 0.5) : null,
            };
            fx.Renderers[t].Render(shot, frame);
            var r = fx.Tracker.Process(frame);
            // Losing the page releases a pressed button by itself, so a tracking failure has to
            // stop the test here rather than pass for a lifted finger.
            Assert.True(r.Found, $"page lost at frame {i}");
            var n = detector.Update(frame, r.Homography, scratch);
            // The scratch array is reused for each frame and just its first n entries belong to
            // this update, so they are copied out at once.
            events.AddRange(scratch.Take(n));
            pressed.Add(detector.IsPressed(0));
        }
        return (events, pressed);
    }
}
