using Folio.Platform.Scenes;

namespace Folio.menu;

/// <summary>A quit button's target.</summary>
public sealed class ExitApp : Component
{
    public void OnClickExitApp() => Engine.Quit();
}
