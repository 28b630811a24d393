using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// Opens the home scene whenever no scene is open and none is on its way, so closing a lesson that was
/// started on its own (with --scene) shows the menu instead of an empty window. A home scene that fails
/// to load is not asked for again (the loader has said why).
/// </summary>
public sealed class HomeWhenEmpty(Engine engine) : IFrameSystem
{
    private AsyncOperation? lastTry;

    public void Advance(float deltaTime)
    {
        var scenes = engine.Scenes;
        if (scenes.SceneCount > 0 || scenes.IsLoading || engine.QuitRequested || lastTry is { Failed: true })
        {
            return;
        }
        lastTry = scenes.LoadSceneAsync(HomeScene.Name);
    }
}
