/*
 * Runs DesktopHost without a window on small scenes made in code and checks the exit code, the
 * error text and what components saw. Run returns just a number, so the probe components leave
 * their findings in static fields, which a test clears before its run and reads after it. Each
 * test has a temporary folder for files it names, deleted when the test is disposed.
 */
using System.Numerics;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.cameras;

namespace Folio.Tests.Host;

/// <summary>The desktop host run headless: what the scene sees of the screen and device, and files named on the command line.</summary>
public class HeadlessHostRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folio-host").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Writes one line per update with the screen, device and frame as the scene sees them. The
    /// list is static because the component is created inside the run, out of the test's reach, and
    /// it is locked while being changed.
    /// </summary>
    private sealed class Screen : Component
    {
        public static readonly List<string> Seen = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            lock (Seen)
            {
                Seen.Add($"{input.ScreenWidth}x{input.ScreenHeight} {input.Orientation} {input.SafeArea} {input.Device} frame {Engine.Clock.FrameCount}");
            }
        }
    }

    private static int Run(HostOptions options, TextWriter error) =>
        DesktopHost.Run(options, new CodeSceneSource().Add("probe", s => s.CreateObject("probe").AddComponent<Screen>()), Repository.Content, new Log(), error);

    [Fact]
    public void The_scene_sees_the_asked_size_safe_area_and_device_for_the_asked_frames()
    {
        lock (Screen.Seen)
        {
            Screen.Seen.Clear();
        }
        using var error = new StringWriter();
        var code = Run(new HostOptions { Headless = true, Frames = 3, Width = 600, Height = 900, SafeArea = new SafeAreaInsets(40, 0, 20, 0), Device = DeviceKind.Handheld }, error);
        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        // The insets are top 40 and bottom 20, so the height is 900 - 40 - 20 = 840. The rectangle
        // starts at y = 20 because y counts up from the bottom.
        var expected = new PixelRect(0, 20, 600, 840);
        Assert.Equal(
            [$"600x900 Portrait {expected} Handheld frame 1", $"600x900 Portrait {expected} Handheld frame 2", $"600x900 Portrait {expected} Handheld frame 3"],
            Screen.Seen.Where(s => s.StartsWith("600x900", StringComparison.Ordinal)));
    }

    /// <summary>Where the tilt camera's object stands once the frame's updates are done.</summary>
    private sealed class TiltProbe : Component
    {
        /// <summary>
        /// Overwritten in each late update, so after a run it holds the last frame's position; null
        /// means that no late update ran.
        /// </summary>
        public static Vector3? Seen;

        protected internal override void OnLateUpdate() => Seen = Transform.Position;
    }

    [Fact]
    public void Headless_the_desktop_reads_the_neutral_hold_so_a_tilt_camera_keeps_its_start_view()
    {
        var start = new Vector3(0, 0, -5);
        var scenes = new CodeSceneSource().Add("tilt", s =>
        {
            var model = s.CreateObject("Model");
            var camera = s.CreateObject("Camera");
            camera.Transform.Position = start;
            camera.AddComponent(new GravityCamera { target = model });
            camera.AddComponent<TiltProbe>();
        });
        // Cleared first, so that the NotNull check below proves this run reached the probe.
        TiltProbe.Seen = null;
        using var error = new StringWriter();
        Assert.Equal(0, DesktopHost.Run(new HostOptions { Headless = true, Frames = 8 }, scenes, Repository.Content, new Log(), error));
        Assert.NotNull(TiltProbe.Seen);
        // A tilt reading other than the neutral one would move the camera; over eight frames it
        // may drift by less than a thousandth of a unit.
        Assert.True(Vector3.Distance(start, TiltProbe.Seen.Value) < 1e-3f, $"the camera swung to {TiltProbe.Seen}");
    }

    [Theory]
    [InlineData(null, "folio: --accelerometer: cannot read '{0}':")]
    [InlineData("time,x,y,z\n0,0,0,-1\n1,0,zero,-1\n", "folio: --accelerometer: {0} line 3: expected four numbers 'time,x,y,z', got '1,0,zero,-1'")]
    public void A_bad_accelerometer_file_exits_2_naming_it(string? content, string expected)
    {
        var path = Path.Combine(folder, "tilt.csv");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        using var error = new StringWriter();
        var code = Run(new HostOptions { Headless = true, Frames = 1, AccelerometerPath = path }, error);
        Assert.Equal(2, code);
        // Compares the beginning only, because the text after "cannot read '...':" is not pinned
        // here.
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, path), error.ToString(), StringComparison.Ordinal);
        Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Missing_fonts_exit_1_naming_the_file()
    {
        using var error = new StringWriter();
        // The empty temporary folder serves as the content folder, so the font lookup fails. The
        // exit code is 1 here, while a bad file named on the command line gives 2.
        var code = DesktopHost.Run(new HostOptions { Headless = true, Frames = 1 }, new CodeSceneSource().Add("empty", _ => { }), folder, new Log(), error);
        Assert.Equal(1, code);
        Assert.Equal($"folio: interface font missing: {Path.Combine(folder, "fonts", "NotoSans-Regular.ttf")}{Environment.NewLine}", error.ToString());
    }
}
