using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.labels;

/// <summary>
/// Frames the lesson's start view into the <see cref="ViewArea"/>: what the model fills of the start view,
/// with the <see cref="FramedSpace"/>s it keeps for where its parts will go (or, without a model to measure, the central part of what the camera shows on a 16:9 window) is fitted
/// whole into the free area, and the rest of the window shows more of the scene around it (an off-centre
/// projection). So the title and the bottom controls never cover the model, and a tall window shows all
/// of it, smaller.
/// </summary>
public sealed class ViewFraming : Component
{
    /// <summary>The window shape the lessons' start views are made for.</summary>
    public const float DesignAspect = 16f / 9f;

    /// <summary>How much of the start view's height and width is framed when no model is measured.</summary>
    public const float FramedPart = 0.85f;

    /// <summary>The least part of the start view's height and width framed, so a small model is not blown up.</summary>
    public const float LeastPart = 0.5f;

    /// <summary>Room kept round the model, as a part of its size on screen.</summary>
    public const float Margin = 0.04f;

    public ViewArea area = null!;

    /// <summary>The model whose start view is measured; null frames the central part.</summary>
    public SceneObject? model;

    private Camera? camera;

    /// <summary>The framed part of the start view: left, bottom, right, top in tangents of the camera's angles (x right, y up).</summary>
    public Vector4 Content { get; private set; }

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        if (camera is not null)
        {
            Content = Measure(camera, model);
        }
    }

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
        camera.ProjectionMatrix = Projection(camera.NearClipPlane, camera.FarClipPlane, window, area.Rect, Content);
    }

    /// <summary>
    /// The part of <paramref name="camera"/>'s 16:9 start view that <paramref name="model"/>'s shown meshes fill,
    /// leaving out what lies round the camera or fills the whole view (a room, a tunnel, the stars).
    /// </summary>
    public static Vector4 Measure(Camera camera, SceneObject? model)
    {
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var full = new Vector4(-halfHeight * DesignAspect, -halfHeight, halfHeight * DesignAspect, halfHeight);
        var framed = full * FramedPart;
        if (model is null)
        {
            return framed;
        }
        var view = camera.WorldToCameraMatrix;
        var found = false;
        var union = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (Spread(renderer.WorldBounds, view, camera.NearClipPlane) is not { } part
                || (part.Z - part.X >= (full.Z - full.X) * 0.95f && part.W - part.Y >= (full.W - full.Y) * 0.95f))
            {
                continue;
            }
            Include(part);
        }
        foreach (var space in model.GetComponentsInChildren<FramedSpace>())
        {
            if (Spread(space.WorldBounds, view, camera.NearClipPlane) is { } part)
            {
                Include(part);
            }
        }
        if (!found)
        {
            return framed;
        }
        var clamped = new Vector4(MathF.Max(union.X, full.X), MathF.Max(union.Y, full.Y), MathF.Min(union.Z, full.Z), MathF.Min(union.W, full.W));
        return Widen(clamped, (full.Z - full.X) * LeastPart, (full.W - full.Y) * LeastPart);

        void Include(Vector4 part)
        {
            union = new Vector4(MathF.Min(union.X, part.X), MathF.Min(union.Y, part.Y), MathF.Max(union.Z, part.Z), MathF.Max(union.W, part.W));
            found = true;
        }
    }

    /// <summary>
    /// The projection for a camera drawing into <paramref name="window"/> that shows the part
    /// <paramref name="content"/> of its view whole and centred in <paramref name="free"/>.
    /// </summary>
    public static Matrix4x4 Projection(float near, float far, PixelRect window, PixelRect free, Vector4 content)
    {
        var width = content.Z - content.X;
        var height = content.W - content.Y;
        // Tangent units per pixel: the content fits the free area in both directions.
        var perPixel = MathF.Max(height / MathF.Max(free.Height, 1), width / MathF.Max(free.Width, 1));
        var middle = new Vector2((content.X + content.Z) / 2, (content.Y + content.W) / 2);
        var centreX = free.X + (free.Width / 2) - window.X;
        var centreY = free.Y + (free.Height / 2) - window.Y;
        var left = middle.X - (centreX * perPixel);
        var right = middle.X + ((window.Width - centreX) * perPixel);
        var bottom = middle.Y - (centreY * perPixel);
        var top = middle.Y + ((window.Height - centreY) * perPixel);
        return new Matrix4x4(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            (right + left) / (right - left), (top + bottom) / (top - bottom), (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>The tangent rectangle a box takes in the view, or null when part of it is not in front of the camera.</summary>
    private static Vector4? Spread(Bounds bounds, Matrix4x4 view, float near)
    {
        var spread = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = bounds.Center + (bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = Vector3.Transform(corner, view);
            var depth = -p.Z;
            if (depth <= near)
            {
                return null;
            }
            var t = new Vector2(p.X / depth, p.Y / depth);
            spread = new Vector4(MathF.Min(spread.X, t.X), MathF.Min(spread.Y, t.Y), MathF.Max(spread.Z, t.X), MathF.Max(spread.W, t.Y));
        }
        return spread;
    }

    /// <summary>The rectangle grown by the margin, and about its middle to at least the given size.</summary>
    private static Vector4 Widen(Vector4 r, float leastWidth, float leastHeight)
    {
        var middle = new Vector2((r.X + r.Z) / 2, (r.Y + r.W) / 2);
        var half = new Vector2(MathF.Max((r.Z - r.X) * (1 + Margin), leastWidth), MathF.Max((r.W - r.Y) * (1 + Margin), leastHeight)) / 2;
        return new Vector4(middle.X - half.X, middle.Y - half.Y, middle.X + half.X, middle.Y + half.Y);
    }
}
