using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Folio.Platform.Vision.Video;

/// <summary>
/// How much OpenCV and the FFmpeg decoder inside it write to standard error. Quiet unless asked: a damaged
/// video is named by one line of ours ("Video 'x.mp4' couldn't be opened: ...") instead of dozens of the
/// decoder's ("moov atom not found", "[ WARN:0@0.1] global cap.cpp ..."). <see cref="Verbose"/> lets the
/// decoder's own lines through, for whoever needs to find out what is wrong inside a file.
/// </summary>
/// <remarks>
/// OpenCV reads the decoder's level from its environment variable as a capture opens, so the level is
/// put in the process's native environment (the managed copy is not what OpenCV reads). Every capture
/// this project opens calls <see cref="BeforeOpen"/> first; the first call sets the quiet default unless
/// <see cref="Verbose"/> was given at start.
/// </remarks>
public static partial class DecoderLog
{
    /// <summary>The variable OpenCV reads the FFmpeg log level from.</summary>
    public const string FfmpegLevelVariable = "OPENCV_FFMPEG_LOGLEVEL";

    /// <summary>FFmpeg's level at which it writes nothing.</summary>
    public const string FfmpegQuiet = "-8";

    private static readonly Lock Gate = new();
    private static bool? verbose;

    /// <summary>Whether the decoder's own lines reach standard error; set it before the first capture opens.</summary>
    public static bool Verbose
    {
        get
        {
            lock (Gate)
            {
                return verbose ?? false;
            }
        }
        set
        {
            lock (Gate)
            {
                Apply(value);
            }
        }
    }

    /// <summary>The FFmpeg level OpenCV will read as the next capture opens; null when it keeps its own default.</summary>
    public static string? FfmpegLevel => Marshal.PtrToStringUTF8(GetNative(FfmpegLevelVariable));

    /// <summary>Called before a capture opens: the first call makes the decoder quiet unless <see cref="Verbose"/> was set.</summary>
    public static void BeforeOpen()
    {
        lock (Gate)
        {
            if (verbose is null)
            {
                Apply(false);
            }
        }
    }

    private static void Apply(bool loud)
    {
        verbose = loud;
        // Loud gives OpenCV's own defaults back: the decoder's errors and OpenCV's warnings on standard error.
        // Either call fails only when out of memory, and then the decoder merely stays as talkative as it was.
        _ = loud ? UnsetNative(FfmpegLevelVariable) : SetNative(FfmpegLevelVariable, FfmpegQuiet, 1);
        Cv2.SetLogLevel(loud ? OpenCvSharp.LogLevel.WARNING : OpenCvSharp.LogLevel.ERROR);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNative(string name);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetNative(string name);
}
