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
