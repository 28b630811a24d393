/*
 * Opens and closes a lesson scene twenty times over a menu that stays open, then checks that the
 * closed scenes can be collected and that the asset cache holds just the menu's picture.
 * OpenAndClose does one round and hands back a weak reference, so the test itself keeps no scene
 * alive.
 */
using System.Runtime.CompilerServices;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;
using Folio.Tests.Content;

namespace Folio.Tests.Robustness;

/// <summary>Opening and closing scenes again and again must not keep the closed ones, or what only they used.</summary>
public sealed class ClosedSceneTests : IDisposable
{
    private readonly ContentFolder folder = new ContentFolder()
        .WritePng("sprites/shared.png", 2, 2)
        .WritePng("sprites/own.png", 2, 2)
        .Write("scenes/menu.json", Scene("sprites/shared.png"))
        .Write("scenes/lesson.json", Scene("sprites/shared.png", "sprites/own.png"))
        .WriteSceneList([("menu", "scenes/menu.json"), ("lesson", "scenes/lesson.json")]);

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_scene_is_collected_and_lets_go_of_what_it_alone_used(bool startReadAhead)
    {
        // The desktop host reads the start scene ahead through a source wrapping the content's.
        var content = new ContentSceneSource(folder.Library);
        using var host = new HeadlessHost(startReadAhead ? new StartSceneAhead(content, "menu") : content);
        // Both names must mean the same cache, since the counts below are read through one and the
        // other.
        Assert.Same(folder.Library.Assets, host.Engine.Assets);
        host.Scenes.LoadScene("menu");
        var closed = new List<WeakReference>();
        for (var i = 0; i < 20; i++)
        {
            closed.Add(OpenAndClose(host));
            Assert.Equal(1, host.Scenes.SceneCount);
        }

        // What remains is shared.png, still used by the menu; own.png must have gone with the
        // lesson.
        Assert.Equal(1, folder.Library.Assets.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Objects with finalizers survive the first collection until those have run; the second
        // one frees them.
        GC.Collect();
        Assert.DoesNotContain(closed, reference => reference.IsAlive);
    }

    /// <summary>
    /// Inlined, the local holding the scene could live on in the caller's frame and keep it from
    /// being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference OpenAndClose(HeadlessHost host)
    {
        var lesson = host.Scenes.LoadScene("lesson", LoadSceneMode.Additive)!;
        host.Step();
        // Shared and own: the picture used by both scenes counts once.
        Assert.Equal(2, host.Engine.Content!.Assets.Count);
        host.Scenes.UnloadSceneAsync(lesson);
        // The unload is asynchronous, and the caller expects a scene count of 1 as soon as this
        // returns.
        host.Step();
        return new WeakReference(lesson);
    }

    private static string Scene(params string[] sprites)
    {
        // Three dollar signs are needed because the JSON has two closing braces in a row, which
        // would end an interpolation under two.
        var fields = string.Join(",", sprites.Select((s, i) => $$$"""{"name":"O{{{i}}}","components":[{"type":"Blinker","fields":{"picture":"{{{s}}}"}}]}"""));
        return $$"""{"format":1,"assets":[{{string.Join(",", sprites.Select(s => $"\"{s}\""))}}],"objects":[{{fields}}]}""";
    }
}
