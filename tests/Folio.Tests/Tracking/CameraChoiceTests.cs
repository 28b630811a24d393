/*
 * Covers the way from the --camera option to a running feed: parsing the text into a CameraChoice,
 * opening that choice, and what is left when opening fails. A camera that does not open is
 * replaced by the desk camera, while a target database that cannot be read leaves the scene with
 * no feed at all. In both cases the engine goes on and the log has one line about it. The feed
 * tests use a headless host, so no window is needed.
 */
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;

namespace Folio.Tests.Tracking;

/// <summary>Choosing the AR camera on the command line, and what happens when it cannot be used.</summary>
public sealed class CameraChoiceTests
{
    private static readonly string[] Scenes = ["home"];

    /// <summary>
    /// Without the option the choice stays null, which is distinct from asking for the desk. "desk"
    /// is matched in any case, a text of digits is a webcam number and other text is a file name;
    /// "-1" therefore counts as a file, because of its minus sign.
    /// </summary>
    public static TheoryData<string[], CameraChoice?> Choices => new()
    {
        { [], null },
        { ["--camera", "desk"], CameraChoice.Desk },
        { ["--camera", "DESK"], CameraChoice.Desk },
        { ["--camera", "0"], CameraChoice.Webcam(0) },
        { ["--camera", "12"], CameraChoice.Webcam(12) },
        { ["--camera", "page.mp4"], CameraChoice.VideoFile("page.mp4") },
        { ["--camera", "videos/desk 2.avi"], CameraChoice.VideoFile("videos/desk 2.avi") },
        { ["--camera", "-1"], CameraChoice.VideoFile("-1") },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_camera_option_reads_desk_a_webcam_number_or_a_video_file(string[] args, CameraChoice? expected)
    {
        var outcome = CommandLine.Parse(args, Scenes);
        Assert.Null(outcome.Error);
        Assert.Equal(expected, outcome.Camera);
    }

    /// <summary>
    /// 99999999999 is all digits, so it is meant as a webcam, but it exceeds the largest int,
    /// 2147483647. It must be an error and not fall through to a file name.
    /// </summary>
    [Theory]
    [InlineData("", "folio: --camera: the camera must be desk, a webcam number or a video file, not an empty value")]
    [InlineData("99999999999", "folio: --camera: webcam number 99999999999 is too large")]
    public void A_camera_that_cannot_be_meant_is_a_command_line_error(string value, string expected)
    {
        var outcome = CommandLine.Parse(["--camera", value], Scenes);
        Assert.Null(outcome.Options);
        Assert.Equal(expected, outcome.Error);
    }

    /// <summary>
    /// The message gives the full path, so the expected text is worked out from the current
    /// directory. Webcam 57 relies on no machine having that many cameras.
    /// </summary>
    public static TheoryData<CameraChoice, string> Unusable => new()
    {
        { CameraChoice.VideoFile("no such page.mp4"), $"video '{Path.GetFullPath("no such page.mp4")}': file not found; using the desk camera instead" },
        { CameraChoice.Webcam(57), "webcam 57: did not open (no such camera, or it is in use); using the desk camera instead" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_camera_that_does_not_open_gives_one_line_and_the_desk_is_used(CameraChoice choice, string line)
    {
        var database = TargetDatabase.Load(Path.Combine(Repository.Content, "targets", "targets.json"));
        using var host = new HeadlessHost(new CodeSceneSource());
        using var feed = VisionTrackingFeed.Open(choice, database, host.Engine);
        // Compares the whole log, so any further line would fail the test.
        Assert.Equal([line], host.Engine.Log.Recent);
        Assert.Equal("desk", feed.CameraName);
        Assert.False(feed.IsRealCamera);
        Assert.NotNull(feed.Desk);
        // The desk camera has one page for each target in the database.
        Assert.Equal(database.Targets.Count, feed.Desk.Pages.Count);
        Assert.Equal(DeskCameraControls.Help, feed.ControlsHelp);
    }

    [Fact]
    public void A_bad_target_database_gives_one_line_and_the_scene_runs_without_a_camera()
    {
        // The folder stays empty, so targets/targets.json is missing from it.
        var content = Directory.CreateTempSubdirectory("folio-no-targets").FullName;
        try
        {
            using var host = new HeadlessHost(new CodeSceneSource());
            // Has to be set before the first step, since the feed is made through it once the
            // scene's tracking camera runs.
            host.Engine.Tracking.FeedFactory = TrackingFeeds.Factory(host.Engine, content, () => CameraChoice.Desk);
            var scene = host.Scenes.CreateScene("ar");
            scene.CreateObject("ARCamera").AddComponent<TrackingCamera>();
            scene.CreateObject("page").AddComponent(new ImageTarget { TargetName = "volcano" });
            host.Step(3);

            var database = Path.Combine(content, "targets", "targets.json");
            // Three frames have run, so a single match also shows that the failure is not logged
            // again in each frame.
            Assert.Single(host.Engine.Log.Recent, l => l.Contains(database, StringComparison.Ordinal) && l.Contains("file not found", StringComparison.Ordinal));
            // Tracking counts as running even without a feed, so callers must check Feed and
            // CameraImage for null.
            Assert.True(host.Engine.Tracking.IsRunning);
            Assert.Null(host.Engine.Tracking.Feed);
            Assert.Null(host.Engine.Tracking.CameraImage);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(content, recursive: true);
        }
    }
}
