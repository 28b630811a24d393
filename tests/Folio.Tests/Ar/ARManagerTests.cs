using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.ar;

namespace Folio.Tests.Ar;

[Collection(ArFlagsCollection.Name)]
public sealed class ARManagerTests : IDisposable
{
    private readonly ArWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Every transition of the shared state, reached through real found, lost and pause events: the setup
    /// script, the event, the state after it, whether the app counts as paused, whether the event's page
    /// shows its own outline afterwards (null where no page is involved), whether the unload ran (assets
    /// released and a full collection), the content roots standing right after, and the content loads
    /// made once every held load has been let through.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool?, bool, string, int> Transitions => new()
    {
        { "hold", "found:A", "Loading", false, true, false, "", 1 },
        { "hold pause", "found:A", "Idle", true, true, false, "", 0 },
        { "hold found:A", "found:B", "Loading", false, true, false, "", 1 },
        { "hold found:A lost:A", "found:A", "LoadingLost", false, true, false, "", 1 },
        { "hold found:A complete", "found:B", "Loaded", false, true, false, "A", 1 },
        { "hold found:A lost:A complete", "found:A", "LoadedLost", false, true, false, "A", 1 },
        { "hold found:A", "lost:A", "LoadingLost", false, true, false, "", 1 },
        { "hold found:A found:B lost:A", "lost:B", "LoadingLost", false, true, false, "", 1 },
        { "hold found:A", "complete", "Loaded", false, null, false, "A", 1 },
        { "hold found:A lost:A", "complete", "LoadedLost", false, null, false, "A", 1 },
        { "hold pause found:A resume", "lost:A", "Idle", false, false, true, "", 0 },
        { "hold found:A complete", "lost:A", "Idle", false, false, true, "", 1 },
        // Any page's loss resets the shared state, and removes what is named after that page, not A's lesson.
        { "hold found:A lost:A complete found:B", "lost:B", "Idle", false, false, true, "A", 1 },
        { "hold found:A", "pause", "Loading", true, null, false, "", 1 },
        { "hold found:A complete pause", "resume", "Loaded", false, null, false, "A", 1 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_shared_state_moves_as_the_table_says(string setup, string evt, string to, bool paused, bool? outlineShown, bool unloaded, string contentAfter, int loads)
    {
        world.Run(setup);
        world.Engine.Assets.GetOrLoad("probe", _ => new object());
        var collections = GC.CollectionCount(GC.MaxGeneration);

        world.Do(evt);

        Assert.Equal(to, ArWorld.State);
        Assert.Equal(paused, ARManager.appIsPaused);
        var page = evt.Split(':') is [_, var p] ? p : null;
        if (outlineShown is { } shown)
        {
            Assert.Equal(shown, world.OutlineShown(page!));
        }
        Assert.Equal(unloaded ? 0 : 1, world.Engine.Assets.Count);
        if (unloaded)
        {
            Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections, "no full collection was forced");
        }
        Assert.Equal(contentAfter, string.Join(",", world.ContentRoots));
        // Content removed takes its scene with it, and the pages' own targets are never what is removed.
        Assert.Equal(world.ContentRoots.Length, world.ContentScenes);
        Assert.All(ArWorld.Pages, name => Assert.NotNull(world.Page(name).GetComponent<ImageTarget>()));

        world.Complete();
        Assert.Equal(loads, world.Source.Builds.GetValueOrDefault("A") + world.Source.Builds.GetValueOrDefault("B"));
    }

    [Fact]
    public void A_page_lost_during_its_load_keeps_its_lesson_until_the_next_lost_page()
    {
        world.Run("hold found:A lost:A complete");
        Assert.Equal(["A"], world.ContentRoots);
        Assert.True(world.OutlineShown("A"));

        world.Found("A");
        world.Host.Step(3);
        Assert.Equal(1, world.Source.Builds["A"]);

        world.Lost("A");
        Assert.Equal("Idle", ArWorld.State);
        Assert.Empty(world.ContentRoots);
        Assert.False(world.OutlineShown("A"));
    }

    [Fact]
    public void Two_pages_in_view_share_one_state_and_either_loads_again_once_it_is_reset()
    {
        world.Found("A");
        world.Found("B");
        world.Complete();
        Assert.Equal(["A"], world.ContentRoots);
        Assert.True(world.OutlineShown("B"));

        world.Lost("B");
        Assert.Equal("Idle", ArWorld.State);
        Assert.Equal(["A"], world.ContentRoots);

        world.Lost("A");
        world.Found("B");
        world.Complete();
        Assert.Equal(["B"], world.ContentRoots);
    }

    [Fact]
    public void Quick_found_lost_found_during_a_load_loads_once_and_keeps_the_lesson_until_the_next_loss()
    {
        world.Run("hold found:A lost:A found:A");
        Assert.Equal("LoadingLost", ArWorld.State);

        world.Complete();
        world.Host.Step(5);
        Assert.Equal(1, world.Source.Builds["A"]);
        Assert.Equal(["A"], world.ContentRoots);
        Assert.Equal("LoadedLost", ArWorld.State);

        world.Lost("A");
        Assert.Empty(world.ContentRoots);
        Assert.Equal("Idle", ArWorld.State);
    }

    [Fact]
    public void A_page_without_a_content_scene_is_named_in_the_log_and_keeps_loaded_until_it_is_lost()
    {
        world.Found("C");
        Assert.True(world.Engine.Log.Contains("Scene 'C' couldn't be loaded"));
        Assert.Equal("Loading", ArWorld.State);
        world.Host.Step();
        Assert.Equal("Loaded", ArWorld.State);

        world.Found("A");
        world.Host.Step(3);
        Assert.False(world.Source.Builds.ContainsKey("A"));

        world.Lost("C");
        Assert.Equal("Idle", ArWorld.State);
        Assert.Equal(0, world.ContentScenes);
    }

    [Fact]
    public void The_lost_page_removes_the_content_root_and_not_its_own_target_of_the_same_name()
    {
        world.Found("A");
        world.Complete();
        // The AR scene stays active (the home button closes the active scene), so a plain search by
        // name would meet the page's target "A" before the content root "A".
        Assert.Same(world.Ar, world.Host.Scenes.ActiveScene);
        Assert.Same(world.Page("A"), world.Engine.Find("A"));

        world.Lost("A");

        Assert.False(world.Page("A").IsMarkedForDestroy);
        Assert.Empty(world.ContentRoots);
        world.Found("A");
        world.Complete();
        Assert.Equal(["A"], world.ContentRoots);
    }

    [Fact]
    public void The_lost_page_closes_the_content_scene_it_emptied()
    {
        world.Found("A");
        world.Complete();
        var content = world.Host.Scenes.GetSceneByName("A")!;

        world.Lost("A");

        Assert.False(content.IsLoaded);
        Assert.Equal(["home", "ar"], world.Host.Scenes.LoadedScenes.Select(s => s.Name));
    }

    public static TheoryData<string> ClosingMoments => ["hold found:A", "found:A complete", "hold found:A lost:A"];

    [Theory]
    [MemberData(nameof(ClosingMoments))]
    public void Closing_the_AR_scene_closes_the_content_it_opened_and_the_next_AR_lesson_loads_again(string script)
    {
        world.Run(script);
        world.Engine.SetPaused(true);
        var home = world.Page("A").AddComponent(new AR_UI());

        home.HomeBtn();
        world.Host.Step();

        Assert.False(world.Ar.IsLoaded);
        Assert.Equal("Idle", ArWorld.State);
        Assert.True(ARManager.appIsPaused);
        world.Source.Release();
        Assert.True(world.Host.WaitUntil(() => world.Host.Scenes.SceneCount == 1 && world.Source.Builds.GetValueOrDefault("A") == 1));
        world.Host.Step(2);
        Assert.Equal(["home"], world.Host.Scenes.LoadedScenes.Select(s => s.Name));

        // Only a running manager hears the resume.
        world.OpenAr();
        world.Engine.SetPaused(false);
        world.Found("A");
        world.Complete();
        Assert.Equal(["A"], world.ContentRoots);
    }

    [Fact]
    public void Two_hundred_found_and_lost_pages_leave_the_scenes_and_the_heap_as_they_were()
    {
        void Cycle()
        {
            world.Found("A");
            Assert.True(world.Host.WaitUntil(() => !ARManager.working));
            world.Lost("A");
            Assert.Equal(2, world.Host.Scenes.SceneCount);
        }
        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }
        var before = GC.GetTotalMemory(forceFullCollection: true);

        for (var i = 0; i < 200; i++)
        {
            Cycle();
        }

        Assert.Equal(220, world.Source.Builds["A"]);
        Assert.Equal("Idle", ArWorld.State);
        var grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        // A lesson left behind per cycle would hold some 300 KB of mesh each; 2 MB is 10 KB a cycle.
        Assert.True(grown < 2_000_000, $"the heap grew by {grown:N0} bytes over 200 cycles");
    }
}
