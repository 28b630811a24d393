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
    /// Reads it on a thread of its own (not the pool, where it would queue behind other work); with
    /// <paramref name="prepareStart"/> (a window is opening meanwhile, for the first scene of the list)
    /// that scene's assets are read too, so the host's own preparation of it finds them loaded.
    /// </summary>
    public static Task<StartupContent> ReadAhead(string content, bool prepareStart) =>
        Task.Factory.StartNew(() => Read(content, prepareStart), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static StartupContent Read(string content, bool prepareStart)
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
        if (prepareStart && scenes.SceneNames.Count > 0)
        {
            PrepareAssets(scenes, scenes.SceneNames[0]);
        }
        return new StartupContent(scenes, null, LessonLinks.Check(scenes.Library, scenes.SceneNames).ToList(), StartScenes.Aliases(scenes.Library));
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
