using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.cameras;

/// <summary>
/// Puts the lesson's view back at its start, from the reset-view button or the Home key: a flown camera
/// returns to its start pose (and the main camera is shown again if C had switched away), a tilt camera takes the way the device is held now as its neutral hold.
/// The fly camera can travel without limit, so this is the way back to the model from anywhere.
/// </summary>
public sealed class ViewReset : Component
{
    /// <summary>The pose taken on the first frame, after the lesson has set its view up.</summary>
    public Vector3 startPosition;

    public Quaternion startRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    public void ResetView()
    {
        if (GetComponent<GravityCamera>() is { Enabled: true } tilt)
        {
            tilt.Recentre();
            return;
        }
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
        GetComponent<CamController>()?.ShowMainCamera();
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Home))
        {
            ResetView();
        }
    }
}
