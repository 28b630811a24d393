using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.Vision.Video;
using Folio.Platform.Desktop.Host;
using Folio.lessons;
using Folio.location;
using Folio.platform;
using Folio.widgets;

namespace Folio.Hosting;

/// <summary>The application's start: command line, scene list, content folder, then the desktop host.</summary>
public static class App
{
    /// <summary>Runs the application and returns its exit code (0 done, 1 start-up failed, 2 bad command line).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Before any camera or decoding thread starts, so that they share the allocator's arenas.
        NativeHeap.KeepArenasFew();
        var content = ContentLocation.OfProgram();
        if (content is null)
        {
            error.WriteLine($"{CommandLine.Program}: {ContentLocation.Missing()}");
            return 1;
        }
        // Opening the window is the longest step of the start: the content is read on another thread meanwhile.
        var opensWindow = new TaskCompletionSource<bool>();
        var reading = StartupContent.ReadAhead(content, opensWindow.Task);
        var windowed = CommandLine.WindowOptions(args);
        opensWindow.SetResult(windowed is not null);
        // A window about to open for a second copy is not opened at all: the one copy is kept before it.
        var oneCopy = windowed is { Frames: null, ScreenshotPath: null } ? OneCopy.Keep() : null;
        if (oneCopy is { Refused: true })
        {
            error.WriteLine(OneCopy.RefusedLine);
            return 1;
        }
        using (oneCopy)
        using (var window = windowed is null ? null : WindowAhead.Open(windowed))
        {
            return Start(args, output, error, content, reading.GetAwaiter().GetResult(), window, oneCopy);
        }
    }

    private static int Start(string[] args, TextWriter output, TextWriter error, string content, StartupContent read, WindowAhead? window, OneCopy? oneCopy)
    {
        if (read.Problem is not null)
        {
            error.WriteLine($"{CommandLine.Program}: {read.Problem}");
            return 1;
        }
        var scenes = read.Scenes!;
        // A lesson or topic that leads nowhere is named at start; the others open as usual.
        foreach (var problem in read.LinkProblems)
        {
            error.WriteLine($"{CommandLine.Program}: {problem}");
        }
        var outcome = CommandLine.Parse(args, scenes.SceneNames, read.Aliases);
        if (outcome.Error is not null)
        {
            error.WriteLine(outcome.Error);
            return 2;
        }
        if (outcome.ListLessons)
        {
            StartScenes.ListLessons(output, scenes.Library);
            RatingPanel.Report(output, new PreferenceStore(PreferenceStore.DefaultPath(), new Log()));
            return 0;
        }
        if (outcome.PrintsInformation)
        {
            return outcome.Parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
        }
        var log = new Log(new ConsoleLogSink { Verbose = outcome.Verbose });
        // Quiet is what the decoder turns to when it first opens anyway; setting it now would load OpenCV
        // on the way to the first frame.
        if (outcome.Verbose)
        {
            DecoderLog.Verbose = true;
        }
        if (outcome.Location is { } place)
        {
            LocationChoice.CommandLine = new LocationChoice(LocationSource.Fixed, place);
        }
        // The settings file is read once: its menu choice unless the command line made one, and the
        // settings each engine starts with and keeps.
        var settingsPath = AppSettings.DefaultPath();
        var settings = UserSettings.Read(settingsPath, log);
        FolioContent.UseHomeMenu(scenes, outcome.Menu ?? settings.Menu);
        foreach (var problem in scenes.Problems)
        {
            log.Error(problem);
        }
        // A page's lesson opens on the AR host with that page on the desk.
        var (start, page) = StartScenes.OnPage(outcome.Options!.Scene);
        // Runs that only render or test (a screenshot, a number of frames, headless) may run side by side,
        // and keep the window size they were given.
        var interactive = outcome.Options is { Headless: false, Frames: null, ScreenshotPath: null };
        // Videos decode with OpenCV (the engine knows only the decoder interface); preferences live in the
        // user's configuration folder; AR scenes watch the camera asked for.
        var options = outcome.Options! with
        {
            Scene = start,
            ConfigureEngine = engine =>
            {
                engine.VideoDecoders = new OpenCvVideoDecoderFactory(content);
                engine.Preferences = new PreferenceStore(PreferenceStore.DefaultPath(), engine.Log);
                var kept = SettingsKeeper.Attach(engine, settingsPath, settings, outcome.Camera, outcome.Menu ?? settings.Menu);
                kept.CommandLineFullscreen = outcome.Options.Fullscreen;
                if (settings.Fullscreen && interactive && !outcome.Options.Fullscreen)
                {
                    engine.Screen.RequestFullscreen(true);
                }
                engine.Tracking.FeedFactory = TrackingFeeds.Factory(engine, content, () => kept.Camera, page);
                engine.AddSystem(new HomeWhenEmpty(engine), FramePhase.Input);
                engine.AddSystem(new PictureDecoding(scenes.Library, engine.Log), FramePhase.Input);
                if (outcome.Play && start is not null)
                {
                    engine.AddSystem(new PlayWhenShown(engine, start), FramePhase.Input);
                }
            },
        };
        // A run that named its scene opened no window ahead, so its one copy is kept only now.
        using var late = interactive && oneCopy is null ? OneCopy.Keep() : null;
        if (late is { Refused: true })
        {
            error.WriteLine(OneCopy.RefusedLine);
            return 1;
        }
        if ((oneCopy ?? late)?.Problem is { } unkept)
        {
            log.Warning(unkept);
        }
        return DesktopHost.Run(options, scenes, content, log, error, window);
    }

    /// <summary>
    /// The lock keeping an interactive run to one copy: held, refused (another copy runs), or not to be had
    /// (<see cref="Problem"/> says why; the run goes on).
    /// </summary>
    private sealed class OneCopy : IDisposable
    {
        public const string RefusedLine = $"{CommandLine.Program}: Folio is already running; switch to its window, or close it before starting another";

        private SingleInstance? instance;

        public bool Refused { get; private init; }

        public string? Problem { get; private init; }

        public static OneCopy Keep()
        {
            try
            {
                var instance = SingleInstance.TryAcquire(SingleInstance.DefaultPath());
                return new OneCopy { instance = instance, Refused = instance is null };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new OneCopy { Problem = $"cannot keep Folio to one copy: {e.Message}" };
            }
        }

        public void Dispose() => instance?.Dispose();
    }
}
