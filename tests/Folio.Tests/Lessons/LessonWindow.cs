using Folio.Hosting;
using Folio.Platform.Animation;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.Menu;
using StbImageSharp;

namespace Folio.Tests.Lessons;

/// <summary>
/// One lesson scene in a real window, for pictures of its stages: a clip can be put at any point of a
/// state, so a picture of a stage's middle does not wait for the clip to get there. Needs a display
/// (run under xvfb-run); FOLIO_SCREENSHOTS keeps the pictures.
/// </summary>
internal sealed class LessonWindow : IDisposable
{
    private readonly ScreenshotFolder folder;

    private LessonWindow(DesktopHost host, ScreenshotFolder folder)
    {
        Host = host;
        this.folder = folder;
    }

    public DesktopHost Host { get; }

    public Scene Scene => Host.Engine.Scenes.ActiveScene!;

    public static LessonWindow Open(string sceneName, int width = 1280, int height = 720)
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = width, Height = height, Mute = true, Scene = sceneName };
        var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        var window = new LessonWindow(host, new ScreenshotFolder($"folio-{sceneName}"));
        // The lesson loads behind the first frames: wait until it is the scene on screen.
        for (var i = 0; i < 600 && host.Engine.Scenes.ActiveScene?.Name != sceneName; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal(sceneName, host.Engine.Scenes.ActiveScene?.Name);
        window.Frames(5);
        return window;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame();
        }
    }

    public void Press(string button)
    {
        var found = Scene.Find($"LessonCanvas/SafeArea/LessonButtons/{button}") ?? Scene.Find($"LessonCanvas/SafeArea/{button}");
        found!.GetComponent<Button>()!.OnClick.Invoke();
        Frames(2);
    }

    /// <summary>Puts the animator on <paramref name="path"/> at <paramref name="normalizedTime"/> of <paramref name="state"/> and lets it draw.</summary>
    public void Seek(string path, string state, float normalizedTime)
    {
        Scene.Find(path)!.GetComponent<Animator>()!.Play(state, normalizedTime);
        Frames(3);
    }

    public ImageResult Shot(string name)
    {
        var path = folder.File(name);
        Host.RunFrame(() => FrameCapture.WritePng(path));
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The share of pixels in the box (fractions of the picture) whose colour differs clearly between the two pictures.</summary>
    public static double Changed(ImageResult a, ImageResult b, float left, float top, float right, float bottom, int threshold = 40) =>
        ChangedPixels(a, b, (int)(a.Width * left), (int)(a.Height * top), (int)(a.Width * right), (int)(a.Height * bottom), threshold);

    /// <summary>The same in pixels (rows from the top), the box kept inside the picture.</summary>
    public static double ChangedPixels(ImageResult a, ImageResult b, int left, int top, int right, int bottom, int threshold = 40)
    {
        int changed = 0, all = 0;
        for (var y = Math.Max(0, top); y < Math.Min(a.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(a.Width, right); x++)
            {
                var i = ((y * a.Width) + x) * 4;
                var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                changed += d > threshold ? 1 : 0;
                all++;
            }
        }
        return changed / (double)Math.Max(1, all);
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
