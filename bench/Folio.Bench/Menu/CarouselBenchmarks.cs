/*
 * Times one headless frame of the home scene's carousel. Setup loads the scene, opens one book by
 * its button, then runs Glide fifty times as a warm-up, so measured calls continue from wherever
 * those left the scrollbar. Host, scrollbar and carousel are shared between the calls, and Cleanup
 * disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.UI;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Bench.Menu;

/// <summary>One headless frame of the home scene while the book carousel glides between pages.</summary>
[MemoryDiagnoser]
public class CarouselBenchmarks
{
    private HeadlessHost host = null!;
    private Scrollbar scrollbar = null!;
    private swipe_menu carousel = null!;

    public static string Content => ContentLocation.Require();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(FolioContent.Scenes(Content), log: new Log());
        var home = host.Scenes.LoadScene(HomeScene.Name)!;
        host.Step(2);
        home.Find("Menu/SafeArea/Books/Book Physics and chemistry")!.GetComponent<Button>()!.OnClick.Invoke();
        host.Step(60);
        var manager = home.Find("MenuController")!.GetComponent<NewMenuManager>()!;
        carousel = manager.Swipe_Menu!;
        scrollbar = carousel.scrollbar!.GetComponent<Scrollbar>()!;
        for (var i = 0; i < 50; i++)
        {
            Glide();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Puts the row back between two pages now and then, so every frame glides.</summary>
    [Benchmark]
    public void Glide()
    {
        // Within 0.001 of page index 4 there is nothing left to glide, so the row goes back by 0.4
        // of a page distance: with pos[4] at 0.5 and a distance of 0.125, to 0.45.
        if (MathF.Abs(scrollbar.Value - carousel.pos![4]) < 0.001f)
        {
            scrollbar.Value = carousel.pos[4] - (carousel.distance * 0.4f);
        }
        carousel.scroll_pos = carousel.pos![4];
        host.Step();
    }
}
