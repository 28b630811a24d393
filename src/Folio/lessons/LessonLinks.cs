using Folio.Platform.Content;
using Folio.menu;
using Folio.scenes;

namespace Folio.lessons;

/// <summary>
/// Checks that every way to a lesson leads somewhere before a pupil taps it: each record is in the scene
/// list, each catalogue topic opens a scene the list has, and a topic's book is the book its lesson's
/// record names. Each problem is one line naming the lesson or the catalogue file and topic.
/// </summary>
public static class LessonLinks
{
    /// <summary>The scene that opens the lessons standing on printed pages.</summary>
    public const string ArHost = ArPagesScene.Name;

    public static List<string> Check(ContentLibrary content, IReadOnlyList<string> sceneNames)
    {
        var problems = new List<string>();
        var listed = new HashSet<string>(sceneNames, StringComparer.Ordinal);
        foreach (var lesson in LessonRegistry.Records)
        {
            var scene = lesson.ArPage is null ? lesson.SceneName : ArHost;
            if (!listed.Contains(scene))
            {
                problems.Add($"lesson '{lesson.SceneName}' (\"{lesson.Title}\") cannot be opened: '{scene}' is not in {ContentSceneSource.SceneListPath}");
            }
        }
        foreach (var (data, _) in HomeScene.Books)
        {
            TopicMenuData menu;
            try
            {
                menu = content.Load<TopicMenuData>(data);
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
                continue;
            }
            var book = Path.GetFileNameWithoutExtension(data);
            foreach (var topic in menu.Topics)
            {
                var scene = topic.Scene?.SceneName ?? "";
                if (scene.Length == 0)
                {
                    continue;
                }
                if (!listed.Contains(scene))
                {
                    problems.Add($"{data}: the topic \"{topic.TopicName}\" opens '{scene}', which is not in {ContentSceneSource.SceneListPath}");
                }
                else if (LessonRegistry.Find(scene) is { } lesson && lesson.Book != book)
                {
                    problems.Add($"{data}: the topic \"{topic.TopicName}\" opens '{scene}', a lesson of the book '{lesson.Book}'");
                }
            }
        }
        return problems;
    }
}
