/*
 * Checks how scenes load and unload: progress, held activation, announcements, order and failure.
 * GatedSource plays the content: its Prepare blocks for "lesson" until the test sets Gate, and the
 * scene it returns is then built one object per slice. Tests that only need the finished scene set
 * the gate before they load it. Operations advance as the host is stepped, so each test waits on
 * an operation's state before it checks the results.
 */
using Folio.Platform.Content;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class SceneLoaderTests
{
    /// <summary>A scene source whose reading waits for the test, to watch a load part way.</summary>
    private sealed class GatedSource : ISceneSource
    {
        /// <summary>
        /// Starts closed and, once set, stays open for later loads as well.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);

        /// <summary>
        /// The position in this list is the build index: "home" is 0, "lesson" 1 and "broken" 2.
        /// </summary>
        public IReadOnlyList<string> SceneNames { get; } = ["home", "lesson", "broken"];

        public ContentLibrary? Library => null;

        /// <summary>
        /// Written by whichever thread prepares a scene. The test reads it only once progress has
        /// reached 0.9, when Prepare has run.
        /// </summary>
        public int PrepareThread;

        public IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel)
        {
            PrepareThread = Environment.CurrentManagedThreadId;
            if (name == "broken")
            {
                // Reaches the caller as a failed operation and a log line made from these three
                // parts, not as an exception.
                throw new ContentException("scenes/broken.json", "$.objects[2].components[0]", "unknown component 'Nope'");
            }
            if (name == "lesson")
            {
                // Half of the preparation shows as at least 0.45 on the operation, since preparing
                // fills the range up to 0.9.
                progress?.Report(0.5f);
                // The wait is capped at ten seconds, so a gate that is not set delays the load but
                // does not hang the run.
                Gate.Wait(TimeSpan.FromSeconds(10), cancel);
            }
            return new Prepared(name);
        }

        private sealed class Prepared(string name) : IPreparedScene
        {
            /// <summary>
            /// Kept per prepared scene, so each load counts from 0.
            /// </summary>
            private int built;

            // Builds three objects, one per slice, to show that objects are made across frames.
            public bool Build(Scene scene, SliceBudget budget)
            {
                // Calls one to three make "lesson-0", "lesson-1" and "lesson-2". The count is then
                // 3 and the build reports that it is complete.
                scene.CreateObject($"{name}-{built++}");
                return built == 3;
            }
        }
    }

    [Fact]
    public void An_additive_load_is_held_at_0_9_until_released_and_then_announced()
    {
        var source = new GatedSource();
        using var host = new HeadlessHost(source);
        var home = host.Scenes.LoadScene("home")!;
        var announced = new List<(string, LoadSceneMode)>();
        host.Scenes.SceneLoaded += (s, m) => announced.Add((s.Name, m));

        var op = host.Scenes.LoadSceneAsync("lesson", LoadSceneMode.Additive);
        // Set while the closed gate still holds the load back, so the scene cannot activate before
        // the flag is in place.
        op.AllowSceneActivation = false;
        Assert.True(host.WaitUntil(() => op.Progress >= 0.45f));
        Assert.True(op.Progress < 0.9f);
        source.Gate.Set();
        Assert.True(host.WaitUntil(() => op.Progress >= 0.9f));
        // Extra frames show that the operation stays at 0.9 and does not merely pass through it.
        host.Step(10);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(announced);
        // Preparation must run off the thread that steps the host.
        Assert.NotEqual(Environment.CurrentManagedThreadId, source.PrepareThread);

        op.AllowSceneActivation = true;
        Assert.True(host.RunUntil(() => op.IsDone, 10));

        var lesson = host.Scenes.GetSceneByName("lesson")!;
        Assert.Equal([("lesson", LoadSceneMode.Additive)], announced);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, lesson.BuildIndex);
        Assert.Equal(["lesson-0", "lesson-1", "lesson-2"], lesson.GetRootObjects().Select(o => o.Name));
        // An additive load leaves the active scene as it was; it changes only by the explicit call
        // that follows.
        Assert.Same(home, host.Scenes.ActiveScene);
        Assert.True(host.Scenes.SetActiveScene(lesson));
        Assert.Equal(2, host.Scenes.SceneCount);
    }

    [Fact]
    public void Unloading_by_build_index_announces_the_scene_and_completes_the_operation()
    {
        var source = new GatedSource();
        source.Gate.Set();
        using var host = new HeadlessHost(source);
        host.Scenes.LoadScene("home");
        var load = host.Scenes.LoadSceneAsync("lesson", LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => load.IsDone));
        var lesson = host.Scenes.GetSceneByName("lesson")!;
        // Makes the scene about to be unloaded the active one, so the unload has to hand that role
        // back to "home".
        host.Scenes.SetActiveScene(lesson);
        var unloaded = new List<string>();
        host.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        // Taken before the unload, so that the objects can still be examined after the scene has
        // let them go.
        var objects = lesson.GetRootObjects();

        var op = host.Scenes.UnloadSceneAsync(1);
        // A second request while the first is pending returns the same operation, and the scene is
        // announced once.
        var again = host.Scenes.UnloadSceneAsync(1);
        host.Step();

        Assert.Same(op, again);
        Assert.True(op.IsDone);
        Assert.Equal(["lesson"], unloaded);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Equal("home", host.Scenes.ActiveScene!.Name);
        Assert.False(lesson.IsLoaded);
    }

    [Fact]
    public void A_single_load_replaces_the_loaded_scenes()
    {
        var source = new GatedSource();
        source.Gate.Set();
        using var host = new HeadlessHost(source);
        host.Scenes.LoadScene("home");
        var unloaded = new List<string>();
        host.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        var op = host.Scenes.LoadSceneAsync("lesson", LoadSceneMode.Single);
        Assert.True(host.WaitUntil(() => op.IsDone));

        Assert.Equal(["home"], unloaded);
        Assert.Equal(["lesson"], host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("lesson", host.Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// "nowhere" is missing from the scene list, while "broken" is listed but fails in Prepare. Its
    /// log line joins the file, the place in it and the problem with colons.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "Scene 'nowhere' couldn't be loaded: it is not in the scene list")]
    [InlineData("broken", "Scene 'broken' couldn't be loaded: scenes/broken.json: $.objects[2].components[0]: unknown component 'Nope'")]
    public void A_scene_that_cannot_load_gives_a_failed_operation_and_a_log_line(string name, string line)
    {
        using var host = new HeadlessHost(new GatedSource());
        host.Scenes.LoadScene("home");

        var op = host.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => op.IsDone));

        Assert.True(op.Failed);
        Assert.Contains(line, host.Engine.Log.Recent);
        // Only "home" is left: a failed additive load adds no scene.
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_fails_with_a_log_line()
    {
        using var host = new HeadlessHost(new GatedSource());
        host.Scenes.LoadScene("home");
        // Index 2 is in the scene list but was not loaded. The operation has failed as soon as it
        // is returned, with no frame stepped.
        var op = host.Scenes.UnloadSceneAsync(2);
        Assert.True(op.Failed);
        Assert.True(host.Engine.Log.Contains("build index 2"));
    }

    [Fact]
    public void Loads_complete_in_the_order_they_were_asked_for()
    {
        var source = new GatedSource();
        using var host = new HeadlessHost(source);
        host.Scenes.LoadScene("home");
        var order = new List<string>();
        host.Scenes.SceneLoaded += (s, _) => order.Add(s.Name);

        // This load is stuck at the gate while the next one, for "home", has nothing to wait for.
        // If loads finished independently, "home" would be announced first.
        var first = host.Scenes.LoadSceneAsync("lesson", LoadSceneMode.Additive);
        var second = host.Scenes.LoadSceneAsync("home", LoadSceneMode.Additive);
        // The second load must not overtake the first during these frames.
        host.Step(5);
        Assert.Empty(order);
        source.Gate.Set();
        Assert.True(host.WaitUntil(() => second.IsDone));

        Assert.Equal(["lesson", "home"], order);
        Assert.True(first.IsDone);
    }
}
