/*
 * Runs the desktop host headless for one frame with an unusable accelerometer recording, and
 * checks that it reports one line and returns exit code 2. Both tests go through RunWith and write
 * into a temporary folder that belongs to the test instance.
 */
using Folio.Platform.Desktop.Host;

namespace Folio.Tests.Robustness;

/// <summary>A recorded accelerometer given on the command line that is endless, huge or out of range.</summary>
public sealed class AccelerometerFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folio-tilt").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_endless_device_or_a_huge_file_is_one_line_and_exit_2()
    {
        var huge = Path.Combine(folder, "huge.csv");
        using (var file = File.Create(huge))
        {
            // Setting the length makes the file one byte too large without writing 16 MiB of data.
            file.SetLength(AccelerometerRecording.MaxFileBytes + 1L);
        }
        // /dev/zero never ends and has no useful length, so the limit has to hold while reading,
        // not just against a reported size.
        foreach (var path in new[] { "/dev/zero", huge })
        {
            var line = RunWith(path);
            Assert.StartsWith($"folio: --accelerometer: cannot read '{path}': {path} is larger than 16 MiB", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_reading_past_a_floats_range_is_refused_naming_the_line()
    {
        var path = Path.Combine(folder, "tilt.csv");
        // 1e300 parses as a double but exceeds a float's maximum of about 3.4e38. The valid first
        // row makes the reported line number 2.
        File.WriteAllText(path, "0,0,0,-1\n1,0,1e300,-1\n");

        Assert.Equal($"folio: --accelerometer: {path} line 2: expected four numbers 'time,x,y,z', got '1,0,1e300,-1'", RunWith(path));
    }

    private string RunWith(string path)
    {
        using var error = new StringWriter();
        var code = DesktopHost.Run(new HostOptions { Headless = true, Frames = 1, AccelerometerPath = path }, new CodeSceneSource().Add("empty", _ => { }), folder, new Log(), error);
        Assert.Equal(2, code);
        // Single fails on no lines as well as on several, so a silent refusal does not pass.
        return Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
