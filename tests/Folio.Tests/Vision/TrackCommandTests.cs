/*
 * Runs the track command in-process through TrackCommand.Run, with string writers in place of the
 * console, and checks the exit code and the text it prints. The error cases feed it missing or
 * unreadable files and bad options. The find tests render a desk photo or a short video with a
 * known page pose, write it to a temporary directory and compare the JSON output with what was
 * rendered. The rate test compares the verdicts for a detailed page and a nearly blank one.
 */
using System.Text.Json;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Rendering;
using Folio.Track;
using OpenCvSharp;

namespace Folio.Tests.Vision;

public class TrackCommandTests
{
    private static readonly string Page = Path.Combine(VisionFixture.ContentDir, "breathing_lungs.png");

    /// <summary>
    /// The temporary directory does not exist when this static data is built, so paths carry the
    /// placeholders {dir} and {page}, which the test fills in later. Bad files and an out-of-range
    /// width expect exit code 2; leaving out --target expects 1.
    /// </summary>
    public static TheoryData<string, string[], int, string> ErrorCases => new()
    {
        { "rate: missing image", ["rate", "{dir}/none.png"], 2, "image '{dir}/none.png' not found" },
        { "rate: not an image", ["rate", "{dir}/junk.png"], 2, "'{dir}/junk.png' could not be read as an image" },
        { "find: missing target", ["find", "--target", "{dir}/none.png", "{dir}/frame.png"], 2, "target image '{dir}/none.png' not found" },
        { "find: unreadable target", ["find", "--target", "{dir}/junk.png", "{dir}/frame.png"], 2, "could not be read as an image" },
        { "find: missing input", ["find", "--target", "{page}", "{dir}/none.png"], 2, "input '{dir}/none.png' not found" },
        { "find: unreadable input", ["find", "--target", "{page}", "{dir}/junk.png"], 2, "could not be read as an image or a video" },
        { "find: silly width", ["find", "--target", "{page}", "--width", "-1", "{dir}/frame.png"], 2, "width -1 m is not between" },
        { "find: no target option", ["find", "{dir}/frame.png"], 1, "--target" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Bad_files_and_arguments_give_one_clear_line_and_an_exit_code(string what, string[] args, int exitCode, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("junk.png"), "this is not an image");
        // Plain text under an image name, so it cannot be decoded. The cases that pass it expect a
        // complaint about the target or the width, which holds only while those are checked before
        // the input is read.
        File.WriteAllText(dir.File("frame.png"), "placeholder");
        // Applied to the arguments and to the expected message alike, so that both name the same
        // real path.
        string Fill(string s) => s.Replace("{dir}", dir.Path, StringComparison.Ordinal).Replace("{page}", Page, StringComparison.Ordinal);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = TrackCommand.Run(args.Select(Fill).ToArray(), stdout, stderr);

        Assert.True(code == exitCode, $"{what}: exit {code}, stderr: {stderr}");
        var err = stderr.ToString().Trim();
        Assert.Contains(Fill(message), err, StringComparison.Ordinal);
        // The single-line rule and the empty stdout are required for exit code 2 alone. The case
        // with code 1 needs no more than a mention of --target somewhere in stderr.
        if (exitCode == 2)
        {
            Assert.Single(err.Split('\n'));
            Assert.Empty(stdout.ToString());
        }
    }

    [Fact]
    public void Find_reports_the_page_corners_in_a_rendered_desk_photo()
    {
        using var dir = new TempDir();
        using var page = Cv2.ImRead(Page, ImreadModes.Color);
        using var renderer = new DeskRenderer(page, 0.297, 0.21);
        using var frame = new Mat();
        var truth = renderer.Render(new DeskShot { Pose = PagePose.Facing(0.45, 25, 12), Camera = DeskScenarios.Camera, Seed = 5 }, frame);
        Cv2.ImWrite(dir.File("desk.png"), frame);
        var stdout = new StringWriter();

        var code = TrackCommand.Run(["find", "--target", Page, dir.File("desk.png")], stdout, new StringWriter());

        Assert.Equal(0, code);
        // One still image must give one line of output; Trim drops the final line break, which
        // would otherwise count as a second, empty entry.
        var line = Assert.Single(stdout.ToString().Trim().Split('\n'));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.True(root.GetProperty("found").GetBoolean());
        var corners = root.GetProperty("corners").EnumerateArray().Select(c => new Point2d(c[0].GetDouble(), c[1].GetDouble())).ToArray();
        // The Quad takes top-left, top-right, bottom-right, bottom-left, so the JSON has to list
        // the corners in that order for the distance to the rendered truth to be small.
        var found = new Quad(corners[0], corners[1], corners[2], corners[3]);
        Assert.True(found.RmsDistance(truth.Corners) < 1.5, $"corner error {found.RmsDistance(truth.Corners):F2}");
        // A homography is a 3 × 3 matrix, here flattened to nine numbers.
        Assert.Equal(9, root.GetProperty("homography").GetArrayLength());
        Assert.True(root.GetProperty("ms").GetDouble() > 0);
    }

    [Fact]
    public void Find_prints_one_line_per_video_frame()
    {
        using var dir = new TempDir();
        using var page = Cv2.ImRead(Page, ImreadModes.Color);
        using var renderer = new DeskRenderer(page, 0.297, 0.21);
        using var frame = new Mat();
        var video = dir.File("clip.avi");
        // The writer gets a block of its own because the video file is completed when the writer
        // is disposed, and that has to happen before the command opens it.
        using (var writer = new VideoWriter(video, FourCC.MJPG, 10, new Size(640, 480)))
        {
            Assert.True(writer.IsOpened(), "this OpenCV build cannot write MJPG video");
            for (var i = 0; i < 5; i++)
            {
                renderer.Render(new DeskShot { Pose = PagePose.Facing(0.45, 15, 2 * i), Camera = DeskScenarios.Camera, Seed = i }, frame);
                writer.Write(frame);
            }
        }
        var stdout = new StringWriter();

        Assert.Equal(0, TrackCommand.Run(["find", "--target", Page, video], stdout, new StringWriter()));

        var lines = stdout.ToString().Trim().Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Contains("\"found\":true", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Rate_tells_a_detailed_page_from_a_plain_one()
    {
        using var dir = new TempDir();
        // 840 rows by 1188 columns is 210 by 297 mm at 4 pixels per mm, the same shape as the desk
        // page. A single outlined rectangle leaves little detail to track.
        using (var plain = new Mat(840, 1188, MatType.CV_8UC3, Scalar.White))
        {
            Cv2.Rectangle(plain, new Rect(100, 100, 300, 200), Scalar.Black, 8);
            Cv2.ImWrite(dir.File("plain.png"), plain);
        }
        var good = new StringWriter();
        var poor = new StringWriter();

        Assert.Equal(0, TrackCommand.Run(["rate", Page], good, new StringWriter()));
        // A poor verdict is still a successful run, hence exit code 0 here too.
        Assert.Equal(0, TrackCommand.Run(["rate", dir.File("plain.png")], poor, new StringWriter()));

        Assert.Contains("verdict: good", good.ToString(), StringComparison.Ordinal);
        Assert.Contains("verdict: poor", poor.ToString(), StringComparison.Ordinal);
    }
}
