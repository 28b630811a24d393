using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Physics;

/// <summary>
/// A volume that reports overlaps. When at least one of two overlapping colliders is a trigger, the
/// components of both objects get <see cref="Component.OnTriggerStay"/> every physics step, and
/// <see cref="Component.OnTriggerExit"/> once when the overlap ends.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger = true;

    public Vector3 Center;

    /// <summary>The world-space box that holds the volume; overlap tests are made on these boxes.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size / 2;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var s = Transform.LossyScale;
            var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (c - new Vector3(r), c + new Vector3(r));
        }
    }
}
