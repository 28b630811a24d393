using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

/// <summary>What a camera fills its viewport with before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the camera's <see cref="Camera.SkyTop"/> and <see cref="Camera.SkyHorizon"/>.</summary>
    Skybox,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Only depth is cleared: the camera draws over the image of the cameras before it.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared (depth neither): the camera draws over the previous image.</summary>
    Nothing,
}

/// <summary>How a camera lights opaque surfaces.</summary>
public enum RenderingPath
{
    /// <summary>Surfaces go to a geometry buffer that one pass lights; after-lighting command buffers can read it.</summary>
    Deferred,

    /// <summary>Surfaces are lit as they are drawn: less memory traffic, no geometry buffer for command buffers.</summary>
    Forward,
}

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>A rectangle in normalised viewport units (0 to 1), origin bottom-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A view into the scenes. Cameras render in order of <see cref="Depth"/>; each one first calls
/// <see cref="Component.OnWillRender"/> on components of objects with a renderer it can see, then
/// draws through the host's backend, then calls <see cref="Component.OnAfterRender"/> on its own object
/// and the engine's after-render hooks (<see cref="CameraSet.AfterRender"/>).
/// </summary>
/// <remarks>
/// Camera space follows the usual graphics convention: x right, y up, the camera looking along −z.
/// <see cref="WorldToCameraMatrix"/> and <see cref="ProjectionMatrix"/> are row-vector matrices
/// (<c>Vector4.Transform(v, M)</c>); clip space z runs from −w (near) to +w (far).
/// </remarks>
public partial class Camera : Component
{
    private readonly Dictionary<CameraEvent, List<CommandBuffer>> commandBuffers = [];
    private Matrix4x4? customProjection;
    private float? customAspect;

    /// <summary>Cameras with a lower depth render first.</summary>
    public float Depth;

    /// <summary>Layers (bit per layer) this camera draws.</summary>
    public int CullingMask = -1;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the vertical extent of the view in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Part of the target the camera draws into, normalised, origin bottom-left.</summary>
    public ViewportRect Rect = ViewportRect.Full;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public RenderingPath RenderingPath = RenderingPath.Deferred;

    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Sky colour straight up, for <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Color SkyTop = new(0.34f, 0.60f, 0.86f);

    /// <summary>Sky colour at the horizon, for <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Color SkyHorizon = new(0.86f, 0.91f, 0.96f);

    /// <summary>Where the camera draws; null draws to the window.</summary>
    public RenderTexture? TargetTexture;

    public bool Sees(SceneObject obj) => (CullingMask & (1 << obj.Layer)) != 0;

    /// <summary>Width over height of the camera's viewport, unless set.</summary>
    public float Aspect
    {
        get
        {
            if (customAspect is { } a)
            {
                return a;
            }
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => customAspect = value;
    }

    public void ResetAspect() => customAspect = null;

    /// <summary>Size in pixels of what the camera draws into: its target texture or the screen.</summary>
    public (int Width, int Height) TargetSize => TargetTexture is { } t
        ? (t.Width, t.Height)
        : SceneObject?.Scene is { } s ? (s.Engine.Input.ScreenWidth, s.Engine.Input.ScreenHeight) : (1280, 720);

    /// <summary>The viewport in pixels of the target, origin bottom-left.</summary>
    public Input.PixelRect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var x0 = MathF.Round(Math.Clamp(Rect.X, 0, 1) * w);
            var y0 = MathF.Round(Math.Clamp(Rect.Y, 0, 1) * h);
            var x1 = MathF.Round(Math.Clamp(Rect.X + Rect.Width, 0, 1) * w);
            var y1 = MathF.Round(Math.Clamp(Rect.Y + Rect.Height, 0, 1) * h);
            return new Input.PixelRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    /// <summary>World to camera space: the inverse of the camera's pose (scale ignored), z flipped so the camera looks along −z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>The projection: set it to override (for example with an oblique matrix) until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (Orthographic
            ? CreateOrthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
            : CreatePerspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => customProjection = value;
    }

    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>Goes back to the projection computed from field of view, size, aspect and clip planes.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>World to clip space: view then projection.</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/>, a plane
    /// (normal x, y, z, distance w) in camera space; points on its negative side are clipped.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => MakeOblique(ProjectionMatrix, clipPlane);

    /// <summary>Replaces the near plane of a projection by a camera-space plane (oblique near-plane clipping).</summary>
    public static Matrix4x4 MakeOblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse))
        {
            return projection;
        }
        // The corner of the view volume opposite the plane, brought back from clip space.
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var scaled = clipPlane * (2f / Vector4.Dot(clipPlane, corner));
        var p = projection;
        p.M13 = scaled.X - p.M14;
        p.M23 = scaled.Y - p.M24;
        p.M33 = scaled.Z - p.M34;
        p.M43 = scaled.W - p.M44;
        return p;
    }

    public static Matrix4x4 CreatePerspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Rotations.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 CreateOrthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>A world point in pixels of the viewport's target (origin bottom-left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>A world point in viewport units (0 to 1 across the viewport); z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, -cam.Z);
    }

    /// <summary>The point <paramref name="viewport"/>.z in front of the camera at viewport position (x, y).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        // The ray starts on the near plane; go on to the asked depth in front of the camera.
        var startDepth = Vector3.Dot(ray.Origin - Transform.Position, forward);
        return ray.Origin + (ray.Direction * ((viewport.Z - startDepth) / (along <= 1e-6f ? 1f : along)));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    /// <summary>The ray from the camera through a pixel of its target (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }

    /// <summary>The ray from the camera's near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Matrix4x4.Invert(WorldToClipMatrix, out var clipToWorld);
        var ndc = new Vector2((viewport.X * 2f) - 1f, (viewport.Y * 2f) - 1f);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), clipToWorld);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), clipToWorld);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>Attaches a command buffer run at <paramref name="stage"/> of every frame this camera renders.</summary>
    public void AddCommandBuffer(CameraEvent stage, CommandBuffer buffer)
    {
        if (!commandBuffers.TryGetValue(stage, out var list))
        {
            list = [];
            commandBuffers[stage] = list;
        }
        list.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent stage, CommandBuffer buffer)
    {
        if (commandBuffers.TryGetValue(stage, out var list))
        {
            list.Remove(buffer);
        }
    }

    public void RemoveCommandBuffers(CameraEvent stage)
    {
        if (commandBuffers.TryGetValue(stage, out var list))
        {
            list.Clear();
        }
    }

    public void RemoveAllCommandBuffers()
    {
        foreach (var list in commandBuffers.Values)
        {
            list.Clear();
        }
    }

    /// <summary>A snapshot of the buffers attached at <paramref name="stage"/>, in order.</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent stage) =>
        commandBuffers.TryGetValue(stage, out var list) ? [.. list] : [];

    /// <summary>The buffers at a stage, without copying (for the backend).</summary>
    internal List<CommandBuffer>? BuffersAt(CameraEvent stage) =>
        commandBuffers.TryGetValue(stage, out var list) && list.Count > 0 ? list : null;

    protected internal override void OnEnable() => Engine.Cameras.Register(this);

    protected internal override void OnDisable() => Engine.Cameras.Unregister(this);
}
