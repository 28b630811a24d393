using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.models;

/// <summary>
/// Markers that stream along a path (blood through the heart, signals along a nerve): copies of one small
/// mesh, evenly spaced along a Catmull-Rom curve in the object's local space, moving at
/// <see cref="Speed"/> units a second and starting again at the path's beginning. Each marker points its
/// +y along the path, so an arrowhead shows the way the stream goes. They move only while the object is
/// active, so a clip switches the stream on and off with the object's active flag.
/// </summary>
public sealed class PathFlow : Component
{
    private const int Samples = 200;

    private Vector3[] points = [];
    private float[] distances = [];
    private Transform[] markers = [];
    private float travelled;

    /// <summary>Units a second along the path.</summary>
    public float Speed = 0.6f;

    /// <summary>The path's length in its object's local units.</summary>
    public float Length => distances.Length == 0 ? 0 : distances[^1];

    /// <summary>The markers' distance along the path from their start, before wrapping.</summary>
    public float Travelled => travelled;

    /// <summary>
    /// An object <paramref name="name"/> under <paramref name="parent"/> with <paramref name="count"/> copies of
    /// <paramref name="marker"/> streaming along <paramref name="path"/> (in the parent's space).
    /// </summary>
    public static PathFlow Build(SceneObject parent, string name, IReadOnlyList<Vector3> path, Mesh marker, Material material, int count, float speed)
    {
        var obj = Parts.Group(parent, name);
        var flow = obj.AddComponent(new PathFlow { Speed = speed });
        flow.SetPath(path);
        flow.markers = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            flow.markers[i] = Parts.Mesh(obj, $"{name}{i + 1}", marker, material).Transform;
        }
        flow.Place();
        return flow;
    }

    /// <summary>The point at <paramref name="distance"/> along the path (wrapped into its length) and the way it goes there.</summary>
    public (Vector3 Point, Vector3 Direction) At(float distance)
    {
        var length = Length;
        var d = length > 0 ? ((distance % length) + length) % length : 0;
        var i = Array.BinarySearch(distances, d);
        if (i < 0)
        {
            i = Math.Max(1, ~i);
        }
        i = Math.Clamp(i, 1, points.Length - 1);
        var span = distances[i] - distances[i - 1];
        var s = span > 0 ? (d - distances[i - 1]) / span : 0;
        var direction = points[i] - points[i - 1];
        return (Vector3.Lerp(points[i - 1], points[i], s), direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitY);
    }

    protected override void OnUpdate()
    {
        travelled += Speed * Engine.Clock.DeltaTime;
        if (Length > 0 && travelled > Length)
        {
            travelled -= Length;
        }
        Place();
    }

    private void SetPath(IReadOnlyList<Vector3> path)
    {
        points = new Vector3[Samples + 1];
        distances = new float[Samples + 1];
        for (var i = 0; i <= Samples; i++)
        {
            points[i] = Shapes.CatmullRom(path, i / (float)Samples);
            distances[i] = i == 0 ? 0 : distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
    }

    private void Place()
    {
        var gap = markers.Length > 0 ? Length / markers.Length : 0;
        for (var i = 0; i < markers.Length; i++)
        {
            var (point, direction) = At(travelled + (i * gap));
            markers[i].LocalPosition = point;
            markers[i].LocalRotation = Rotations.FromEuler(Parts.AlongAxis(direction));
        }
    }
}
