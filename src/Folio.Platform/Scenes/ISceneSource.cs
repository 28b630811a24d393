namespace Folio.Platform.Scenes;

/// <summary>Where scenes come from: the scene list and a way to read one scene.</summary>
public interface ISceneSource
{
    /// <summary>The scene list in build order; index 0 is the start scene.</summary>
    IReadOnlyList<string> SceneNames { get; }

    /// <summary>
    /// The content folder the scenes come from, handed to the engine, whose asset store records which scene
    /// uses what; null for scenes built by code only. A source that wraps another gives the inner one's, so
    /// closed scenes are released from the store that holds them.
    /// </summary>
    Content.ContentLibrary? Library { get; }

    /// <summary>
    /// Reads and decodes a scene's file and assets. Runs on the loader's worker thread, so it must not
    /// touch live scenes. Throws <see cref="Content.ContentException"/> for bad content.
    /// </summary>
    IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel);
}

/// <summary>A scene read and decoded, ready to become objects on the main thread.</summary>
public interface IPreparedScene
{
    /// <summary>
    /// Creates some of the scene's objects into <paramref name="scene"/>, stopping when the budget is
    /// spent. Returns true when everything has been created. Runs on the main thread.
    /// </summary>
    bool Build(Scene scene, SliceBudget budget);
}

/// <summary>A main-thread time budget for one slice of work.</summary>
public readonly struct SliceBudget
{
    private readonly long deadline;

    public SliceBudget(TimeSpan length) =>
        deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>A budget that never runs out (for loading at start-up).</summary>
    public static SliceBudget Unlimited => new(TimeSpan.FromDays(1));

    public bool Spent => System.Diagnostics.Stopwatch.GetTimestamp() >= deadline;
}
