using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.Vision.Video;
using Folio.Platform.Desktop.Host;
using Folio.platform;

namespace Folio.Hosting;

/// <summary>The application's start: command line, scene list, content folder, then the desktop host.</summary>
public static class App
{
    /// <summary>Runs the application and returns its exit code (0 done, 1 start-up failed, 2 bad command line).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var content = ContentRoot.Find(AppContext.BaseDirectory);
        if (content is null)
        {
            error.WriteLine($"{CommandLine.Program}: cannot find the '{ContentRoot.FolderName}' folder with fonts beside or above {AppContext.BaseDirectory}");
            return 1;
        }
        ContentSceneSource scenes;
        try
        {
            scenes = AppScenes.Create(content);
        }
        catch (ContentException e)
        {
            error.WriteLine($"{CommandLine.Program}: {e.Message}");
            return 1;
        }
        var outcome = CommandLine.Parse(args, scenes.SceneNames);
        if (outcome.Error is not null)
        {
            error.WriteLine(outcome.Error);
            return 2;
        }
        if (outcome.PrintsInformation)
        {
            return outcome.Parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
        }
        var log = new Log(new ConsoleLogSink());
        // The command line wins over the settings file, which is only read when it did not choose.
        FolioContent.UseHomeMenu(scenes, outcome.Menu ?? AppSettings.ReadMenu(AppSettings.DefaultPath(), log));
        foreach (var problem in scenes.Problems)
        {
            log.Error(problem);
        }
        // Videos decode with OpenCV (the engine knows only the decoder interface); preferences live in the
        // user's configuration folder; AR scenes watch the camera asked for.
        var options = outcome.Options! with
        {
            ConfigureEngine = engine =>
            {
                engine.VideoDecoders = new OpenCvVideoDecoderFactory(content);
                engine.Preferences = new PreferenceStore(PreferenceStore.DefaultPath(), engine.Log);
                engine.Tracking.FeedFactory = TrackingFeeds.Factory(engine, content, outcome.Camera);
                engine.AddSystem(new HomeWhenEmpty(engine), FramePhase.Input);
            },
        };
        return DesktopHost.Run(options, scenes, content, log, error);
    }
}
