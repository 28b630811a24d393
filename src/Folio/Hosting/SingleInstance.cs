namespace Folio.Hosting;

/// <summary>
/// Keeps one interactive Folio per user: two copies would fight over the camera and the preferences. The
/// first holds a lock file while it runs; a second start finds it held and says so. The lock goes with
/// the process, however it ends.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    private readonly FileStream lockFile;

    private SingleInstance(FileStream lockFile) => this.lockFile = lockFile;

    /// <summary>Where the lock lives: the user's runtime folder, else beside the preferences.</summary>
    public static string DefaultPath()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Directory.Exists(runtime)
            ? runtime
            : Path.GetDirectoryName(Platform.Preferences.PreferenceStore.DefaultPath())!;
        return Path.Combine(folder, "folio.lock");
    }

    /// <summary>Takes the lock at <paramref name="path"/>; null when another Folio holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only folder).</exception>
    public static SingleInstance? TryAcquire(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            return new SingleInstance(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => lockFile.Dispose();
}
