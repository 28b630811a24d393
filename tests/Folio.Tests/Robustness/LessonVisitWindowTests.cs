using System.Runtime.CompilerServices;
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;
using Folio.scenes;

namespace Folio.Tests.Robustness;

/// <summary>
/// A pupil going from the menu to a lesson and back, again and again, in the application's own window:
/// the lessons closed, the first menu and what only they showed are let go once the menu is back, and the menu holds the assets it held
/// the first time. Needs a display (run under xvfb-run).
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class LessonVisitWindowTests
{
    private const string Lesson = "thermometer";
    private const int Visits = 2;

    [Fact]
    public void A_closed_lesson_its_pictures_and_their_copies_are_let_go_and_the_menu_holds_what_it_did()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions
        {
            Width = 640,
            Height = 480,
            Mute = true,
            Scene = HomeScene.Name,
            ConfigureEngine = engine => engine.AddSystem(new HomeWhenEmpty(engine), Platform.FramePhase.Input),
        };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        RunUntilHome(host);
        var assetsAtHome = new List<int>();
        List<WeakReference> closed = [FirstHome(host)];
        for (var visit = 0; visit < Visits; visit++)
        {
            closed.AddRange(Visit(host));
            RunUntilHome(host);
            assetsAtHome.Add(host.Engine.Content!.Assets.Count);
        }
        // A few frames for the scene loader's thread to pass on from the last scene it read.
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.All(assetsAtHome, count => Assert.Equal(assetsAtHome[0], count));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(closed.Count > 1 + Visits, "the lesson showed no picture of its own");
        Assert.True(closed.All(k => !k.IsAlive), string.Join("; ", closed.Select((k, i) => (k, i)).Where(p => p.k.IsAlive).Select(p => $"{p.i}: {p.k.Target}")));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FirstHome(DesktopHost host) => new(host.Engine.Scenes.GetSceneByName(HomeScene.Name));

    /// <summary>Opens the lesson, shows it and closes it; weak references to it and to the pictures its interface showed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Visit(DesktopHost host)
    {
        var lesson = host.Engine.Scenes.LoadScene(Lesson)!;
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
        var shown = new List<WeakReference> { new(lesson) };
        foreach (var item in host.Engine.Interface.DrawItems)
        {
            if (item.Texture is { } picture)
            {
                shown.Add(new WeakReference(picture));
            }
        }
        host.Engine.Scenes.UnloadSceneAsync(lesson);
        return shown;
    }

    private static void RunUntilHome(DesktopHost host)
    {
        for (var i = 0; i < 600 && host.Engine.Scenes.GetSceneByName(HomeScene.Name) is not { IsLoaded: true }; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(host.Engine.Scenes.GetSceneByName(HomeScene.Name) is { IsLoaded: true }, "the menu did not come back");
        Assert.Equal(1, host.Engine.Scenes.SceneCount);
    }
}
