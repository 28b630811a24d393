using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Input;

namespace Folio.cameras;

/// <summary>
/// The touch profile of the fly camera: one finger looks around (a double tap held flies forward while
/// it turns), two fingers pan with the smaller of their movements and pinch to move forward and back,
/// three fingers touching down together switch camera.
/// </summary>
public sealed class MobileCamera : DataAsset
{
    public CommonCamera Camera = new();

    /// <summary>World units of sideways or vertical travel per pixel of two-finger drag.</summary>
    public float PanSpeed = 1f;

    /// <summary>World units of forward travel per pixel by which the two fingers draw apart.</summary>
    public float ZoomSpeed = 1f;

    /// <summary>
    /// True while a double-tap fly is under way. Every controller using this asset shares it; it lives in
    /// memory only and is never written back to the content file.
    /// </summary>
    public bool Moving;

    /// <summary>True in the frame exactly three touches begin.</summary>
    public static bool CycleCamera(InputState input)
    {
        var began = 0;
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                began++;
            }
        }
        return began == 3;
    }

    public (Quaternion Rotation, Vector3 Translation) CalculateNextTransform(InputState input, float deltaTime, Vector3 right, Vector3 up, Vector3 forward)
    {
        var s = Camera.MoveSpeed * deltaTime;
        switch (input.TouchCount)
        {
            case 1:
            {
                var touch = input.GetTouch(0);
                var rotation = FlyTurn.About(touch.DeltaPosition.X * Camera.LookSpeed, -(touch.DeltaPosition.Y * Camera.LookSpeed), right);
                if (!Moving)
                {
                    Moving = touch.TapCount == 2;
                }
                return (rotation, Moving ? forward * s : Vector3.Zero);
            }
            case 2:
                return (Quaternion.Identity, TwoFingers(input.GetTouch(0), input.GetTouch(1), right, up, forward));
            default:
                Moving = false;
                return (Quaternion.Identity, Vector3.Zero);
        }
    }

    private Vector3 TwoFingers(Touch t0, Touch t1, Vector3 right, Vector3 up, Vector3 forward)
    {
        var d0 = t0.DeltaPosition;
        var d1 = t1.DeltaPosition;
        var ax = Together(d0.X, d1.X) * MathF.Min(MathF.Abs(d0.X), MathF.Abs(d1.X));
        var ay = Together(d0.Y, d1.Y) * MathF.Min(MathF.Abs(d0.Y), MathF.Abs(d1.Y));
        var pan = ((right * ax) + (up * ay)) * PanSpeed;
        var before = ((t0.Position - d0) - (t1.Position - d1)).Length();
        var now = (t0.Position - t1.Position).Length();
        return pan - (ZoomSpeed * forward * (before - now));
    }

    /// <summary>+1 when both movements go the positive way, −1 when both go the negative way, else 0.</summary>
    private static float Together(float a, float b) => a > 0 && b > 0 ? 1f : a < 0 && b < 0 ? -1f : 0f;
}
