using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// The microscope look: a light round field behind the specimen inside a black vignette, and cells seen
/// as a slice: a see-through shell is drawn as its far half, so nothing see-through lies over what is
/// inside it.
/// </summary>
internal static class Microscope
{
    /// <summary>The far half of a closed surface, turned to face the camera in front of it (−z).</summary>
    public static Mesh FarHalf(Mesh closed) => MeshOps.Flipped(MeshOps.Clip(closed, Vector3.UnitZ));

    /// <summary>A see-through bowl behind what it holds: it casts and takes no shadows, which would read as more parts.</summary>
    public static SceneObject Bowl(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at = default, Vector3? scale = null)
    {
        var bowl = Parts.Mesh(parent, name, mesh, material, at, default, scale);
        var renderer = bowl.GetComponent<MeshRenderer>()!;
        renderer.ReceiveShadows = false;
        renderer.ShadowCasting = ShadowCasting.Off;
        return bowl;
    }

    public static SceneObject Backdrop(LessonMaterials materials, SceneObject parent, float fieldRadius, float distance)
    {
        var backdrop = Parts.Group(parent, "MicroscopeField", new Vector3(0, 0, distance));
        // Rings in x–z turned to face −z; the field brightens towards the middle.
        var field = MeshOps.Paint(MeshShapes.Ring(0, fieldRadius, 64), (p, _) => Color.Lerp(WHT, Light(LGR), p.Length() / fieldRadius));
        Parts.Mesh(backdrop, "Field", field, materials.Unlit("MicroscopeField", WHT), default, new Vector3(-90, 0, 0));
        var rim = MeshOps.Paint(MeshShapes.Ring(fieldRadius, fieldRadius * 2.5f, 64), BLK);
        Parts.Mesh(backdrop, "Vignette", rim, materials.Unlit("Vignette", BLK), new Vector3(0, 0, -0.01f), new Vector3(-90, 0, 0));
        return backdrop;
    }
}
