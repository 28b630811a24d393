using Folio.Platform.Tracking;

namespace Folio.Platform;

public sealed partial class Engine
{
    private TrackingService? tracking;

    /// <summary>The AR tracking service, polled in the input phase of every frame.</summary>
    public TrackingService Tracking => tracking ??= Schedule.Place(EngineSystem.Tracking, new TrackingService(this));
}
