using Folio.Platform;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// Opens the home scene whenever no scene is open and none is on its way, so closing a lesson that was
/// started on its own (with --scene) shows the menu instead of an empty window.
/// </summary>
public sealed class HomeWhenEmpty(Engine engine) : IFrameSystem
{
    public void Advance(float deltaTime)
    {
        var scenes = engine.Scenes;
        if (scenes.SceneCount == 0 && !scenes.IsLoading && !engine.QuitRequested)
        {
            scenes.LoadSceneAsync(HomeScene.Name);
        }
    }
}
