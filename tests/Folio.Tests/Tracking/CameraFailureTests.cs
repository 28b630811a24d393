/*
 * Checks how the camera thread ends, once through an error and once through a close. In the first
 * class a wrapper around the desk camera throws on demand, and the exception has to travel through
 * the feed to the engine as a lost page and a log line. In the second, two events hold the model
 * build inside CameraCapture, so the test decides what the thread is doing when Dispose arrives.
 */
using Folio.Platform;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;
using Folio.platform;
using Folio.scenes;
using OpenCvSharp;

namespace Folio.Tests.Tracking;

/// <summary>A camera that fails while a page is followed (a webcam pulled out, say).</summary>
public sealed class CameraFailureTests : IDisposable
{
    private readonly TargetDatabase database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));
    private readonly FailingCamera camera;
    private readonly VisionTrackingFeed feed;

    public CameraFailureTests()
    {
        camera = new FailingCamera(new DeskCameraSource(database.Targets));
        feed = new VisionTrackingFeed(camera, database, host.Engine);
        host.Engine.Tracking.FeedFactory = () => feed;
    }

    public void Dispose()
    {
        // The host goes first, so its engine has finished with the feed by the time the feed is
        // closed.
        host.Dispose();
        feed.Dispose();
    }

    [Fact]
    public void A_camera_that_stops_on_an_error_loses_the_page_it_showed_and_says_why()
    {
        var scene = host.Scenes.LoadScene(TrackingTestScene.Name)!;
        var target = scene.Find(database.Targets[0].Name)!.GetComponent<ImageTarget>()!;
        Assert.True(host.WaitUntil(() => target.IsTracked, TimeSpan.FromSeconds(60)), "page not found");

        // Set only once the page is tracked; earlier, the wait below for a page that is not
        // tracked could pass without any loss.
        camera.Fail = true;

        Assert.True(host.WaitUntil(() => !target.IsTracked, TimeSpan.FromSeconds(60)), "page still tracked on the last picture");
        Assert.Contains(host.Engine.Log.Recent, line => line.Contains("camera stopped: unplugged", StringComparison.Ordinal));
    }

    private sealed class FailingCamera(DeskCameraSource desk) : ICameraSource
    {
        /// <summary>
        /// Volatile because the test sets it while the feed's camera thread reads it in TryRead.
        /// </summary>
        public volatile bool Fail;

        public string Name => "failing";

        public CameraIntrinsics Intrinsics => desk.Intrinsics;

        public bool TryRead(Mat frame) => Fail ? throw new InvalidOperationException("unplugged") : desk.TryRead(frame);

        public void Dispose() => desk.Dispose();
    }
}

/// <summary>Closing the camera while its thread still builds the page models.</summary>
public sealed class CameraCloseTests
{
    [Fact]
    public async Task Closing_does_not_wait_for_the_page_models_and_the_thread_lets_the_camera_go_when_it_is_done()
    {
        var database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
        var camera = new ClosingCamera(new DeskCameraSource(database.Targets));
        using var building = new ManualResetEventSlim(false);
        using var finish = new ManualResetEventSlim(false);
        var cancel = TestContext.Current.CancellationToken;
        // The callback has to run away from the test thread: it blocks until finish is set, which
        // happens only after this constructor has returned.
        var capture = new CameraCapture(camera, s =>
        {
            building.Set();
            finish.Wait(cancel);
            return new TrackingPipeline(database, s.Intrinsics);
        }, null, new System.Collections.Concurrent.ConcurrentQueue<string>());
        Assert.True(building.Wait(TimeSpan.FromSeconds(30), cancel));

        // With the build held, a close that waited for it would never return.
        var closing = Task.Run(capture.Dispose, cancel);
        // WhenAny hands back whichever task ends first, so getting closing back means Dispose
        // returned within 30 seconds.
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30), cancel)));
        Assert.False(camera.Disposed);

        finish.Set();
        Assert.True(SpinWait.SpinUntil(() => camera.Disposed, TimeSpan.FromSeconds(30)), "the camera was never let go");
        // The close came during the build, so the thread has to end without reading a frame.
        Assert.Equal(0, camera.Reads);
    }

    private sealed class ClosingCamera(DeskCameraSource desk) : ICameraSource
    {
        public volatile bool Disposed;
        public int Reads;

        public string Name => "closing";

        public CameraIntrinsics Intrinsics => desk.Intrinsics;

        public bool TryRead(Mat frame)
        {
            Interlocked.Increment(ref Reads);
            return desk.TryRead(frame);
        }

        public void Dispose()
        {
            desk.Dispose();
            // Set last, so a test that sees it knows the desk camera is already closed.
            Disposed = true;
        }
    }
}
