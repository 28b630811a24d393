using Folio.Platform.Content;
using Folio.Platform.Scenes;

namespace Folio.Platform;

/// <summary>A scene list whose scenes are built by code: for tests, tools and scenes made procedurally.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> names = [];
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> SceneNames => names;

    public ContentLibrary? Library => null;

    /// <summary>Adds a scene at the end of the scene list; <paramref name="build"/> fills it on the main thread.</summary>
    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        names.Add(name);
        builders[name] = build;
        return this;
    }

    public IPreparedScene Prepare(string name, IProgress<float>? progress, CancellationToken cancel)
    {
        progress?.Report(1f);
        return new Prepared(builders[name]);
    }

    private sealed class Prepared(Action<Scene> build) : IPreparedScene
    {
        public bool Build(Scene scene, SliceBudget budget)
        {
            build(scene);
            return true;
        }
    }
}
