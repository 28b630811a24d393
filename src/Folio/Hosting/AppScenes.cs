using Folio.Platform.Content;
using Folio.lessons.models;
using Folio.platform;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>The application's scene list (content/scenes/scenes.json); build index 0 is the scene it starts in.</summary>
public static class AppScenes
{
    public const string Showcase = "showcase";

    /// <summary>The scene list with its code-built scenes, the home scene carrying <paramref name="menu"/>.</summary>
    public static ContentSceneSource Create(string contentRoot, HomeMenu menu = HomeMenu.Carousel)
    {
        var scenes = FolioContent.Scenes(contentRoot, menu);
        var materials = new LessonMaterials(scenes.Library.Shaders);
        return scenes.AddBuilder(Showcase, scene =>
        {
            Folio.Platform.Desktop.Showcase.Build(scene, scenes.Library.Shaders);
            ShowcasePanel.Build(scene, scenes.Library);
            TestPatternStand.Add(materials, scene, Folio.Platform.Desktop.Showcase.Places.Camera);
        });
    }
}
