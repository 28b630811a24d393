using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.models;

/// <summary>Makes the objects of a model: empty groups and pivots, and parts that draw a mesh.</summary>
public static class Parts
{
    /// <summary>An empty object under <paramref name="parent"/> (a group, pivot or hinge), posed in its parent's space.</summary>
    public static SceneObject Group(SceneObject? parent, string name, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotations.FromEuler(euler);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with one material per sub-mesh.</summary>
    public static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Material[] materials, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var obj = Group(parent, name, position, euler, scale);
        mesh.Name = name;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return obj;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with one material.</summary>
    public static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position = default, Vector3 euler = default, Vector3? scale = null) =>
        Mesh(parent, name, mesh, [material], position, euler, scale);

    /// <summary>An object with a particle system and its renderer; <paramref name="setup"/> sets the system's values.</summary>
    public static ParticleSystem Particles(SceneObject parent, string name, Material material, Vector3 position, Action<ParticleSystem> setup)
    {
        var obj = Group(parent, name, position);
        var system = obj.AddComponent<ParticleSystem>();
        setup(system);
        obj.AddComponent<ParticleSystemRenderer>().SharedMaterials = [material];
        return system;
    }

    /// <summary>Euler angles that turn +y onto <paramref name="axis"/> (for rods, cones and rings made about y).</summary>
    public static Vector3 AlongAxis(Vector3 axis)
    {
        var a = Vector3.Normalize(axis);
        return new Vector3(MathF.Acos(Math.Clamp(a.Y, -1f, 1f)) * Rotations.Rad2Deg, MathF.Atan2(a.X, a.Z) * Rotations.Rad2Deg, 0);
    }

    /// <summary>Euler angles that turn a flat part facing −z (slabs, text, icons) to face along <paramref name="towardViewer"/>.</summary>
    public static Vector3 Facing(Vector3 towardViewer)
    {
        var d = Vector3.Normalize(towardViewer);
        // Straight up or down the yaw is free; keep it 0 so the part's x stays along the world's x.
        var yaw = (d.X * d.X) + (d.Z * d.Z) < 1e-10f ? 0f : MathF.Atan2(-d.X, -d.Z) * Rotations.Rad2Deg;
        return new Vector3(MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Rotations.Rad2Deg, yaw, 0);
    }

    /// <summary>A part that starts hidden (the lesson shows it when its moment comes).</summary>
    public static SceneObject Hidden(SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }
}
