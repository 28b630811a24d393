using Folio.Platform;
using Folio.Platform.Tracking;
using Folio.Platform.Vision.Feed;
using Folio.Platform.Vision.Targets;

namespace Folio.Hosting;

/// <summary>The camera feed the application gives the tracking service.</summary>
public static class TrackingFeeds
{
    /// <summary>The target database, relative to the content folder.</summary>
    public static readonly string DatabasePath = Path.Combine("targets", "targets.json");

    /// <summary>
    /// Opens <paramref name="camera"/> over the pages of the content's target database each time an AR scene
    /// starts tracking. The database is read at the first opening and kept (reading it decodes every page,
    /// tens of milliseconds on the main thread). A database that cannot be used throws a
    /// <see cref="TargetDatabaseException"/> naming the file and the problem, and is read again next time;
    /// the tracking service logs that line and the scene runs without a camera.
    /// </summary>
    public static Func<ITrackingFeed> Factory(Engine engine, string contentRoot, CameraChoice camera)
    {
        TargetDatabase? database = null;
        return () => VisionTrackingFeed.Open(camera, database ??= TargetDatabase.Load(Path.Combine(contentRoot, DatabasePath)), engine);
    }
}
