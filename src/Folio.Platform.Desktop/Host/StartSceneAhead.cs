using Folio.Platform.Scenes;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// Reads the start scene's file and assets on a worker thread while the window opens (reading is what
/// <see cref="ISceneSource.Prepare"/> is for, off the main thread); the first time the scene is asked for,
/// what was read is handed over. Every other scene, and the start scene later, is read as usual.
/// </summary>
internal sealed class StartSceneAhead : ISceneSource
{
    private readonly ISceneSource inner;
    private readonly string name;
    private Task<IPreparedScene>? ahead;

    public StartSceneAhead(ISceneSource inner, string name)
    {
        this.inner = inner;
        this.name = name;
        ahead = Task.Run(() => inner.Prepare(name, null, CancellationToken.None));
    }

    public IReadOnlyList<string> SceneNames => inner.SceneNames;

    public Folio.Platform.Content.ContentLibrary? Library => inner.Library;

    public IPreparedScene Prepare(string sceneName, IProgress<float>? progress, CancellationToken cancel)
    {
        if (sceneName == name && Interlocked.Exchange(ref ahead, null) is { } read)
        {
            progress?.Report(1f);
            // Bad content surfaces here as the exception the source threw, as if read just now.
            return read.GetAwaiter().GetResult();
        }
        return inner.Prepare(sceneName, progress, cancel);
    }
}
