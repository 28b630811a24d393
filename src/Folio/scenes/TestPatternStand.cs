using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// A panel in the renderer showcase showing <see cref="Texturedraw"/>'s generated test pattern (the
/// Sierpinski triangle), turned to the camera: a check that pixel writes reach the screen.
/// </summary>
public static class TestPatternStand
{
    public static readonly Vector3 Place = new(4.9f, 1.1f, 0.6f);

    public const float Size = 1.5f;

    public static SceneObject Add(LessonMaterials materials, Scene scene, Vector3 camera)
    {
        var panel = scene.CreateObject("TestPattern");
        panel.Transform.Position = Place;
        panel.Transform.LookAt(Place + Place - camera);
        panel.Transform.LocalScale = new Vector3(Size);
        panel.AddComponent(new MeshFilter { SharedMesh = Primitives.Quad() });
        panel.AddComponent(new MeshRenderer { SharedMaterial = materials.Unlit("TestPattern", Palette.WHT) });
        panel.AddComponent(new Texturedraw());
        return panel;
    }
}
