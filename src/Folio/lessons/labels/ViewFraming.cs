using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.labels;

/// <summary>
/// Frames the lesson's start view into the <see cref="ViewArea"/>: the central part of what the camera
/// would show on a 16:9 window is fitted, whole, into the free area, and the rest of the window shows more
/// of the scene around it (an off-centre projection). So the title and the bottom controls never cover the
/// model, and a tall window shows all of it, smaller.
/// </summary>
public sealed class ViewFraming : Component
{
    /// <summary>The window shape the lessons' start views are made for.</summary>
    public const float DesignAspect = 16f / 9f;

    /// <summary>How much of the start view's height and width the lessons frame their models in.</summary>
    public const float FramedPart = 0.85f;

    public ViewArea area = null!;

    private Camera? camera;

    protected override void OnStart() => camera = GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (camera is null || camera.Orthographic)
        {
            return;
        }
        var window = camera.PixelRect;
        if (window.Width <= 0 || window.Height <= 0)
        {
            return;
        }
        camera.ProjectionMatrix = Projection(camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, window, area.Rect);
    }

    /// <summary>
    /// The projection for a camera of vertical <paramref name="fieldOfView"/> drawing into
    /// <paramref name="window"/>, with its framed start view fitted into <paramref name="free"/>.
    /// </summary>
    public static Matrix4x4 Projection(float fieldOfView, float near, float far, PixelRect window, PixelRect free)
    {
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f) * FramedPart;
        var halfWidth = halfHeight * DesignAspect;
        // Tangent units per pixel: the framed view fits the free area in both directions.
        var perPixel = MathF.Max(2 * halfHeight / MathF.Max(free.Height, 1), 2 * halfWidth / MathF.Max(free.Width, 1));
        var centreX = free.X + (free.Width / 2) - window.X;
        var centreY = free.Y + (free.Height / 2) - window.Y;
        var left = -centreX * perPixel;
        var right = (window.Width - centreX) * perPixel;
        var bottom = -centreY * perPixel;
        var top = (window.Height - centreY) * perPixel;
        return new Matrix4x4(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            (right + left) / (right - left), (top + bottom) / (top - bottom), (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
