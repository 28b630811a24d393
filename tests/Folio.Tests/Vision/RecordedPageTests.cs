using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Evaluation;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using OpenCvSharp;

namespace Folio.Tests.Vision;

/// <summary>
/// One of our printed pages in real camera footage, played through the video-file camera the app
/// opens for <c>--camera FILE</c>. The recording is made here from the real sequence of the set
/// beside the checkout: in every frame our page replaces the printed page there, placed by that
/// frame's true corners, blurred like the camera, lit by the frame's own light (its low-pass ratio
/// to the page it replaces) and carrying the frame's own noise; where the cube standing on the page
/// hides it (the frame differs strongly from the page it shows) the frame is kept.
/// </summary>
public class RecordedPageTests(VisionFixture fx) : IClassFixture<VisionFixture>
{
    private const string Sequence = "visp_cube_A";
    private const string Page = "volcano";

    [Fact]
    public void Our_page_composited_into_real_footage_is_followed_through_the_video_camera()
    {
        var manifest = RealPageSet.FindBeside(AppContext.BaseDirectory);
        if (manifest is null)
        {
            Assert.Skip($"the real camera set (shared/realpages beside the checkout, above {AppContext.BaseDirectory}) is not there");
        }
        var c = RealPageSet.Load(manifest).Cases.Single(x => x.Id == Sequence);
        using var dir = new TempDir();
        var video = dir.File("recording.avi");
        var truths = Composite(c, fx.Database.Targets[fx.Index(Page)], video);

        Assert.True(CameraChoice.TryParse(video, out var choice, out _));
        Assert.Equal(CameraKind.VideoFile, choice.Kind);
        using var camera = new VideoFileSource(choice.VideoPath);
        using var tracker = new PlanarTracker(fx.Database, camera.Intrinsics);
        var state = new TrackingStateFilter();
        using var frame = new Mat();
        int inView = 0, standing = 0, i = 0;
        var misses = new List<string>();
        while (i < truths.Length && camera.TryRead(frame))
        {
            var r = tracker.Process(frame);
            state.Update(r.Found ? r.TargetIndex : -1);
            var visible = RealPageScorer.VisibleShare(truths[i], frame.Width, frame.Height) >= RealPageScore.InViewShare;
            if (visible)
            {
                inView++;
                var onPage = state.IsFound && r.Found && r.TargetName == Page && RealPageScorer.MaxCornerDistance(r.Corners, truths[i]) <= 5;
                standing += onPage ? 1 : 0;
                if (!onPage)
                {
                    misses.Add($"{i}:{(r.Found ? $"{r.TargetName} {RealPageScorer.MaxCornerDistance(r.Corners, truths[i]):F1}px" : "not found")}");
                }
            }
            i++;
        }

        Assert.Equal(truths.Length, i);
        Assert.True(inView > 0.9 * truths.Length, $"{inView} of {truths.Length} frames show the page");
        Assert.True(standing >= 0.95 * inView, $"the page is held within 5 px in {standing} of {inView} frames; missed {string.Join(", ", misses)}");
    }

    /// <summary>Writes the recording and returns our page's true corners in each frame.</summary>
    private static Quad[] Composite(RealPageCase c, TargetDefinition page, string path)
    {
        var frames = RealPageFrames.ReadAll(c.InputPath);
        using var printed = Cv2.ImRead(c.TargetPath, ImreadModes.Grayscale);
        using var ours = Cv2.ImRead(page.ImagePath, ImreadModes.Grayscale);
        // Our page, fitted inside the printed page's rectangle (same centre, its width or height).
        var s = Math.Min(printed.Width / (double)ours.Width, printed.Height / (double)ours.Height);
        double ox = (printed.Width - (ours.Width * s)) / 2, oy = (printed.Height - (ours.Height * s)) / 2;
        var oursToPrinted = Matrix3d.Translation(ox, oy) * Matrix3d.Scale(s, s);
        var truths = new Quad[frames.Length];
        using var writer = new VideoWriter(path, FourCC.MJPG, 25, frames[0].Size());
        Assert.True(writer.IsOpened(), "the test cannot write an MJPG video");
        using var grey = new Mat();
        using var shownPrinted = new Mat();
        using var shownOurs = new Mat();
        using var light = new Mat();
        using var lowFrame = new Mat();
        using var lowPrinted = new Mat();
        using var noise = new Mat();
        using var mask = new Mat();
        using var inside = new Mat();
        using var ones = new Mat(printed.Size(), MatType.CV_8UC1, Scalar.All(255));
        using var result = new Mat();
        using var bgr = new Mat();
        for (var i = 0; i < frames.Length; i++)
        {
            var h = PoseEstimator.HomographyFromCorners(c.FrameTruths![i], printed.Width, printed.Height);
            truths[i] = Quad.FromHomography(h * oursToPrinted, ours.Width, ours.Height);
            Cv2.CvtColor(frames[i], grey, ColorConversionCodes.BGR2GRAY);
            var size = grey.Size();
            using (var hm = ToMat(h))
            {
                Cv2.WarpPerspective(printed, shownPrinted, hm, size, InterpolationFlags.Linear);
                Cv2.WarpPerspective(ones, inside, hm, size, InterpolationFlags.Nearest);
            }
            using (var hm = ToMat(h * oursToPrinted))
            {
                Cv2.WarpPerspective(ours, shownOurs, hm, size, InterpolationFlags.Area, BorderTypes.Replicate);
            }
            Cv2.GaussianBlur(shownOurs, shownOurs, new Size(0, 0), 0.8);
            grey.ConvertTo(lowFrame, MatType.CV_32F);
            shownPrinted.ConvertTo(lowPrinted, MatType.CV_32F);
            Cv2.GaussianBlur(lowFrame, lowFrame, new Size(0, 0), 12);
            Cv2.GaussianBlur(lowPrinted, lowPrinted, new Size(0, 0), 12);
            Cv2.Add(lowPrinted, Scalar.All(1), lowPrinted);
            Cv2.Divide(lowFrame, lowPrinted, light);
            // The frame's own noise: what is left of it after a light smoothing.
            grey.ConvertTo(noise, MatType.CV_32F);
            using (var smooth = new Mat())
            {
                Cv2.GaussianBlur(noise, smooth, new Size(0, 0), 1.2);
                Cv2.Subtract(noise, smooth, noise);
            }
            using (var differs = new Mat())
            {
                Cv2.Absdiff(grey, shownPrinted, differs);
                Cv2.GaussianBlur(differs, differs, new Size(0, 0), 2);
                Cv2.Threshold(differs, mask, 60, 255, ThresholdTypes.Binary);
                Cv2.Dilate(mask, mask, null, iterations: 2);
            }
            shownOurs.ConvertTo(result, MatType.CV_32F);
            Cv2.Multiply(result, light, result);
            Cv2.ScaleAdd(noise, 0.5, result, result);
            result.ConvertTo(result, MatType.CV_8U);
            Cv2.BitwiseAnd(inside, ~mask, inside);
            grey.CopyTo(bgr);
            result.CopyTo(bgr, inside);
            Cv2.CvtColor(bgr, bgr, ColorConversionCodes.GRAY2BGR);
            writer.Write(bgr);
            frames[i].Dispose();
        }
        return truths;
    }

    private static Mat ToMat(Matrix3d h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        h.CopyTo(m);
        return m;
    }
}
