using Folio.Platform;
using Folio.Platform.Tracking;
using Folio.Platform.Vision.Camera;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;

namespace Folio.Hosting;

/// <summary>The camera feed the application gives the tracking service.</summary>
public static class TrackingFeeds
{
    /// <summary>The target database, relative to the content folder.</summary>
    public static readonly string DatabasePath = Path.Combine("targets", "targets.json");

    /// <summary>
    /// Opens the camera <paramref name="camera"/> gives at that moment over the pages of the content's target database each time an AR scene
    /// starts tracking. The database is read at the first opening and kept (reading it decodes every page,
    /// tens of milliseconds on the main thread). A database that cannot be used throws a
    /// <see cref="TargetDatabaseException"/> naming the file and the problem, and is read again next time;
    /// the tracking service logs that line and the scene runs without a camera.
    /// </summary>
    /// <param name="firstPage">The page the desk camera shows first (a page's target name); null for the database's first.</param>
    public static Func<ITrackingFeed> Factory(Engine engine, string contentRoot, Func<CameraChoice> camera, string? firstPage = null)
    {
        TargetDatabase? database = null;
        return () =>
        {
            database ??= TargetDatabase.Load(Path.Combine(contentRoot, DatabasePath));
            var choice = camera();
            if (choice.Kind == CameraKind.Desk && firstPage is not null)
            {
                return new VisionTrackingFeed(new DeskCameraSource(PageFirst(database.Targets, firstPage)), database, engine);
            }
            return VisionTrackingFeed.Open(choice, database, engine);
        };
    }

    /// <summary>The pages with <paramref name="name"/> moved to the front, the others in their order.</summary>
    public static List<TargetDefinition> PageFirst(IReadOnlyList<TargetDefinition> pages, string name)
    {
        var ordered = new List<TargetDefinition>(pages.Count);
        ordered.AddRange(pages.Where(p => p.Name == name));
        ordered.AddRange(pages.Where(p => p.Name != name));
        return ordered;
    }
}
