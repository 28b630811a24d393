using System.Globalization;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.location;

/// <summary>
/// On its first frame starts the location service, waits up to 20 seconds for a first fix and reports it
/// ("Location: …", at debug level only, so a pupil's exact place never lands in a plain log), or the
/// reason there is none ("Timed out", "Unable to determine device location"). A fix is raised with
/// <see cref="located"/>. The service is stopped when the component goes.
/// </summary>
public sealed class GpsNavigation : Component
{
    public Camera? camera;

    /// <summary>Where the place comes from: set by the scene (none when unset).</summary>
    public ILocationService service = new NoLocationService();

    /// <summary>Raised with the place once a fix came in.</summary>
    public SceneEvent<Location> located = new();

    protected override void OnStart() => StartRoutine(Locate());

    private IEnumerator<Wait> Locate()
    {
        if (!service.isEnabledByUser)
        {
            yield break;
        }
        service.Start();
        var maxWait = 20;
        while (service.status == LocationServiceStatus.Initializing && maxWait > 0)
        {
            yield return Wait.Seconds(1);
            maxWait--;
        }
        if (maxWait < 1)
        {
            Engine.Log.Info("Timed out");
            yield break;
        }
        if (service.status == LocationServiceStatus.Failed)
        {
            Engine.Log.Info(service.FailureReason is { } why ? $"Unable to determine device location: {why}" : "Unable to determine device location");
            yield break;
        }
        var fix = service.lastData;
        Engine.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Location: {fix.latitude} {fix.longitude} {fix.altitude} {fix.horizontalAccuracy} {fix.timestamp}"));
        if (service.status == LocationServiceStatus.Running)
        {
            located.Invoke(new Location(fix.latitude, fix.longitude, fix.altitude));
        }
    }

    protected override void OnDestroy() => service.Stop();
}
