/*
 * Covers the way from a camera to tracking results: how sources that can't be opened report it,
 * how the simulated desk camera renders a page, and how the worker processes frames. The worker
 * tests submit frames and wait with a timeout until the worker's counters or results show that it
 * has caught up. Snapshots and events are then taken from it by polling.
 */
using Folio.Platform.Vision;
using Folio.Platform.Vision.Buttons;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Tests.Vision;

public class CameraAndWorkerTests
{
    private static TargetDatabase Db() => TargetDatabase.Load(Path.Combine(VisionFixture.ContentDir, "targets.json"));

    [Fact]
    public void Webcam_that_does_not_exist_names_itself_in_the_error()
    {
        // Relies on the machine having no camera at index 57.
        var e = Assert.Throws<CameraOpenException>(() => new WebcamSource(57));
        Assert.Equal("webcam 57", e.Camera);
        Assert.StartsWith("webcam 57: did not open", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.avi", "file not found")]
    [InlineData("junk.avi", "could not be opened: it is damaged, cut short, or not a video file the decoder can read")]
    public void Video_file_that_cannot_be_played_is_named(string file, string problem)
    {
        using var dir = new TempDir();
        // Plain text under a video name, so the file exists but can't be decoded. The "missing"
        // case never touches it.
        File.WriteAllText(dir.File("junk.avi"), "not a video");
        var e = Assert.Throws<CameraOpenException>(() => new VideoFileSource(dir.File(file)));
        Assert.Equal($"video '{dir.File(file)}': {problem}", e.Message);
    }

    [Fact]
    public void Desk_source_renders_the_page_where_its_pose_puts_it()
    {
        var db = Db();
        using var source = new DeskCameraSource(db.Targets[0]);
        using var frame = new Mat();
        source.Pose = PagePose.Facing(0.5, 0);
        Assert.True(source.TryRead(frame));
        var centred = source.LastTruth.Corners;
        // The same pose but for the last argument, a shift of 0.05 to the right, so the change in
        // the corners comes from that alone.
        source.Pose = PagePose.Facing(0.5, 0, 0, 0, 0.05);
        Assert.True(source.TryRead(frame));
        Assert.Equal((640, 480), (frame.Width, frame.Height));
        Assert.True(source.LastTruth.Corners.TopLeft.X > centred.TopLeft.X + 30, "moving the page right moves it right in the image");
    }

    [Fact]
    public void Worker_publishes_found_state_filtered_corners_and_button_events()
    {
        var db = Db();
        var camera = DeskScenarios.Camera;
        var target = db.Targets[1];
        var tracker = new PlanarTracker(db, camera);
        var buttons = db.Targets.Select(t => (VirtualButtonDetector?)new VirtualButtonDetector(t)).ToArray();
        using var worker = new TrackingWorker(tracker, buttons);
        using var source = new DeskCameraSource(target, camera) { Pose = PagePose.Facing(0.45, 15, 3) };
        using var frame = new Mat();
        var b = target.Buttons[0].PageRectMm(target.WidthMm, target.HeightMm);
        var stateEvents = new List<TrackingStateEvent>();
        var buttonEvents = new List<VirtualButtonEvent>();
        TrackingSnapshot? last = null;
        for (var i = 0; i < 30; i++)
        {
            // The finger rests on the button in frames 12 to 21, 8 mm up the page from its centre,
            // and is then lifted. The eight frames left give the detector time to report the
            // release.
            source.Finger = i is >= 12 and < 22 ? new Fingertip(b.X + (b.W / 2), b.Y + (b.H / 2) - 8) : null;
            source.TryRead(frame);
            worker.Submit(frame, i / 30.0);
            // One frame at a time so every frame is processed (the worker would otherwise skip to the newest).
            Assert.True(SpinWait.SpinUntil(() => worker.FramesProcessed == i + 1, TimeSpan.FromSeconds(20)), "worker stalled");
            if (worker.TryTakeResults(out var snapshot))
            {
                last = snapshot;
                // Frame numbers start at 1 with the first frame submitted, hence i + 1.
                Assert.Equal(i + 1, snapshot.FrameNumber);
            }
            // Events queue up apart from the snapshots, so the queue is emptied after each frame
            // to collect them in order.
            while (worker.TryDequeueStateEvent(out var se))
            {
                stateEvents.Add(se);
            }
            while (worker.TryDequeueButtonEvent(out var be))
            {
                buttonEvents.Add(be);
            }
        }

        // One state event in thirty frames: the page is found once, and the finger covering part
        // of it doesn't cause a loss.
        Assert.Equal([new TrackingStateEvent("volcano", true, 2)], stateEvents);
        Assert.Equal(["vb_listen down", "vb_listen up"], buttonEvents.Select(e => $"{e.Button} {(e.Pressed ? "down" : "up")}"));
        Assert.NotNull(last);
        Assert.True(last.Found);
        Assert.Equal(1, last.TargetIndex);
        // The snapshot's corners are smoothed, yet with a page at rest they must lie within 1.5 px
        // of the rendered truth.
        Assert.True(last.Corners.RmsDistance(source.LastTruth.Corners) < 1.5);
        Assert.Equal(0.45, last.Pose.Tz, 0.01);
        Assert.Equal((640, 480), (last.Frame.Width, last.Frame.Height));
        Assert.False(worker.TryTakeResults(out _), "nothing new after the last frame was taken");
        foreach (var d in buttons)
        {
            d?.Dispose();
        }
        tracker.Dispose();
    }

    [Fact]
    public void Worker_drops_stale_frames_and_works_on_the_newest()
    {
        var db = Db();
        using var tracker = new PlanarTracker(db, DeskScenarios.Camera);
        using var worker = new TrackingWorker(tracker);
        using var source = new DeskCameraSource(db.Targets[2]);
        using var frame = new Mat();
        source.TryRead(frame);
        // Submitted without waiting, so the worker is overtaken. The picture is the same
        // throughout, and only the frame number tells the submissions apart.
        for (var i = 0; i < 40; i++)
        {
            worker.Submit(frame, i / 30.0);
        }
        // Each successful take uses up a result, so older ones are thrown away here until number
        // 40 arrives.
        Assert.True(SpinWait.SpinUntil(() => worker.TryTakeResults(out var s) && s.FrameNumber == 40, TimeSpan.FromSeconds(20)), "the newest frame was processed");
        Assert.Equal(40, worker.FramesSubmitted);
        Assert.True(worker.FramesDropped > 0);
        // A submitted frame counts as either processed or dropped, so the two add up to 40 once
        // the newest is done.
        Assert.Equal(40, worker.FramesProcessed + worker.FramesDropped);
    }
}
