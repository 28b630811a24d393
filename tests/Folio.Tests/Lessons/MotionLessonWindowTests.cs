using Folio.Hosting;
using Folio.Platform.Animation;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.Menu;
using StbImageSharp;

namespace Folio.Tests.Lessons;

/// <summary>
/// The boat, ramp, metro and element-tile lessons drawn in a real window, at rest and part way through
/// what their buttons start: the view must change where the lesson moves. Needs a display (run under
/// xvfb-run); set FOLIO_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class MotionLessonWindowTests : IDisposable
{
    private readonly ScreenshotFolder folder = new("folio-motion");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Scene, the object whose animator is watched, a script of steps (a button to press, or "=State@t":
    /// run until the animator plays that state at least t of the way in) and the minimum share of the
    /// 3D view that must differ from the view at rest.
    /// </summary>
    public static TheoryData<string, string, string[], double> Runs => new()
    {
        { "boat_friction", "BoatFriction/Boat", ["Play", "LessonButtons/WithFriction", "=WithFriction@0.4"], 0.01 },
        { "boat_friction", "BoatFriction/Boat", ["LessonButtons/WithFriction", "=Stopped@0", "LessonButtons/WithoutFriction", "=WithoutFriction@0.72"], 0.01 },
        { "wood_slide", "WoodRamp", ["Play", "=RoughSlide@0.2"], 0.005 },
        { "wood_slide", "WoodRamp", ["Play", "=IceSlide@0.4"], 0.01 },
        { "metro_exploded", "Metro", ["Play", "LessonButtons/Explode", "=Exploded@0"], 0.03 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void What_the_buttons_start_moves_on_the_screen(string sceneName, string animated, string[] script, double changed)
    {
        using var host = Open(sceneName);
        var rest = Shot(host, $"{sceneName}-rest", 30);
        var scene = host.Engine.Scenes.ActiveScene!;
        var animator = scene.Find(animated)!.GetComponent<Animator>()!;
        foreach (var step in script)
        {
            if (!step.StartsWith('='))
            {
                scene.Find($"LessonCanvas/SafeArea/{step}")!.GetComponent<Button>()!.OnClick.Invoke();
                host.RunFrame();
                continue;
            }
            var (state, into) = (step[1..step.IndexOf('@')], float.Parse(step[(step.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < 5000 && !(animator.CurrentState.Name == state && animator.CurrentState.NormalizedTime >= into); i++)
            {
                host.RunFrame();
            }
            Assert.Equal(state, animator.CurrentState.Name);
        }
        var moving = Shot(host, $"{sceneName}-{animator.CurrentState.Name}");

        Assert.True(ChangedShare(rest, moving) > changed, $"{sceneName}: the view barely changed");
    }

    [Fact]
    public void The_element_tiles_open_whole_and_play_their_narration_with_captions()
    {
        using var host = Open("element_tiles");
        Shot(host, "element_tiles-rest", 30);
        var scene = host.Engine.Scenes.ActiveScene!;
        scene.Find("LessonCanvas/SafeArea/Play")!.GetComponent<Button>()!.OnClick.Invoke();
        Shot(host, "element_tiles-playing", 90);

        Assert.True(scene.Find("LessonCanvas/SafeArea/Captions/Plate")!.ActiveInHierarchy);
    }

    private DesktopHost Open(string sceneName)
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true, Scene = sceneName };
        return DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
    }

    private ImageResult Shot(DesktopHost host, string name, int frames = 2)
    {
        for (var i = 0; i < frames - 1; i++)
        {
            host.RunFrame();
        }
        var path = folder.File(name);
        host.RunFrame(() => FrameCapture.WritePng(path));
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The share of pixels between the title and the bottom buttons whose colour changed clearly.</summary>
    private static double ChangedShare(ImageResult a, ImageResult b)
    {
        int changed = 0, all = 0;
        for (var y = a.Height / 7; y < a.Height * 4 / 5; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var i = ((y * a.Width) + x) * 4;
                var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                changed += d > 60 ? 1 : 0;
                all++;
            }
        }
        return changed / (double)all;
    }
}
