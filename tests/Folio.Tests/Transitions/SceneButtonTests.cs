/*
 * Checks Beta_SceneManger, which loads a scene by name next to the open ones, and ExitApp, which
 * asks the engine to quit. A call to the loader's LoadScene also subscribes a handler to the
 * host's SceneLoaded event, and that handler makes the newly loaded scene active. The handlers
 * stay subscribed between calls, so what a load does depends on the calls made before it.
 * LoadThroughButton goes through the loader, while Load goes to the scene manager directly and so
 * shows what the handlers already in place do.
 */
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Tests.Core;
using Folio.menu;

namespace Folio.Tests.Transitions;

/// <summary>The button that adds a scene by name and makes it active, and the quit button.</summary>
public sealed class SceneButtonTests : IDisposable
{
    private readonly HeadlessHost host = TestScenes.Host(("main", _ => { }), ("first", _ => { }), ("second", _ => { }));
    private readonly Scene main;
    private readonly Beta_SceneManger loader;

    public SceneButtonTests()
    {
        main = host.Scenes.LoadScene("main")!;
        loader = main.CreateObject("Loader").AddComponent(new Beta_SceneManger());
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Scene Load(string name)
    {
        var op = host.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => op.IsDone));
        return host.Scenes.GetSceneByName(name)!;
    }

    private Scene LoadThroughButton(string name)
    {
        loader.LoadScene(name);
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(name) is not null));
        return host.Scenes.GetSceneByName(name)!;
    }

    [Fact]
    public void A_scene_loaded_by_name_joins_the_others_and_becomes_active_and_so_does_every_later_load()
    {
        var first = LoadThroughButton("first");
        Assert.Same(first, host.Scenes.ActiveScene);
        Assert.True(main.IsLoaded);

        // This load bypasses the loader, so only the handler left by the first call can have made
        // the scene active.
        var second = Load("second");
        Assert.Same(second, host.Scenes.ActiveScene);
        Assert.Equal(3, host.Scenes.SceneCount);
    }

    [Fact]
    public void Each_load_adds_one_more_handler_and_none_is_removed()
    {
        LoadThroughButton("first");
        // Between the two handlers of the loader, this one hands the active scene back to main.
        host.Scenes.SceneLoaded += (_, _) => host.Scenes.SetActiveScene(main);
        // This call adds the loader's second handler behind the one above. Handlers run in order:
        // first, main, second. With just one loader handler, main would end up active.
        var second = LoadThroughButton("second");
        Assert.Same(second, host.Scenes.ActiveScene);
    }

    [Fact]
    public void A_destroyed_loader_is_never_reached_by_later_loads()
    {
        var first = LoadThroughButton("first");
        loader.SceneObject.Destroy();
        // Destruction takes effect as the frame runs, so the loader is gone before the next load.
        host.Step();

        Load("second");

        // With the loader gone nothing switches scenes, and an additive load alone leaves the
        // active scene as it was.
        Assert.Same(first, host.Scenes.ActiveScene);
        Assert.DoesNotContain(host.Engine.Log.Recent, line => line.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_handler_is_added_all_the_same()
    {
        loader.LoadScene("nowhere");
        host.Step(3);
        Assert.Contains("Scene 'nowhere' couldn't be loaded: it is not in the scene list", host.Engine.Log.Recent);
        Assert.Same(main, host.Scenes.ActiveScene);

        // Goes round the loader, so the active scene can change only through the handler that the
        // failed call added.
        var first = Load("first");
        Assert.Same(first, host.Scenes.ActiveScene);
    }

    [Fact]
    public void The_exit_button_asks_the_engine_to_quit()
    {
        var exit = main.CreateObject("Exit").AddComponent(new ExitApp());
        Assert.False(host.Engine.QuitRequested);
        exit.OnClickExitApp();
        Assert.True(host.Engine.QuitRequested);
    }
}
