using Folio.Platform.Scenes;
using Folio.platform;

namespace Folio.Hosting;

/// <summary>The application's scene list (content/scenes/scenes.json); build index 0 is the scene it starts in.</summary>
public static class AppScenes
{
    public const string Showcase = "showcase";

    public static ISceneSource Create(string contentRoot) =>
        FolioContent.Scenes(contentRoot).AddBuilder(Showcase, Folio.Platform.Desktop.Showcase.Build);
}
