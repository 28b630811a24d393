/*
 * Drives GpsNavigation on a headless host and checks the log lines and fixes it produces.
 * ScriptedLocation works out its status from the engine clock, Navigate hangs it on a new object
 * and collects the fixes raised, and Lines picks the navigation's messages out of the log once the
 * host has been stepped. The GeoClue tests use the real service, which answers in real time, so
 * they poll or sleep as well as step; PrivateBus gives them a message bus to ask. The remaining
 * tests cover the fixed and absent services, GpsLocation, and how LocationChoice reads its text
 * and the settings file.
 */
using System.Diagnostics;
using System.Globalization;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.location;

namespace Folio.Tests.Widgets;

/// <summary>A location service that follows a script: its status once it has been started for a number of seconds.</summary>
internal sealed class ScriptedLocation(Func<double, LocationServiceStatus> statusAfter, bool enabled = true) : ILocationService
{
    /// <summary>
    /// Null when only the primary constructor is used, yet Start and a started status read it, so a
    /// service that will be started must be built with the engine.
    /// </summary>
    private readonly Engine? clock;
    /// <summary>
    /// Negative means not started. Zero could not serve as the mark, since it is a possible engine
    /// time.
    /// </summary>
    private double startedAt = -1;

    public ScriptedLocation(Engine clock, Func<double, LocationServiceStatus> statusAfter, bool enabled = true)
        : this(statusAfter, enabled) => this.clock = clock;

    public bool isEnabledByUser => enabled;

    public int Starts { get; private set; }

    public bool Stopped { get; private set; }

    /// <summary>
    /// Worked out afresh on each read. With the script "t &lt; 3" and a start at 0.1 s, it gives
    /// Initializing until the clock reaches 3.1 s. Before Start the clock is not touched.
    /// </summary>
    public LocationServiceStatus status => startedAt < 0 ? LocationServiceStatus.Stopped : statusAfter(clock!.Clock.Time - startedAt);

    /// <summary>
    /// The fractions are halves and quarters, which binary floating point holds exactly, so the
    /// logged text can be compared digit for digit.
    /// </summary>
    public LocationFix lastData { get; } = new(47.5f, 8.25f, 400f, 12.5f, 1700000000.5);

    public string? FailureReason => "the test's service gave up";

    public void Start()
    {
        // A count rather than a flag, so that a second start would show up in a test.
        Starts++;
        startedAt = clock!.Clock.Time;
    }

    /// <summary>
    /// Only records the call: startedAt is kept, so status goes on following the script afterwards.
    /// </summary>
    public void Stop() => Stopped = true;
}

public sealed class LocationTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource(), frameTime: 0.1);
    private readonly Scene scene;

    public LocationTests()
    {
        host.Step();
        scene = host.Scenes.CreateScene("location");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The service is set before AddComponent, so the component has it from its first moment. The
    /// listener is added afterwards, which is early enough because the tests step the host only
    /// once this has returned.
    /// </summary>
    private (GpsNavigation Navigation, List<Location> Found) Navigate(ILocationService service)
    {
        var navigation = scene.CreateObject("gps").AddComponent(new GpsNavigation { service = service });
        var found = new List<Location>();
        navigation.located.AddListener(found.Add);
        return (navigation, found);
    }

    /// <summary>
    /// Other engine messages are dropped so that tests can compare the whole list. "Timed out" is
    /// matched in full, the other two by their start, because values or a reason follow.
    /// </summary>
    private List<string> Lines() => [.. host.Engine.Log.Recent.Where(l => l.StartsWith("Location: ", StringComparison.Ordinal) || l is "Timed out" || l.StartsWith("Unable to determine", StringComparison.Ordinal))];

    /// <summary>
    /// The timeout rows run for 25 s to get past the navigation's 20 s wait. The service that turns
    /// ready at 19.5 s, inside the last wait, is still expected to time out.
    /// </summary>
    public static TheoryData<string, double, string?, int> Statuses => new()
    {
        // (the script, seconds run, the one line expected or none, fixes raised)
        { "off", 30, null, 0 },
        { "running", 0.3, "Location: 47.5 8.25 400 12.5 1700000000.5", 1 },
        { "ready after 3 s", 5, "Location: 47.5 8.25 400 12.5 1700000000.5", 1 },
        { "never ready", 25, "Timed out", 0 },
        { "ready during the last wait", 25, "Timed out", 0 },
        { "fails after 2 s", 5, "Unable to determine device location: the test's service gave up", 0 },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_first_fix_or_the_reason_there_is_none_is_one_line(string script, double seconds, string? line, int fixes)
    {
        var culture = CultureInfo.CurrentCulture;
        // A decimal comma where the user's language has one must not reach the line.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The clone can be changed, whereas the invariant culture itself is read-only. With this
        // separator, a number formatted in the current culture would read 47,5 and fail the
        // comparison.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // Each arm receives the seconds since Start. "never ready" and "off" share the last
            // arm, and "off" differs only in being disabled by the user.
            Func<double, LocationServiceStatus> status = script switch
            {
                "running" => _ => LocationServiceStatus.Running,
                "ready after 3 s" => t => t < 3 ? LocationServiceStatus.Initializing : LocationServiceStatus.Running,
                "ready during the last wait" => t => t < 19.5 ? LocationServiceStatus.Initializing : LocationServiceStatus.Running,
                "fails after 2 s" => t => t < 2 ? LocationServiceStatus.Initializing : LocationServiceStatus.Failed,
                _ => _ => LocationServiceStatus.Initializing,
            };
            var service = new ScriptedLocation(host.Engine, status, enabled: script != "off");
            var (_, found) = Navigate(service);

            host.Run(seconds);

            // The whole list is compared, so a line written twice fails just as a missing one
            // does.
            Assert.Equal(line is null ? [] : [line], Lines());
            Assert.Equal(fixes, found.Count);
            // A service the user has switched off must not be started at all; any other is started
            // exactly once.
            Assert.Equal(script == "off" ? 0 : 1, service.Starts);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_service_running_at_once_is_reported_in_the_first_frames_without_waiting()
    {
        var (_, found) = Navigate(new ScriptedLocation(host.Engine, _ => LocationServiceStatus.Running));

        // Two frames of 0.1 s leave no room for a wait of a second before the status is first
        // looked at.
        host.Step(2);

        // The raised Location takes latitude, longitude and altitude from the fix; the 12.5 and
        // the time appear only in the log line.
        Assert.Equal([new Location(47.5f, 8.25f, 400f)], found);
    }

    [Fact]
    public void The_place_is_written_at_debug_level_only()
    {
        var sink = new RecordingSink();
        // The sink is in place before the navigation exists, so no line of it can be missed.
        host.Engine.Log.Sink = sink;
        Navigate(new ScriptedLocation(host.Engine, _ => LocationServiceStatus.Running));

        host.Step(2);

        // Lines of every level are searched, so a second copy at a higher level would fail the
        // comparison too.
        Assert.Equal([(LogLevel.Debug, "Location: 47.5 8.25 400 12.5 1700000000.5")], sink.Lines.Where(l => l.Line.StartsWith("Location", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_service_is_stopped_when_the_navigation_goes()
    {
        var service = new ScriptedLocation(host.Engine, _ => LocationServiceStatus.Initializing);
        var (navigation, _) = Navigate(service);
        // Gives the navigation time to start the service. The script stays at Initializing, so the
        // object is destroyed in the middle of the wait.
        host.Run(1);

        navigation.SceneObject.Destroy();
        host.Step();

        Assert.True(service.Stopped);
    }

    /// <summary>Asks GeoClue on <paramref name="busAddress"/> through a navigation and gives the one line it wrote.</summary>
    private string FailedLine(string busAddress)
    {
        var service = new GeoClueLocationService(busAddress);
        Navigate(service);
        // This frame lets the navigation start the service. Polling earlier could end at once, on
        // a status from before the start.
        host.Step();
        // The engine waits while the bus is asked, so the 20 s wait cannot run out first on a busy machine.
        Assert.True(SpinWait.SpinUntil(() => service.status != LocationServiceStatus.Initializing, TimeSpan.FromSeconds(60)));
        // Engine time has to move on before the navigation looks at the status again and writes
        // its line.
        host.Run(3);

        Assert.Equal(LocationServiceStatus.Failed, service.status);
        return Assert.Single(Lines());
    }

    [Fact]
    public void Without_a_system_bus_GeoClue_fails_with_one_line_saying_why()
    {
        // The fresh GUID names a socket that nothing listens on.
        var missing = Path.Combine(Path.GetTempPath(), $"folio-no-bus-{Guid.NewGuid():N}");

        var line = FailedLine($"unix:path={missing}");

        Assert.StartsWith("Unable to determine device location: no system bus to ask GeoClue on", line, StringComparison.Ordinal);
        // The line must also name the address that was tried, so that a reader of the log can see
        // where the connection failed.
        Assert.Contains(missing, line, StringComparison.Ordinal);
    }

    [Fact]
    public void On_a_bus_without_GeoClue_the_status_is_failed_with_one_line_saying_so()
    {
        using var bus = PrivateBus.Start();

        // Here the connection succeeds and only the GeoClue name is missing, which must give a
        // different reason from a bus that cannot be reached.
        var line = FailedLine(bus.Address);

        Assert.StartsWith("Unable to determine device location: GeoClue is not running on the system bus", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_GeoClue_service_stopped_while_it_asks_stays_stopped()
    {
        var service = new GeoClueLocationService($"unix:path={Path.Combine(Path.GetTempPath(), $"folio-no-bus-{Guid.NewGuid():N}")}");
        service.Start();
        // Stop comes straight after Start, so the attempt to connect may still be under way. Its
        // late failure must not turn Stopped into Failed.
        service.Stop();

        // Real time, not engine time, so that a late answer has the chance to arrive before the
        // check.
        Thread.Sleep(500);

        Assert.Equal((LocationServiceStatus.Stopped, null), (service.status, service.FailureReason));
    }

    [Fact]
    public void A_fixed_place_runs_at_once_and_none_is_switched_off()
    {
        var place = new FixedLocationService(new Location(-33.9f, 18.4f, 0));
        place.Start();
        // No frame passes between Start and this check: the fixed service has to be running by the
        // time Start returns.
        Assert.Equal((LocationServiceStatus.Running, -33.9f, 18.4f), (place.status, place.lastData.latitude, place.lastData.longitude));
        place.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, place.status);
        Assert.False(new NoLocationService().isEnabledByUser);
    }

    [Fact]
    public void The_held_position_is_the_one_given()
    {
        var held = scene.CreateObject("pin").AddComponent(new GpsLocation());
        Assert.Equal(default, held.Position);

        held.Hold(new Location(1, 2, 3));

        Assert.Equal(new Location(1, 2, 3), held.Position);
    }

    [Theory]
    [InlineData("device", LocationSource.Device, 0f, 0f)]
    [InlineData(" None ", LocationSource.None, 0f, 0f)]
    [InlineData("47.37,8.54", LocationSource.Fixed, 47.37f, 8.54f)]
    [InlineData("-33.9, 18.4", LocationSource.Fixed, -33.9f, 18.4f)]
    [InlineData("90,-180", LocationSource.Fixed, 90f, -180f)]
    public void A_location_choice_is_read_from_its_text(string text, LocationSource source, float latitude, float longitude)
    {
        // Words are accepted in any case and with spaces around them, a space may follow the
        // comma, and the limits themselves, such as 90 and -180, are valid.
        Assert.True(LocationChoice.TryParse(text, out var choice));
        Assert.Equal((source, latitude, longitude), (choice.Source, choice.Place.latitude, choice.Place.longitude));
    }

    [Theory]
    [InlineData("")]
    [InlineData("47.37")]
    [InlineData("47.37;8.54")]
    [InlineData("91,0")]
    [InlineData("0,181")]
    [InlineData("NaN,0")]
    [InlineData("47.37,8.54,400")]
    [InlineData("somewhere")]
    public void Other_texts_are_no_location(string text)
    {
        // 91 and 181 lie one past their limits. NaN needs its own row because comparisons with it
        // are false, so a test for "too small or too large" would let it through.
        Assert.False(LocationChoice.TryParse(text, out var choice));
        // A failed parse still sets the choice, and to None rather than Device, so bad text does
        // not lead to the device being asked.
        Assert.Equal(LocationSource.None, choice.Source);
    }

    [Theory]
    [InlineData("""{"location": "47.37,8.54"}""", LocationSource.Fixed, false)]
    [InlineData("""{"location": "none"}""", LocationSource.None, false)]
    [InlineData("""{"menu": "list"}""", LocationSource.Device, false)]
    [InlineData("""{"location": "my school"}""", LocationSource.None, true)]
    [InlineData("""{"location": 47}""", LocationSource.Device, true)]
    public void The_settings_choose_where_the_place_comes_from(string settings, LocationSource source, bool complaint)
    {
        var folder = Directory.CreateTempSubdirectory("folio-location");
        try
        {
            // The settings are looked for beside the preference file, so the store must point into
            // this folder before the choice is made. prefs.json itself need not exist.
            host.Engine.Preferences = new PreferenceStore(Path.Combine(folder.FullName, "prefs.json"), host.Engine.Log);
            File.WriteAllText(Path.Combine(folder.FullName, AppSettings.FileName), settings);

            // Text that is no place gives None, but a value that is not a string counts as no
            // setting and gives Device. Both are complained about; a missing entry is not.
            Assert.Equal(source, LocationChoice.For(host.Engine).Source);
            Assert.Equal(complaint, host.Engine.Log.Contains("\"location\" must be"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A message bus of the test's own, with nothing on it but the bus itself.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private const string Daemon = "/usr/bin/dbus-daemon";

        private readonly Process process;
        private readonly DirectoryInfo folder;

        private PrivateBus(Process process, DirectoryInfo folder, string address)
        {
            this.process = process;
            this.folder = folder;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            // Skips before anything is created, so no folder is left behind on a machine without
            // the daemon.
            Assert.SkipUnless(File.Exists(Daemon), $"needs {Daemon} (Debian's dbus-daemon)");
            var folder = Directory.CreateTempSubdirectory("folio-bus");
            var socket = Path.Combine(folder.FullName, "socket");
            var start = new ProcessStartInfo(Daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // --nofork keeps the daemon in the process started here, so HasExited reports on it
            // and Kill reaches it. A forked daemon would outlive the test.
            foreach (var argument in (string[])["--session", "--nofork", $"--address=unix:path={socket}"])
            {
                start.ArgumentList.Add(argument);
            }
            var process = Process.Start(start)!;
            // The daemon listens once its socket is there (what it prints to a pipe is held back until it exits).
            Assert.True(SpinWait.SpinUntil(() => File.Exists(socket) || process.HasExited, TimeSpan.FromSeconds(30)) && !process.HasExited, $"{Daemon} did not start");
            return new PrivateBus(process, folder, $"unix:path={socket}");
        }

        public void Dispose()
        {
            // The daemon must be gone before its folder is deleted, because Kill only asks for the
            // end and does not wait for it.
            process.Kill();
            process.WaitForExit();
            process.Dispose();
            folder.Delete(recursive: true);
        }
    }

    private sealed class RecordingSink : ILogSink
    {
        public List<(LogLevel Level, string Line)> Lines { get; } = [];

        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }
}
