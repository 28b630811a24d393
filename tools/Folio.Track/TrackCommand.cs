/*
 * Parses the command line into two subcommands whose handlers write to the given writers and
 * return the exit code. Rate loads one greyscale image through ReadImage and prints the scores
 * TargetRating gives it. Find checks the field of view and turns OpenCV errors into an exit code;
 * inside it, FindIn builds the target definition, opens the input as a photo or else as a video,
 * and feeds the frames in order to one PlanarTracker, printing a line from Json after each.
 * SizeProblem looks only at an image's header, so it has to run before Cv2.ImRead decodes the
 * pixels.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Targets;
using Folio.Platform.Vision.Tracking;
using Folio.Platform.Vision.Video;
using OpenCvSharp;

namespace Folio.Track;

/// <summary>
/// <c>folio-track</c>: helps content authors judge and test image targets.
/// <c>rate IMAGE</c> says how well an image will track; <c>find --target IMAGE INPUT</c> looks for it
/// in a photo or in each frame of a video and prints one JSON line per frame.
/// Exit codes: 0 success, 1 bad command line, 2 a file that cannot be read or a bad value.
/// </summary>
public static class TrackCommand
{
    public const int ExitUnreadable = 2;

    /// <summary>The smallest side of an image the feature detector can rate or find (its patches reach 31 px from a corner).</summary>
    public const int MinSide = 64;

    /// <summary>The largest side read: far above any printed page's scan, and a bound on what a forged header can cost.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The eight bytes every PNG starts with. SizeProblem compares these and not the file name, so
    /// a PNG under another extension is still recognised.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Entries are lower case with the dot, and the set compares exactly, so callers lower the
    /// extension first: ".JPG" is looked up as ".jpg". In FindIn, membership turns on the header
    /// check and rules out a second try as a video.
    /// </summary>
    private static readonly HashSet<string> ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tif", ".tiff", ".webp", ".pgm", ".ppm"];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = new RootCommand("Rate image targets and find them in photos and videos.");

        var rateImage = new Argument<string>("IMAGE") { Description = "Image to rate." };
        var rate = new Command("rate", "Rate how well an image will track: feature count and how evenly they cover it.") { rateImage };
        rate.SetAction(p => Rate(p.GetValue(rateImage)!, stdout, stderr));

        var target = new Option<string>("--target") { Description = "The target image to look for.", Required = true };
        var width = new Option<double>("--width") { Description = "Printed width of the target in metres.", DefaultValueFactory = _ => 0.297 };
        var fov = new Option<double>("--fov") { Description = "Horizontal field of view of the camera in degrees (for the pose).", DefaultValueFactory = _ => 60 };
        var input = new Argument<string>("INPUT") { Description = "Photo or video to search." };
        var find = new Command("find", "Find the target in a photo or in each frame of a video; one JSON line per frame.") { target, width, fov, input };
        find.SetAction(p => Find(p.GetValue(target)!, p.GetValue(width), p.GetValue(fov), p.GetValue(input)!, stdout, stderr));

        root.Subcommands.Add(rate);
        root.Subcommands.Add(find);
        // The writers are given to the parser as well as to the handlers, so help text and
        // command-line errors reach the same place as results. The int a handler returns becomes
        // the result here.
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static int Rate(string path, TextWriter stdout, TextWriter stderr)
    {
        using var image = ReadImage(path, stderr);
        // ReadImage has already written the reason to stderr, so only the exit code is left to
        // return.
        if (image is null)
        {
            return ExitUnreadable;
        }
        var r = TargetRating.Rate(image);
        stdout.WriteLine($"image: {Path.GetFullPath(path)} ({image.Width}x{image.Height} px)");
        stdout.WriteLine($"features: {r.Features}");
        // The percent format and its spacing vary with the culture; the invariant one keeps this
        // line the same on every machine.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coverage: {r.Coverage:P0} of a {TargetRating.GridX}x{TargetRating.GridY} grid has at least {TargetRating.FeaturesPerCell} features"));
        stdout.WriteLine($"flow points: {r.FlowPoints}");
        stdout.WriteLine($"verdict: {r.Verdict}");
        if (r.EmptyCells.Count > 0)
        {
            stdout.WriteLine("weak cells (column,row from top-left): " + string.Join(' ', r.EmptyCells.Select(c => $"{c.X},{c.Y}")));
        }
        return 0;
    }

    private static int Find(string targetPath, double widthMetres, double fovDeg, string inputPath, TextWriter stdout, TextWriter stderr)
    {
        // Written as a negated range so that NaN is refused too: each comparison with NaN is
        // false, whereas testing for "<= 0 or >= 180" would let it through. Exactly 0 and 180 are
        // refused as well.
        if (!(fovDeg > 0 && fovDeg < 180))
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"folio-track: --fov {fovDeg} degrees is not between 0 and 180"));
            return ExitUnreadable;
        }
        // Covers the whole search, so an OpenCV error in the middle of a video also ends with exit
        // code 2; the lines printed for earlier frames stay on stdout.
        try
        {
            return FindIn(targetPath, widthMetres, fovDeg, inputPath, stdout, stderr);
        }
        catch (OpenCVException e)
        {
            stderr.WriteLine($"folio-track: OpenCV could not process the images: {e.Message.ReplaceLineEndings(" ")}");
            return ExitUnreadable;
        }
    }

    private static int FindIn(string targetPath, double widthMetres, double fovDeg, string inputPath, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(targetPath))
        {
            stderr.WriteLine($"folio-track: target image '{Path.GetFullPath(targetPath)}' not found");
            return ExitUnreadable;
        }
        TargetDefinition definition;
        try
        {
            definition = TargetDatabase.FromImage(targetPath, widthMetres);
        }
        catch (TargetDatabaseException e)
        {
            stderr.WriteLine($"folio-track: {e.Message}");
            return ExitUnreadable;
        }
        if (!File.Exists(inputPath))
        {
            stderr.WriteLine($"folio-track: input '{Path.GetFullPath(inputPath)}' not found");
            return ExitUnreadable;
        }
        // Runs before the ImRead below, so an oversized photo is refused before its pixels are
        // decoded.
        if (ImageExtensions.Contains(Path.GetExtension(inputPath).ToLowerInvariant()) && SizeProblem(inputPath) is { } tooBig)
        {
            stderr.WriteLine($"folio-track: input {tooBig}");
            return ExitUnreadable;
        }
        // ImRead gives an empty Mat for a file it cannot decode, and that is the sign to try the
        // input as a video.
        using var photo = Cv2.ImRead(inputPath, ImreadModes.Color);
        // Stays null for a photo; the loop below uses this to tell the two kinds of input apart.
        VideoCapture? video = null;
        if (photo.Empty())
        {
            // A damaged photo is not handed to the video decoder, which would only add its own noise.
            if (ImageExtensions.Contains(Path.GetExtension(inputPath).ToLowerInvariant()))
            {
                stderr.WriteLine($"folio-track: input '{Path.GetFullPath(inputPath)}' could not be read as an image or a video");
                return ExitUnreadable;
            }
            // Has to come before the next line, because the VideoCapture constructor already opens
            // the file.
            DecoderLog.BeforeOpen();
            video = new VideoCapture(inputPath);
            if (!video.IsOpened())
            {
                // The using block that owns the capture has not been entered yet, so this path
                // disposes it by hand.
                video.Dispose();
                stderr.WriteLine($"folio-track: input '{Path.GetFullPath(inputPath)}' could not be read as an image or a video");
                return ExitUnreadable;
            }
        }
        // A using statement accepts null, so a photo passes through here with nothing to dispose.
        using (video)
        {
            // Each Read overwrites this one Mat, so a frame must be fully processed before the
            // next is fetched.
            using var frame = new Mat();
            var index = 0;
            // Created on the first frame, because the camera intrinsics need its width and height,
            // and then kept for all later ones. The finally block disposes it even when Process
            // throws.
            PlanarTracker? tracker = null;
            try
            {
                // A photo is one frame; a video is read until it ends.
                while (video is null ? index == 0 : video.Read(frame) && !frame.Empty())
                {
                    var image = video is null ? photo : frame;
                    tracker ??= new PlanarTracker([definition], CameraIntrinsics.FromFieldOfView(image.Width, image.Height, fovDeg));
                    // The timing covers Process alone, not decoding, building the tracker or
                    // writing the line.
                    var start = System.Diagnostics.Stopwatch.GetTimestamp();
                    var result = tracker.Process(image);
                    var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    stdout.WriteLine(Json(index, result, ms));
                    index++;
                }
            }
            finally
            {
                tracker?.Dispose();
            }
            // A photo always counts one frame, so zero means a video that opened but gave no
            // frame.
            if (index == 0)
            {
                stderr.WriteLine($"folio-track: input '{Path.GetFullPath(inputPath)}' could not be read as an image or a video (no frames)");
                return ExitUnreadable;
            }
        }
        return 0;
    }

    /// <summary>
    /// Builds the line by hand, with invariant numbers throughout: under a culture with decimal
    /// commas, the corner [12.5,40] would become [12,5,40] and gain an element.
    /// </summary>
    private static string Json(int frame, TrackingResult r, double ms)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $"{{\"frame\":{frame},\"found\":{(r.Found ? "true" : "false")}");
        // Corners, homography and distance are written only for a found target, so a reader must
        // check "found" before using them.
        if (r.Found)
        {
            sb.Append(",\"corners\":[");
            for (var i = 0; i < 4; i++)
            {
                sb.Append(ci, $"{(i > 0 ? "," : string.Empty)}[{r.Corners[i].X:0.###},{r.Corners[i].Y:0.###}]");
            }
            sb.Append("],\"homography\":[");
            var h = r.Homography.ToArray();
            for (var i = 0; i < 9; i++)
            {
                // Nine significant digits keep small matrix terms: 0.000012 would be written as 0
                // in the corners' 0.### format, but G9 gives 1.2E-05, which is still a valid JSON
                // number.
                sb.Append(ci, $"{(i > 0 ? "," : string.Empty)}{h[i]:G9}");
            }
            // JSON has no NaN or infinity: a pose that could not be solved has no distance.
            sb.Append("],\"distance_m\":").Append(double.IsFinite(r.Pose.Distance) ? r.Pose.Distance.ToString("0.####", ci) : "null");
        }
        sb.Append(ci, $",\"ms\":{ms:0.###}}}");
        return sb.ToString();
    }

    /// <summary>
    /// Returns a greyscale image that the caller must dispose, or null once the reason has been
    /// written to stderr. The checks run from cheap to costly: existence, header size, decoding,
    /// then the smallest side.
    /// </summary>
    private static Mat? ReadImage(string path, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine($"folio-track: image '{Path.GetFullPath(path)}' not found");
            return null;
        }
        // Must precede ImRead, which allocates the pixels: at the limit of 16384 on both sides, a
        // greyscale image takes 256 MiB.
        if (SizeProblem(path) is { } problem)
        {
            stderr.WriteLine($"folio-track: {problem}");
            return null;
        }
        Mat m;
        try
        {
            m = Cv2.ImRead(path, ImreadModes.Grayscale);
        }
        catch (OpenCVException e)
        {
            stderr.WriteLine($"folio-track: '{Path.GetFullPath(path)}' could not be read as an image: {e.Message.ReplaceLineEndings(" ")}");
            return null;
        }
        if (m.Empty())
        {
            m.Dispose();
            stderr.WriteLine($"folio-track: '{Path.GetFullPath(path)}' could not be read as an image");
            return null;
        }
        // One short side is enough to refuse: 64x64 passes, 63x500 does not.
        if (m.Width < MinSide || m.Height < MinSide)
        {
            // The message reads the size from m, so it has to be written before m is disposed.
            stderr.WriteLine($"folio-track: '{Path.GetFullPath(path)}' is {m.Width}x{m.Height} px; an image target needs at least {MinSide}x{MinSide}");
            m.Dispose();
            return null;
        }
        return m;
    }

    /// <summary>What is wrong with the size an image's header gives, read before any pixel is decoded; null when it can be read.</summary>
    private static string? SizeProblem(string path)
    {
        using var stream = File.OpenRead(path);
        // Just enough of a PNG for its size: 8 signature bytes, 4 of chunk length and 4 of chunk
        // type, then the width at offset 16 and the height at 20, both big-endian.
        Span<byte> head = stackalloc byte[24];
        // Held as long because a PNG field can reach 4294967295, which as an int would turn
        // negative and pass the limit check. Both stay 0 when no size can be read.
        var (width, height) = (0L, 0L);
        // A file shorter than 24 bytes gives a smaller count instead of an exception and goes to
        // the general reader.
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head[..8].SequenceEqual(PngSignature))
        {
            // Read from the PNG header itself: the general reader gives up on sizes this large without saying them.
            (width, height) = (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
        }
        else
        {
            // The bytes read above have moved the stream on, and the general reader needs the file
            // from its start.
            stream.Position = 0;
            if (StbImageSharp.ImageInfo.FromStream(stream) is { } info)
            {
                (width, height) = (info.Width, info.Height);
            }
        }
        // Either side alone can exceed the limit: 16384 passes, 16385 does not. An unknown size of
        // 0x0 also gives null, which leaves the decision to the decoder.
        return width > MaxSide || height > MaxSide
            ? $"'{Path.GetFullPath(path)}' says it is {width}x{height} px; at most {MaxSide}x{MaxSide} is read"
            : null;
    }
}
