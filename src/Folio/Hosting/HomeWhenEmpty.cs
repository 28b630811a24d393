using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// Opens the home scene whenever no scene is open and none is on its way, so closing a lesson that was
/// started on its own (with --scene) shows the menu instead of an empty window. A home scene that fails
/// to load is not asked for again (the loader has logged why): the window shows the
/// <see cref="ContentErrorScreen"/> with the same words instead of staying black.
/// </summary>
public sealed class HomeWhenEmpty(Engine engine) : IFrameSystem
{
    private AsyncOperation? lastTry;
    private bool showedError;

    public void Advance(float deltaTime)
    {
        var scenes = engine.Scenes;
        if (scenes.SceneCount > 0 || scenes.IsLoading || engine.QuitRequested || showedError)
        {
            return;
        }
        if (lastTry is { Failed: true } failed)
        {
            showedError = true;
            ContentErrorScreen.Show(engine, failed.Error ?? $"The scene '{HomeScene.Name}' couldn't be loaded.");
            return;
        }
        lastTry = scenes.LoadSceneAsync(HomeScene.Name);
    }
}
