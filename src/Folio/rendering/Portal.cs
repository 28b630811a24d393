using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.cameras;

namespace Folio.rendering;

/// <summary>
/// Keeps the portal cameras where they see, around <see cref="Destination"/>, what the main camera would
/// see if <see cref="Source"/> and <see cref="Destination"/> were one opening seen from its two sides:
/// each copies the main camera's pose relative to the source, turned half a turn about the source's up
/// axis, re-expressed relative to the destination, and gets the main camera's projection with its near
/// plane moved onto the destination's plane, so nothing behind the opening gets in the way. Runs after
/// every frame's updates, so it sees the main camera's last pose before the frame is drawn.
/// </summary>
/// <remarks>
/// A main camera behind the source (on the side its forward axis points away from) puts the portal
/// cameras in front of the destination, where the moved near plane clips away what they look at: the
/// opening is meant to be seen from its front. The surface showing the portal image faces that way, so
/// from behind it is not drawn either.
/// </remarks>
public sealed class Portal : Component
{
    private static readonly Matrix4x4 HalfTurn =
        Matrix4x4.CreateScale(MathUtil.OneV3)
        * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 180f * Rotations.Deg2Rad))
        * Matrix4x4.CreateTranslation(MathUtil.ZeroV3);

    public Camera MainCamera = null!;

    public Camera[] PortalCameras = [];

    public Transform Source = null!;

    public Transform Destination = null!;

    protected override void OnLateUpdate()
    {
        foreach (var camera in PortalCameras)
        {
            Place(camera);
        }
    }

    private void Place(Camera c)
    {
        // A world point into the source's frame, then half a turn about its up axis (row-vector order).
        var m = Source.WorldToLocalMatrix * HalfTurn;
        var main = MainCamera.Transform;
        var p = MathUtil.ToV3(Vector4.Transform(MathUtil.PosToV4(main.Position), m));
        var q = MathUtil.QuaternionFromMatrix(m) * main.Rotation;
        c.Transform.Position = Destination.TransformPoint(p);
        c.Transform.Rotation = Destination.Rotation * q;

        var n = Destination.Forward;
        var plane = new Vector4(n, -Vector3.Dot(Destination.Position, n));
        Matrix4x4.Invert(c.WorldToCameraMatrix, out var cameraToWorld);
        var cameraPlane = Vector4.Transform(plane, Matrix4x4.Transpose(cameraToWorld));
        c.ProjectionMatrix = MainCamera.CalculateObliqueMatrix(cameraPlane);
    }
}
