/*
 * Checks how scenes load through the host over time: where preparation runs, how a load is held
 * and spread over frames, how long assets stay, and what a failure leaves behind. The constructor
 * writes one scene list that serves all tests, mixing scenes from files with scenes built by code,
 * some of which are meant to fail. Tests add the builders they need, start a load, and step the
 * host until the operation is done, since an asynchronous load moves on only as frames pass.
 * Failures are read from the operation and the engine log.
 */
using System.Text;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Scenes;

namespace Folio.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Sets both the size of the "many" scene and the number of frames its load is expected to
    /// take.
    /// </summary>
    private const int Objects = 20;

    private readonly ContentFolder folder = new();

    public SceneLoadingTests()
    {
        var many = new StringBuilder("""{"format":1,"objects":[""");
        for (var i = 0; i < Objects; i++)
        {
            // With two dollar signs only double braces insert a value, so the single braces stay
            // plain JSON.
            many.Append(i > 0 ? "," : "").Append($$"""{"name":"O{{i}}","components":[{"type":"Switch"}]}""");
        }
        // The order of the list below counts: one test compares all the names in order, and
        // another expects "orphan" at $.scenes[5], so a new scene belongs at the end. The unknown
        // and exploding scenes can be written here without harm, as they fail only when loaded.
        folder.Write("scenes/safe_area.json", """{"format":1,"objects":[{"name":"Menu"}]}""")
            .Write("scenes/many.json", many.Append("]}").ToString())
            .Write("scenes/unknown.json", """{"format":1,"objects":[{"name":"A","components":[{"type":"Nope"}]}]}""")
            .Write("scenes/exploding.json", """{"format":1,"objects":[{"name":"A","components":[{"type":"Switch"}]},{"name":"B","components":[{"type":"Exploding"}]}]}""")
            .WriteSceneList([
                ("ui_final_safe_area", "scenes/safe_area.json"),
                ("many", "scenes/many.json"),
                ("lesson", null),
                ("unknown", "scenes/unknown.json"),
                ("exploding", "scenes/exploding.json"),
                ("orphan", null),
            ]);
    }

    [Fact]
    public void The_scene_list_names_scenes_in_order_and_code_scenes_are_built_by_their_builder()
    {
        var source = new ContentSceneSource(folder.Library).AddBuilder("lesson", s => s.CreateObject("Heart"));
        using var host = new HeadlessHost(source);

        // The names come from the list alone: "orphan" appears although no builder was added for
        // it.
        Assert.Equal(["ui_final_safe_area", "many", "lesson", "unknown", "exploding", "orphan"], host.Scenes.SceneNames);
        Assert.NotNull(host.Scenes.LoadScene("lesson")!.Find("Heart"));
    }

    [Fact]
    public void A_code_scene_prepares_on_the_loader_thread_and_a_failing_preparation_fails_the_load()
    {
        // Zero means the preparation never ran, as a managed thread id is never 0. The test
        // therefore checks for zero before it compares the threads.
        var preparedOn = 0;
        var source = new ContentSceneSource(folder.Library)
            .AddBuilder("lesson", s => s.CreateObject("Heart"), _ => preparedOn = Environment.CurrentManagedThreadId)
            .AddBuilder("orphan", _ => { }, _ => throw new InvalidOperationException("no paper"));
        using var host = new HeadlessHost(source);

        var good = host.Scenes.LoadSceneAsync("lesson");
        Assert.True(host.WaitUntil(() => good.IsDone));
        Assert.NotEqual(0, preparedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);

        // Additive, so the load doesn't replace "lesson", which is already open.
        var bad = host.Scenes.LoadSceneAsync("orphan", LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => bad.IsDone));
        Assert.True(bad.Failed);
        Assert.True(host.Engine.Log.Contains("scene 'orphan' (built by code): $: preparing it failed: InvalidOperationException: no paper"));
    }

    [Fact]
    public void Assets_a_code_scene_loads_while_preparing_or_building_stay_while_it_is_open_and_go_after()
    {
        folder.WritePng("sprites/page.png", 2, 2).WritePng("sprites/label.png", 2, 2);
        // The page is loaded during preparation and the label while the scene is being built, so
        // both ways of tying an asset to a scene are covered.
        var source = new ContentSceneSource(folder.Library)
            .AddBuilder("lesson", _ => folder.Library.Load<Platform.Rendering.Texture2D>("sprites/label.png"), lib => lib.Load<Platform.Rendering.Texture2D>("sprites/page.png"))
            .AddBuilder("orphan", s => s.CreateObject("Empty"));
        using var host = new HeadlessHost(source);
        var lesson = host.Scenes.LoadSceneAsync("lesson");
        Assert.True(host.WaitUntil(() => lesson.IsDone));
        var page = folder.Library.Load<Platform.Rendering.Texture2D>("sprites/page.png");
        var other = host.Scenes.LoadSceneAsync("orphan", LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => other.IsDone));

        // Closing another scene and then clearing unused assets must not touch the two that
        // "lesson" loaded, hence the count of 2 below.
        host.Scenes.UnloadSceneAsync(host.Scenes.GetSceneByName("orphan")!);
        host.Scenes.UnloadUnusedAssets();
        host.Step();
        Assert.Equal(2, host.Engine.Assets.Count);
        // Getting the same instance back shows that the picture stayed loaded and wasn't read
        // again from disk.
        Assert.Same(page, folder.Library.Load<Platform.Rendering.Texture2D>("sprites/page.png"));

        host.Scenes.UnloadSceneAsync(host.Scenes.GetSceneByName("lesson")!);
        // This step comes between the unload and the clean-up so that the scene is gone before
        // unused assets are looked for. The Load calls made by the test itself don't keep the page
        // alive, since the count still falls to 0.
        host.Step();
        host.Scenes.UnloadUnusedAssets();
        host.Step();
        Assert.Equal(0, host.Engine.Assets.Count);
    }

    [Fact]
    public void A_held_load_waits_at_0_9_and_after_release_builds_its_objects_across_frames()
    {
        using var host = new HeadlessHost(new ContentSceneSource(folder.Library));
        // No time per frame gives the smallest slice of work, which makes the number of frames
        // predictable.
        host.Scenes.SliceLength = TimeSpan.Zero;

        var op = host.Scenes.LoadSceneAsync("many");
        // Set before the first step, so the load can't finish before it is held.
        op.AllowSceneActivation = false;
        Assert.True(host.WaitUntil(() => op.Progress >= 0.9f));
        // More frames must change nothing while the load is held: progress stays at 0.9 and the
        // scene can't be found by name yet.
        host.Step(3);
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));
        Assert.Null(host.Scenes.GetSceneByName("many"));

        op.AllowSceneActivation = true;
        var frames = 0;
        // The limit of 1000 turns a load that never ends into a failed range check instead of a
        // test that hangs.
        while (!op.IsDone && frames < 1000)
        {
            host.Step();
            frames++;
        }

        // A slice of no length still makes one object, so the scene takes a frame per object.
        Assert.InRange(frames, Objects, Objects + 2);
        Assert.Equal((1f, false), (op.Progress, op.Failed));
        var scene = host.Scenes.ActiveScene!;
        Assert.Equal(("many", Objects), (scene.Name, scene.RootCount));
        // Building across many frames must still call OnCreate exactly once for each component.
        Assert.All(scene.GetRootObjects(), o => Assert.Equal(1, o.GetComponent<Switch>()!.Created));
    }

    /// <summary>
    /// The three rows fail for different reasons: a type name that isn't registered, a constructor
    /// that throws after object "A" was described without fault, and a code scene without a
    /// builder. The last has no scene file of its own, so the scene list is blamed.
    /// </summary>
    [Theory]
    [InlineData("unknown", "scenes/unknown.json: $.objects[0].components[0].type: unknown component type 'Nope'")]
    [InlineData("exploding", "scenes/exploding.json: $.objects[1].components[0]: creating Exploding failed: InvalidOperationException: no spare parts")]
    [InlineData("orphan", "scenes/scenes.json: $.scenes[5]: scene 'orphan' is built by code, but no builder was added for it")]
    public void A_scene_that_fails_to_load_leaves_a_log_line_a_failed_operation_and_the_current_scene(string name, string error)
    {
        using var host = new HeadlessHost(new ContentSceneSource(folder.Library));
        // An open scene is needed first, as the test is about what survives the failed load.
        var menu = host.Scenes.LoadScene("ui_final_safe_area")!;

        var op = host.Scenes.LoadSceneAsync(name);
        Assert.True(host.WaitUntil(() => op.IsDone));

        Assert.True(op.Failed);
        // Only the start is compared, which leaves room for text after it, such as a suggested
        // name.
        Assert.StartsWith(error, op.Error, StringComparison.Ordinal);
        Assert.True(host.Engine.Log.Contains($"Scene '{name}' couldn't be loaded: {error}"));
        // The failed scene must not be listed, not even half built, and the menu must still be the
        // active one.
        Assert.Equal([menu], host.Scenes.LoadedScenes);
        Assert.Same(menu, host.Scenes.ActiveScene);
    }

    public void Dispose() => folder.Dispose();
}
