namespace Folio.location;

/// <summary>A place a teacher set (in the settings or with <c>--location</c>): running at once with that fix.</summary>
public sealed class FixedLocationService(Location place) : ILocationService
{
    public bool isEnabledByUser => true;

    public LocationServiceStatus status { get; private set; } = LocationServiceStatus.Stopped;

    public LocationFix lastData { get; private set; }

    public string? FailureReason => null;

    public void Start()
    {
        lastData = new LocationFix(place.latitude, place.longitude, place.altitude, 0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        status = LocationServiceStatus.Running;
    }

    public void Stop() => status = LocationServiceStatus.Stopped;
}

/// <summary>No location at all: switched off, so nothing is started or logged.</summary>
public sealed class NoLocationService : ILocationService
{
    public bool isEnabledByUser => false;

    public LocationServiceStatus status => LocationServiceStatus.Stopped;

    public LocationFix lastData => default;

    public string? FailureReason => null;

    public void Start()
    {
    }

    public void Stop()
    {
    }
}
