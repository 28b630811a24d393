using Folio.Platform.Content;
using Folio.Platform.Scenes;
using Folio.Platform.Video;
using Folio.audio;
using Folio.lessons;
using Folio.lessons.models;
using Folio.rendering;
using Folio.scenes;

namespace Folio.platform;

/// <summary>The application's content: the content folder with its loaders, and the scenes built in code.</summary>
public static class FolioContent
{
    /// <summary>The content library of <paramref name="root"/> with the application's components and its sprites.</summary>
    public static ContentLibrary Library(string root)
    {
        var library = new ContentLibrary(root);
        library.Types.RegisterAssembly(typeof(FolioContent).Assembly);
        new SpriteLoader(library).Register(library);
        library.Loaders.Register([".mp4"], file => new VideoClip(file.ContentPath));
        library.Loaders.Register(".json", CueSheet.Read);
        return library;
    }

    /// <summary>
    /// The scene list of <c>content/scenes/scenes.json</c>, with every scene that is built in code; the home
    /// scene carries <paramref name="menu"/>.
    /// </summary>
    public static ContentSceneSource Scenes(string root, HomeMenu menu = HomeMenu.Carousel)
    {
        var library = Library(root);
        var source = new ContentSceneSource(library);
        UseHomeMenu(source, menu);
        var materials = new LessonMaterials(library.Shaders);
        var models = new PreparedModels(materials);
        source.AddBuilder(MoonExplorerScene.Name, scene => MoonExplorerScene.Build(materials, scene, library), MoonExplorerScene.Preload);
        source.AddBuilder(MoonWindowScene.Name, scene => MoonWindowScene.Build(materials, scene, library), MoonWindowScene.Preload);
        source.AddBuilder(ArPagesScene.Name, scene => ArPagesScene.Build(materials, scene, library), ArPagesScene.Preload);
        foreach (var lesson in ArContentScenes.Lessons)
        {
            source.AddBuilder(lesson.Target, scene => ArContentScenes.Build(scene, library, models, lesson), lib => ArContentScenes.Preload(lesson, lib, models));
        }
        source.AddBuilder(GalaxyScene.Name, scene => GalaxyScene.Build(scene, library), GalaxyScene.Preload);
        source.AddBuilder(TrackingTestScene.Name, scene => TrackingTestScene.Build(materials, scene, library));
        foreach (var lesson in LessonRegistry.Records)
        {
            // The AR lessons open on their printed pages, as content scenes of the AR host. A lesson the
            // scene list leaves out is reported by the link check at start, not built.
            if (lesson.ArPage is not null || !source.SceneNames.Contains(lesson.SceneName))
            {
                continue;
            }
            var name = lesson.SceneName;
            source.AddBuilder(name, scene => LessonScene.Build(scene, library, models, name), lib => LessonScene.Preload(lesson, lib, models));
        }
        return source;
    }

    /// <summary>Builds the home scene of <paramref name="source"/> with <paramref name="menu"/> from now on.</summary>
    public static ContentSceneSource UseHomeMenu(ContentSceneSource source, HomeMenu menu)
    {
        var library = source.Library;
        Action<Scene> build = menu == HomeMenu.List ? scene => ListHomeScene.Build(scene, library) : scene => HomeScene.Build(scene, library);
        return source.AddBuilder(HomeScene.Name, build, HomeScene.Preload);
    }
}
