using System.Collections.Concurrent;
using Folio.Platform.Content;

namespace Folio.Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded scene.</summary>
    Single,

    /// <summary>The new scene is added to the loaded ones.</summary>
    Additive,
}

/// <summary>Priority of the background loader's thread.</summary>
public enum LoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}

/// <summary>
/// Loads and unloads scenes. A load reads and decodes the scene on a worker thread, then creates its
/// objects on the main thread in slices at the end of frames, so the frame never stalls; loads complete
/// in the order they were asked for.
/// </summary>
public sealed class SceneManager : IDisposable
{
    private readonly Engine engine;
    private readonly ISceneSource source;
    private readonly List<Scene> loaded = [];
    private readonly List<LoadJob> loads = [];
    private readonly List<(Scene Scene, AsyncOperation Op)> unloads = [];
    private readonly List<AsyncOperation> assetReleases = [];
    private readonly BlockingCollection<LoadJob> work = [];
    private readonly Thread worker;
    private readonly Notification<Scene, LoadSceneMode> sceneLoaded = new();
    private readonly Notification<Scene> sceneUnloaded = new();
    private LoadingPriority priority = LoadingPriority.Normal;

    internal SceneManager(Engine engine, ISceneSource source)
    {
        this.engine = engine;
        this.source = source;
        worker = new Thread(RunWorker) { IsBackground = true, Name = "Scene loader" };
        worker.Start();
    }

    /// <summary>The scene list in build order.</summary>
    public IReadOnlyList<string> SceneNames => source.SceneNames;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    /// <summary>A load has been asked for and has not finished (or failed) yet.</summary>
    public bool IsLoading => loads.Count > 0;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Time the main thread may spend per frame creating a loading scene's objects.</summary>
    public TimeSpan SliceLength { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>Raised on the main thread when a scene has finished loading.</summary>
    public event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => sceneLoaded.Add(value);
        remove => sceneLoaded.Remove(value);
    }

    /// <summary>Raised on the main thread when a scene has been unloaded.</summary>
    public event Action<Scene> SceneUnloaded
    {
        add => sceneUnloaded.Add(value);
        remove => sceneUnloaded.Remove(value);
    }

    public LoadingPriority BackgroundLoadingPriority
    {
        get => priority;
        set
        {
            priority = value;
            worker.Priority = value switch
            {
                LoadingPriority.Low => ThreadPriority.Lowest,
                LoadingPriority.BelowNormal => ThreadPriority.BelowNormal,
                LoadingPriority.High => ThreadPriority.AboveNormal,
                _ => ThreadPriority.Normal,
            };
        }
    }

    public int BuildIndexOf(string name)
    {
        var names = source.SceneNames;
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in loaded)
        {
            if (s.BuildIndex == buildIndex)
            {
                return s;
            }
        }
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }
        ActiveScene = scene;
        return true;
    }

    /// <summary>Makes an empty live scene at run time (not in the scene list).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(engine, name, -1) { IsLoaded = true };
        loaded.Add(scene);
        scene.GoLive();
        ActiveScene ??= scene;
        return scene;
    }

    /// <summary>
    /// Starts loading a scene of the scene list. A name that is not in the list gives a failed
    /// operation and a log line.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
        {
            var error = $"Scene '{name}' couldn't be loaded: it is not in the scene list";
            engine.Log.Error(error);
            return AsyncOperation.Failure(error);
        }
        var job = new LoadJob(name, index, mode);
        loads.Add(job);
        work.Add(job);
        return job.Operation;
    }

    /// <summary>Loads a scene at once on the calling (main) thread; for start-up. Returns null on failure, with a log line.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded: it is not in the scene list");
            return null;
        }
        IPreparedScene prepared;
        try
        {
            prepared = source.Prepare(name, null, CancellationToken.None);
        }
        catch (ContentException e)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}");
            return null;
        }
        var scene = new Scene(engine, name, index);
        try
        {
            while (!prepared.Build(scene, SliceBudget.Unlimited))
            {
            }
        }
        catch (ContentException e)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}");
            return null;
        }
        Complete(scene, mode);
        return scene;
    }

    public AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene is null)
        {
            var error = $"Scene with build index {buildIndex} couldn't be unloaded: it is not loaded";
            engine.Log.Error(error);
            return AsyncOperation.Failure(error);
        }
        return UnloadSceneAsync(scene);
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        foreach (var (s, op) in unloads)
        {
            if (s == scene)
            {
                return op;
            }
        }
        if (!scene.IsLoaded)
        {
            var error = $"Scene '{scene.Name}' couldn't be unloaded: it is not loaded";
            engine.Log.Error(error);
            return AsyncOperation.Failure(error);
        }
        var operation = new AsyncOperation();
        unloads.Add((scene, operation));
        return operation;
    }

    /// <summary>Frees assets no longer referenced by a loaded scene; done at the end of the frame.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        assetReleases.Add(op);
        return op;
    }

    /// <summary>Advances loads and unloads; called by the engine at the end of each frame.</summary>
    internal void ProcessCompletions()
    {
        if (unloads.Count > 0)
        {
            var batch = unloads.ToArray();
            unloads.Clear();
            foreach (var (scene, op) in batch)
            {
                Unload(scene);
                op.Finish();
            }
        }
        if (assetReleases.Count > 0)
        {
            var batch = assetReleases.ToArray();
            assetReleases.Clear();
            engine.Assets.ReleaseUnused();
            foreach (var op in batch)
            {
                op.Finish();
            }
        }

        while (loads.Count > 0)
        {
            var job = loads[0];
            if (!AdvanceLoad(job))
            {
                break;
            }
            loads.RemoveAt(0);
        }
    }

    /// <summary>Moves one load on; true when it has finished (or failed).</summary>
    private bool AdvanceLoad(LoadJob job)
    {
        var op = job.Operation;
        if (job.Failure is { } failure)
        {
            engine.Log.Error($"Scene '{job.Name}' couldn't be loaded: {failure}");
            op.Fail(failure);
            return true;
        }
        if (job.Prepared is null)
        {
            op.Progress = 0.9f * Math.Clamp(job.ReadProgress, 0f, 1f);
            return false;
        }
        if (!op.AllowSceneActivation)
        {
            op.Progress = 0.9f;
            return false;
        }
        job.Scene ??= new Scene(engine, job.Name, job.BuildIndex);
        bool built;
        try
        {
            built = job.Prepared.Build(job.Scene, new SliceBudget(SliceLength));
        }
        catch (ContentException e)
        {
            // The half-built scene never went live, so nothing of it has run; it is simply dropped.
            engine.Log.Error($"Scene '{job.Name}' couldn't be loaded: {e.Message}");
            op.Fail(e.Message);
            return true;
        }
        if (!built)
        {
            op.Progress = 0.9f;
            return false;
        }
        Complete(job.Scene, job.Mode);
        op.Finish();
        return true;
    }

    private void Complete(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                Unload(old);
            }
        }
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }
        scene.GoLive();
        sceneLoaded.Raise(scene, mode, engine.Log);
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        foreach (var root in scene.RootList.ToArray())
        {
            engine.Lifecycle.DestroyNow(root.SceneObject);
        }
        scene.IsLoaded = false;
        scene.IsLive = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        }
        sceneUnloaded.Raise(scene, engine.Log);
        engine.Assets.ReleaseScene(scene);
    }

    private void RunWorker()
    {
        foreach (var job in work.GetConsumingEnumerable())
        {
            try
            {
                var progress = new Progress(job);
                job.Prepared = source.Prepare(job.Name, progress, CancellationToken.None);
            }
            catch (ContentException e)
            {
                job.Failure = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                job.Failure = e.Message;
            }
        }
    }

    public void Dispose() => work.CompleteAdding();

    private sealed class LoadJob(string name, int buildIndex, LoadSceneMode mode)
    {
        private volatile IPreparedScene? prepared;
        private volatile string? failure;
        private float progress;

        public string Name { get; } = name;

        public int BuildIndex { get; } = buildIndex;

        public LoadSceneMode Mode { get; } = mode;

        public AsyncOperation Operation { get; } = new();

        public Scene? Scene { get; set; }

        public IPreparedScene? Prepared { get => prepared; set => prepared = value; }

        public string? Failure { get => failure; set => failure = value; }

        public float ReadProgress { get => Volatile.Read(ref progress); set => Volatile.Write(ref progress, value); }
    }

    private sealed class Progress(LoadJob job) : IProgress<float>
    {
        public void Report(float value) => job.ReadProgress = value;
    }
}
