using System.Collections.Concurrent;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// Lesson models made on the loader thread and handed to their scene's build on the main thread, in the
/// order the loads were asked for. One per scene list, so separate engines never share models.
/// </summary>
public sealed class PreparedModels
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<SceneObject>> ready = new(StringComparer.Ordinal);

    public PreparedModels(LessonMaterials materials)
    {
        Materials = materials;
    }

    /// <summary>What the models are made of: the shaders of the scene list's content.</summary>
    public LessonMaterials Materials { get; }

    /// <summary>Builds the lesson's model outside any scene (plain objects, meshes and materials).</summary>
    public void Prepare(string sceneName)
    {
        if (LessonRegistry.BuildTemplate(sceneName, Materials) is { } model)
        {
            ready.GetOrAdd(sceneName, _ => new ConcurrentQueue<SceneObject>()).Enqueue(model);
        }
    }

    /// <summary>Puts the lesson's model into <paramref name="scene"/>: the one prepared ahead, else one built now.</summary>
    public SceneObject? AddTo(Scene scene, string sceneName) =>
        ready.TryGetValue(sceneName, out var queue) && queue.TryDequeue(out var model)
            ? scene.Add(model)
            : LessonRegistry.BuildModel(sceneName, scene, Materials);
}
