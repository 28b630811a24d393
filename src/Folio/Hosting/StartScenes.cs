using Folio.Platform.Content;
using Folio.lessons;
using Folio.menu;
using Folio.scenes;

namespace Folio.Hosting;

/// <summary>
/// The names a teacher can start a scene by: a lesson's scene name, its title, the name of its topic in
/// the catalogue, or "home"; and the lessons that stand on a printed page, which open on the AR host.
/// </summary>
public static class StartScenes
{
    /// <summary>Every alias (compared as <see cref="CommandLine.Alias"/> makes them) with the scene it opens.</summary>
    public static Dictionary<string, string> Aliases(ContentLibrary content)
    {
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [CommandLine.Alias("home")] = HomeScene.Name,
            [CommandLine.Alias("menu")] = HomeScene.Name,
        };
        foreach (var lesson in LessonRegistry.Records)
        {
            aliases.TryAdd(CommandLine.Alias(lesson.Title), lesson.SceneName);
            aliases.TryAdd(CommandLine.Alias(lesson.SceneName.Replace('_', ' ')), lesson.SceneName);
        }
        foreach (var (data, _) in HomeScene.Books)
        {
            try
            {
                foreach (var topic in content.Load<TopicMenuData>(data).Topics)
                {
                    if (topic.IsPlayable)
                    {
                        aliases.TryAdd(CommandLine.Alias(topic.TopicName), topic.Scene.SceneName);
                    }
                }
            }
            catch (ContentException)
            {
                // A broken catalogue is reported by the link check at start; its topics give no aliases.
            }
        }
        return aliases;
    }

    /// <summary>The scene to start in for <paramref name="scene"/>: a page's lesson opens on the AR host, with its page first on the desk.</summary>
    public static (string? Scene, string? Page) OnPage(string? scene)
    {
        foreach (var page in ArContentScenes.Lessons)
        {
            if (page.Target == scene)
            {
                return (ArPagesScene.Name, page.Target);
            }
        }
        return (scene, null);
    }

    /// <summary>Prints each lesson's scene name, title and book, for <c>--scene</c>.</summary>
    public static void ListLessons(TextWriter output, ContentLibrary content)
    {
        var books = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (data, _) in HomeScene.Books)
        {
            try
            {
                books[Path.GetFileNameWithoutExtension(data)] = content.Load<TopicMenuData>(data).TopicTitle;
            }
            catch (ContentException)
            {
                // The link check at start has named the file; the book is shown by its file name.
            }
        }
        output.WriteLine("Lessons (open one with --scene NAME, or its title in quotes; add --play to start it):");
        foreach (var lesson in LessonRegistry.Records)
        {
            var page = lesson.ArPage is null ? "" : " — on a printed page";
            output.WriteLine($"  {lesson.SceneName,-22} {lesson.Title} ({books.GetValueOrDefault(lesson.Book, lesson.Book)}){page}");
        }
        output.WriteLine($"Also: home (the menu), {ArPagesScene.Name} (the printed pages), {MoonExplorerScene.Name}, {Folio.rendering.MoonWindowScene.Name} (a window on the Moon), {GalaxyScene.Name} (our galaxy), {AppScenes.Showcase}, {TrackingTestScene.Name}.");
    }
}
