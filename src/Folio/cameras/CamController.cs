using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.cameras;

/// <summary>
/// Flies its own object: every frame it asks the profile of the device kind (touch on a handheld, mouse
/// and keyboard on a desktop) for a turn and a travel, moves the object by the travel and turns it in
/// place by the turn. C, or three fingers touching down together, make the next camera of
/// <see cref="AllCameras"/> (the main camera, then the portal cameras) the enabled one.
/// </summary>
public sealed class CamController : Component
{
    public Camera MainCamera = null!;

    public Camera[] PortalCameras = [];

    public DesktopCamera DesktopCamera = null!;

    public MobileCamera MobileCamera = null!;

    public int CameraIndex;

    /// <summary>The main camera then the portal cameras; made on the first frame, null before.</summary>
    public List<Camera>? AllCameras { get; private set; }

    /// <summary>The object's world position at the start of this frame's step, before the move.</summary>
    public Vector3 PreviousPosition { get; private set; }

    protected override void OnStart()
    {
        AllCameras = new List<Camera>(1 + PortalCameras.Length) { MainCamera };
        AllCameras.AddRange(PortalCameras);
    }

    protected override void OnUpdate()
    {
        if (AllCameras is null)
        {
            return;
        }
        if (CycleCamera())
        {
            AllCameras[CameraIndex].Enabled = false;
            CameraIndex = (CameraIndex + 1) % AllCameras.Count;
            AllCameras[CameraIndex].Enabled = true;
        }
        PreviousPosition = Transform.Position;
        var (rotation, translation) = CalculateNextTransform();
        Transform.Position += translation;
        Transform.LocalRotation = rotation * Transform.LocalRotation;
    }

    /// <summary>
    /// Makes the main camera the enabled one again, as the reset view asks: a pupil who stepped through to
    /// a portal camera comes back to the start view too.
    /// </summary>
    public void ShowMainCamera()
    {
        if (AllCameras is null || CameraIndex == 0)
        {
            return;
        }
        AllCameras[CameraIndex].Enabled = false;
        CameraIndex = 0;
        AllCameras[0].Enabled = true;
    }

    internal (Quaternion Rotation, Vector3 Translation) CalculateNextTransform()
    {
        var input = Engine.Input;
        var dt = Engine.Clock.DeltaTime;
        return input.Device switch
        {
            // A finger that pressed a button or grabbed a slider works the interface, not the view.
            DeviceKind.Handheld when Engine.Interface.IsPressOnInterface => (Quaternion.Identity, Vector3.Zero),
            DeviceKind.Handheld => MobileCamera.CalculateNextTransform(input, dt, Transform.Right, Transform.Up, Transform.Forward),
            DeviceKind.Desktop => DesktopCamera.CalculateNextTransform(input, dt, Transform.Right, Transform.Forward),
            _ => (Quaternion.Identity, Vector3.Zero),
        };
    }

    internal bool CycleCamera() => Engine.Input.Device switch
    {
        DeviceKind.Handheld => MobileCamera.CycleCamera(Engine.Input),
        DeviceKind.Desktop => DesktopCamera.CycleCamera(Engine.Input),
        _ => false,
    };
}
