using Folio.Platform.Scenes;
using Folio.platform;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>The application's scene list (content/scenes/scenes.json); build index 0 is the scene it starts in.</summary>
public static class AppScenes
{
    public const string Showcase = "showcase";

    public static ISceneSource Create(string contentRoot)
    {
        var scenes = FolioContent.Scenes(contentRoot);
        return scenes.AddBuilder(Showcase, scene =>
        {
            Folio.Platform.Desktop.Showcase.Build(scene);
            ShowcasePanel.Build(scene, scenes.Library);
        });
    }
}
