/*
 * Asks GeoClue2 over D-Bus for the device's place and offers the answer through properties that
 * can be polled. Start moves the status to initializing and leaves AskAsync to run in the
 * background, which connects, sets up a client and subscribes before starting it. Each update then
 * goes to ReadAsync, which stores a fix and sets the status to running, while errors end in Fail.
 * Stop can come at any point between these steps, so each one checks for the stopped status under
 * the shared lock before it stores a result.
 */
using Tmds.DBus;

namespace Folio.location;

/// <summary>GeoClue2's manager: hands each application a client of its own.</summary>
[DBusInterface("org.freedesktop.GeoClue2.Manager")]
public interface IGeoClueManager : IDBusObject
{
    /// <summary>
    /// Tmds.DBus takes the D-Bus member name from the method name without its Async ending, so
    /// renaming a method here changes the call that is sent.
    /// </summary>
    Task<ObjectPath> GetClientAsync();
}

/// <summary>A GeoClue2 client: started, it reports each new place with LocationUpdated.</summary>
[DBusInterface("org.freedesktop.GeoClue2.Client")]
public interface IGeoClueClient : IDBusObject
{
    Task StartAsync();

    Task StopAsync();

    /// <summary>
    /// The Watch prefix and Async ending mark this as the LocationUpdated signal; disposing the
    /// result ends the subscription.
    /// </summary>
    Task<IDisposable> WatchLocationUpdatedAsync(Action<(ObjectPath oldLocation, ObjectPath newLocation)> handler, Action<Exception>? onError = null);

    Task<T> GetAsync<T>(string prop);

    Task SetAsync(string prop, object val);
}

/// <summary>One place GeoClue2 found.</summary>
[DBusInterface("org.freedesktop.GeoClue2.Location")]
public interface IGeoClueLocation : IDBusObject
{
    Task<T> GetAsync<T>(string prop);
}

/// <summary>
/// The Linux desktop's location service: GeoClue2 on the system bus. Everything on the bus happens off
/// the main thread; the status and the fix are handed over under a lock. Without a system bus, or
/// without GeoClue on it, the status becomes failed with one line saying why.
/// </summary>
public sealed class GeoClueLocationService(string? busAddress = null) : ILocationService
{
    private const string Service = "org.freedesktop.GeoClue2";

    /// <summary>GeoClue's "city" level: enough for a pin on a globe, and no closer to the pupil's door.</summary>
    private const uint CityAccuracy = 4;

    /// <summary>
    /// Guards the six mutable fields below. No bus call is awaited while it is held, so a property
    /// read waits only for short assignments.
    /// </summary>
    private readonly Lock gate = new();
    private LocationServiceStatus current = LocationServiceStatus.Stopped;
    /// <summary>
    /// All zeros until the first fix arrives; Stop leaves the last one in place.
    /// </summary>
    private LocationFix fix;
    private string? reason;
    private Connection? connection;
    private IGeoClueClient? client;
    private IDisposable? watch;

    public bool isEnabledByUser => true;

    public LocationServiceStatus status
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    public LocationFix lastData
    {
        get
        {
            lock (gate)
            {
                return fix;
            }
        }
    }

    public string? FailureReason
    {
        get
        {
            lock (gate)
            {
                return reason;
            }
        }
    }

    public void Start()
    {
        lock (gate)
        {
            // A repeated call must not create a second client. Stopped and failed both pass, so a
            // failed service can be started again.
            if (current is LocationServiceStatus.Initializing or LocationServiceStatus.Running)
            {
                return;
            }
            // Set before the task is queued, so a caller polling right after Start sees
            // initializing rather than stopped.
            current = LocationServiceStatus.Initializing;
            reason = null;
        }
        _ = Task.Run(AskAsync);
    }

    public void Stop()
    {
        IGeoClueClient? stopping;
        IDisposable? watching;
        Connection? closing;
        lock (gate)
        {
            // Setting the status and taking the fields in one lock means late callbacks find the
            // service stopped, and a second Stop finds only nulls.
            current = LocationServiceStatus.Stopped;
            (stopping, watching, closing) = (client, watch, connection);
            (client, watch, connection) = (null, null, null);
        }
        watching?.Dispose();
        // The caller does not wait for the bus. The connection is disposed last because StopAsync
        // still needs it.
        _ = Task.Run(async () =>
        {
            try
            {
                if (stopping is not null)
                {
                    await stopping.StopAsync().ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or InvalidOperationException or ObjectDisposedException)
            {
                // The client goes with the connection anyway.
            }
            closing?.Dispose();
        });
    }

    private async Task AskAsync()
    {
        var address = busAddress ?? Address.System;
        try
        {
            if (string.IsNullOrEmpty(address))
            {
                // Caught by the last handler below, so a missing address is reported through Fail
                // like other connection errors.
                throw new ConnectException("no system bus address is known");
            }
            var bus = new Connection(address);
            // Registered before connecting, so Stop can close the connection even while
            // ConnectAsync is pending.
            if (!Keep(bus))
            {
                return;
            }
            await bus.ConnectAsync().ConfigureAwait(false);
            var manager = bus.CreateProxy<IGeoClueManager>(Service, "/org/freedesktop/GeoClue2/Manager");
            var path = await manager.GetClientAsync().ConfigureAwait(false);
            var made = bus.CreateProxy<IGeoClueClient>(Service, path);
            await made.SetAsync("DesktopId", "folio").ConfigureAwait(false);
            // The constant's uint type matters: it is boxed and sent as a D-Bus unsigned integer,
            // where an int would go out as a signed one.
            await made.SetAsync("RequestedAccuracyLevel", CityAccuracy).ConfigureAwait(false);
            // Subscribed before StartAsync, so the first update cannot slip past.
            var watching = await made.WatchLocationUpdatedAsync(moved => _ = ReadAsync(bus, moved.newLocation), e => Fail($"GeoClue stopped reporting: {e.Message}")).ConfigureAwait(false);
            lock (gate)
            {
                // A Stop during the awaits above found the watch field still null, so this method
                // has to dispose the subscription itself.
                if (current == LocationServiceStatus.Stopped)
                {
                    // Stopped while the client was being made: Stop has closed the connection already.
                    watching.Dispose();
                    return;
                }
                (client, watch) = (made, watching);
            }
            await made.StartAsync().ConfigureAwait(false);
        }
        catch (DBusException e) when (e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner")
        {
            Fail($"GeoClue is not running on the system bus ({e.ErrorMessage})");
        }
        catch (DBusException e) when (e.ErrorName == "org.freedesktop.DBus.Error.AccessDenied")
        {
            Fail($"GeoClue refused to tell the location ({e.ErrorMessage})");
        }
        catch (Exception e) when (e is ConnectException or DBusException or DisconnectedException or IOException or InvalidOperationException or ArgumentException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
            Fail($"no system bus to ask GeoClue on ({address}: {e.Message})");
        }
    }

    /// <summary>Keeps the connection for <see cref="Stop"/> to close; false (and it is closed) when the service was stopped meanwhile.</summary>
    private bool Keep(Connection bus)
    {
        // Test and store share one lock: either Stop sees this connection and closes it, or this
        // method sees the stop and closes it.
        lock (gate)
        {
            if (current != LocationServiceStatus.Stopped)
            {
                connection = bus;
                return true;
            }
        }
        bus.Dispose();
        return false;
    }

    private async Task ReadAsync(Connection bus, ObjectPath path)
    {
        try
        {
            var place = bus.CreateProxy<IGeoClueLocation>(Service, path);
            var latitude = await place.GetAsync<double>("Latitude").ConfigureAwait(false);
            var longitude = await place.GetAsync<double>("Longitude").ConfigureAwait(false);
            var altitude = await place.GetAsync<double>("Altitude").ConfigureAwait(false);
            var accuracy = await place.GetAsync<double>("Accuracy").ConfigureAwait(false);
            // The four values are read first and published together, so no reader sees a mix of
            // two places. An altitude of 35 is kept; the lowest double would become negative
            // infinity as a float, so it is stored as 0.
            lock (gate)
            {
                if (current == LocationServiceStatus.Stopped)
                {
                    return;
                }
                // GeoClue gives an unknown altitude as the lowest double.
                fix = new LocationFix((float)latitude, (float)longitude, altitude < -1e6 ? 0 : (float)altitude, (float)accuracy, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
                // Set in the same lock as the fix, so whoever sees running also finds a fix in
                // lastData.
                current = LocationServiceStatus.Running;
            }
        }
        catch (Exception e) when (e is DBusException or DisconnectedException or InvalidOperationException or ObjectDisposedException)
        {
            Fail($"GeoClue's location could not be read ({e.Message})");
        }
    }

    private void Fail(string why)
    {
        lock (gate)
        {
            // Closing the connection in Stop can make pending calls throw; ignoring those errors
            // keeps a deliberate stop from turning into a failure.
            if (current == LocationServiceStatus.Stopped)
            {
                return;
            }
            current = LocationServiceStatus.Failed;
            reason = why;
        }
    }
}
