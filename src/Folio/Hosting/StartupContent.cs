using Folio.Platform.Content;
using Folio.lessons;

namespace Folio.Hosting;

/// <summary>
/// What the start reads from the content folder before it can run a scene: the scene list (with the
/// lesson catalogues and the component classes), the lessons that lead nowhere, and the names a scene
/// can be given on the command line. <see cref="Problem"/> says why the scene list could not be read.
/// </summary>
internal sealed record StartupContent(ContentSceneSource? Scenes, string? Problem, IReadOnlyList<string> LinkProblems, IReadOnlyDictionary<string, string>? Aliases)
{
    /// <summary>
    /// Reads it on a thread of its own (not the pool, where it would queue behind other work). When
    /// <paramref name="opensWindow"/> comes true (a window opens meanwhile, for the first scene of the
    /// list), that scene's assets are read too, so the host's own preparation of it finds them loaded.
    /// </summary>
    public static Task<StartupContent> ReadAhead(string content, Task<bool> opensWindow) =>
        Task.Factory.StartNew(() => Read(content, opensWindow), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static StartupContent Read(string content, Task<bool> opensWindow)
    {
        ContentSceneSource scenes;
        try
        {
            scenes = AppScenes.Create(content);
        }
        catch (ContentException e)
        {
            return new StartupContent(null, e.Message, [], null);
        }
        var read = new StartupContent(scenes, null, LessonLinks.Check(scenes.Library, scenes.SceneNames).ToList(), StartScenes.Aliases(scenes.Library));
        if (opensWindow.GetAwaiter().GetResult() && scenes.SceneNames.Count > 0)
        {
            PrepareAssets(scenes, scenes.SceneNames[0]);
        }
        return read;
    }

    /// <summary>Loads a scene's assets into the library; a scene that fails is reported when the host prepares it.</summary>
    private static void PrepareAssets(ContentSceneSource scenes, string name)
    {
        try
        {
            _ = scenes.Prepare(name, null, CancellationToken.None);
        }
        catch (ContentException)
        {
            // The host's own preparation of the scene meets the same fault and names it.
        }
    }
}
