using System.Diagnostics;
using Folio.Hosting;

namespace Folio.Tests.Host;

/// <summary>One interactive Folio per user: a second copy is told, and the lock goes with the first.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folio-lock").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_copy_finds_the_lock_held_until_the_first_lets_go()
    {
        var path = Path.Combine(folder, "folio.lock");
        var first = SingleInstance.TryAcquire(path);
        Assert.NotNull(first);
        Assert.Null(SingleInstance.TryAcquire(path));
        first.Dispose();
        using var again = SingleInstance.TryAcquire(path);
        Assert.NotNull(again);
    }

    /// <summary>A second interactive copy stops with one line, whether it opens the menu or names its lesson.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene heart")]
    public async Task A_second_interactive_copy_stops_with_one_line(string commandLine)
    {
        var arguments = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var held = SingleInstance.TryAcquire(Path.Combine(folder, "folio.lock"));
        Assert.NotNull(held);
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Folio"), [.. arguments, "--mute"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        using var app = Process.Start(start)!;
        var errors = app.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stopped = app.WaitForExit(TimeSpan.FromSeconds(60));
        if (!stopped)
        {
            app.Kill(entireProcessTree: true);
        }
        app.WaitForExit();

        Assert.True(stopped, "the second copy ran on beside the first");
        Assert.Equal(1, app.ExitCode);
        Assert.Contains("Folio is already running", await errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Another_process_holding_the_lock_is_seen()
    {
        var path = Path.Combine(folder, "held.lock");
        // flock(1) holds the same kind of lock .NET takes for FileShare.None, in a process of its own.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-x", path, "sleep", "5"]) { UseShellExecute = false });
        Assert.SkipWhen(holder is null, "flock is not installed");
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < deadline && !File.Exists(path))
        {
            Thread.Sleep(20);
        }
        // flock makes the file, then takes the lock: give it a moment.
        Thread.Sleep(200);
        var taken = SingleInstance.TryAcquire(path);
        holder.Kill();
        holder.WaitForExit();
        Assert.Null(taken);
    }
}
