namespace Folio.location;

public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>A fix of the device's place, with its accuracy in metres and its time in seconds since 1970.</summary>
public readonly record struct LocationFix(float latitude, float longitude, float altitude, float horizontalAccuracy, double timestamp);

/// <summary>
/// Where the device is, behind the platform's own way of knowing it. Read on the main thread; a provider
/// that asks elsewhere (over D-Bus) hands its answers over safely.
/// </summary>
public interface ILocationService
{
    /// <summary>Whether the user has switched location on for this device at all.</summary>
    bool isEnabledByUser { get; }

    LocationServiceStatus status { get; }

    /// <summary>The last fix; meaningful once <see cref="status"/> is running.</summary>
    LocationFix lastData { get; }

    /// <summary>Why the status is failed, in one line; null otherwise.</summary>
    string? FailureReason { get; }

    void Start();

    void Stop();
}
