/*
 * Tests a scene source that wraps another one and reads the start scene before it is asked for.
 * CountingSource stands behind it and counts reads, so a test can tell a result read ahead from a
 * fresh one. Other tests put the wrapper under a headless host to check that content and errors
 * pass through unchanged.
 */
using Folio.Platform.Content;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;

namespace Folio.Tests.Host;

public class StartSceneAheadTests
{
    private sealed class CountingSource(string? failing = null) : ISceneSource
    {
        /// <summary>
        /// Changed with Interlocked and read with Volatile because reading ahead may call Prepare
        /// on another thread.
        /// </summary>
        private int prepared;

        public int Prepared => Volatile.Read(ref prepared);

        public IReadOnlyList<string> SceneNames { get; } = ["home", "lesson"];

        public ContentLibrary? Library => null;

        public IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel)
        {
            // Counts before the failure check, so failed reads count too.
            Interlocked.Increment(ref prepared);
            if (name == failing)
            {
                throw new ContentException($"{name}.json", "$.objects[0]", "unknown component 'Nope'");
            }
            return new Read(name);
        }
    }

    /// <summary>
    /// A record compares by value, which lets a test match a prepared scene against a new Read of
    /// the same name.
    /// </summary>
    private sealed record Read(string Name) : IPreparedScene
    {
        public bool Build(Scene scene, SliceBudget budget) => true;
    }

    [Fact]
    public void The_start_scene_is_read_once_ahead_and_handed_over_then_read_as_usual()
    {
        var inner = new CountingSource();
        var ahead = new StartSceneAhead(inner, "home");
        var first = ahead.Prepare("home", null, CancellationToken.None);
        Assert.Equal(new Read("home"), first);
        // Still 1 after Prepare: the caller received the early read instead of starting a second
        // one.
        Assert.Equal(1, inner.Prepared);
        ahead.Prepare("lesson", null, CancellationToken.None);
        ahead.Prepare("home", null, CancellationToken.None);
        // One early read, one for the lesson and one for home again make 3, so the early result is
        // handed out only once.
        Assert.Equal(3, inner.Prepared);
        Assert.Equal(inner.SceneNames, ahead.SceneNames);
    }

    [Fact]
    public void The_engine_gets_the_content_of_the_scenes_read_ahead()
    {
        using var folder = new Content.ContentFolder().WriteSceneList([("home", null)]);
        var source = new ContentSceneSource(folder.Library).AddBuilder("home", _ => { });
        using var host = new HeadlessHost(new StartSceneAhead(source, "home"));
        // Same, not Equal: the wrapper must pass on the inner source's own library, or the engine
        // would work with different content.
        Assert.Same(folder.Library, host.Engine.Content);
        Assert.Same(folder.Library.Assets, host.Engine.Assets);
    }

    [Fact]
    public void Bad_content_read_ahead_fails_the_load_as_it_would_have()
    {
        var ahead = new StartSceneAhead(new CountingSource(failing: "home"), "home");
        // The constructor does not throw; the error waits for the Prepare call that asks for the
        // scene.
        var e = Assert.Throws<ContentException>(() => ahead.Prepare("home", null, CancellationToken.None));
        Assert.Equal("home.json", e.File);
        using var host = new HeadlessHost(new StartSceneAhead(new CountingSource(failing: "home"), "home"));
        // Through a host the same error becomes a null scene and a log line, not an exception.
        Assert.Null(host.Scenes.LoadScene("home"));
        Assert.True(host.Engine.Log.Contains("unknown component 'Nope'"));
    }
}
