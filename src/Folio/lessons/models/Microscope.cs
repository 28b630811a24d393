using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>The microscope look: a light round field behind the specimen inside a black vignette.</summary>
internal static class Microscope
{
    public static SceneObject Backdrop(SceneObject parent, float fieldRadius, float distance)
    {
        var backdrop = Parts.Group(parent, "MicroscopeField", new Vector3(0, 0, distance));
        // Rings in x–z turned to face −z; the field brightens towards the middle.
        var field = MeshOps.Paint(MeshShapes.Ring(0, fieldRadius, 64), (p, _) => Color.Lerp(WHT, Light(LGR), p.Length() / fieldRadius));
        Parts.Mesh(backdrop, "Field", field, LessonMaterials.Unlit("MicroscopeField", WHT), default, new Vector3(-90, 0, 0));
        var rim = MeshOps.Paint(MeshShapes.Ring(fieldRadius, fieldRadius * 2.5f, 64), BLK);
        Parts.Mesh(backdrop, "Vignette", rim, LessonMaterials.Unlit("Vignette", BLK), new Vector3(0, 0, -0.01f), new Vector3(-90, 0, 0));
        return backdrop;
    }
}
