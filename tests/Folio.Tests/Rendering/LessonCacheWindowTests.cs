using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Desktop.Rendering;
using Folio.scenes;

namespace Folio.Tests.Rendering;

/// <summary>
/// The application opening lessons from home and going back, again and again: the GPU copies of the
/// renderer and of the interface images stay as many as the first round left at home.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class LessonCacheWindowTests
{
    private const int Rounds = 4;

    [Fact]
    public void Opening_and_closing_lessons_again_and_again_keeps_the_renderer_and_interface_caches_flat()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var options = new HostOptions { Width = 1280, Height = 720, Mute = true };
        using var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        Show(host, HomeScene.Name);
        var renderer = (RaylibRenderer)host.Engine.Renderer!;
        var inLesson = new List<(RenderCacheCounts Renderer, int Interface)>();
        var atHome = new List<(RenderCacheCounts Renderer, int Interface)>();
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var lesson in (string[])["heart", "water_cycle"])
            {
                Show(host, lesson);
                inLesson.Add((renderer.CacheCounts, host.InterfaceRenderer!.TextureCount));
                Show(host, HomeScene.Name);
                atHome.Add((renderer.CacheCounts, host.InterfaceRenderer!.TextureCount));
            }
        }
        Assert.True(inLesson[0].Interface > 0 && inLesson[0].Renderer.Meshes > atHome[0].Renderer.Meshes, $"the lesson draws images and meshes of its own: {inLesson[0]} against home {atHome[0]}");
        Assert.All(atHome, c => Assert.Equal(atHome[0], c));
    }

    /// <summary>Loads <paramref name="scene"/> and runs frames until it is on screen and a few more.</summary>
    private static void Show(DesktopHost host, string scene)
    {
        if (host.Engine.Scenes.ActiveScene?.Name != scene)
        {
            host.Engine.Scenes.LoadSceneAsync(scene);
        }
        for (var i = 0; i < 600 && host.Engine.Scenes.ActiveScene?.Name != scene; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal(scene, host.Engine.Scenes.ActiveScene?.Name);
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
    }
}
