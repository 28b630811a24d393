/*
 * Checks the camera's mathematics: projections, the conversions between world, viewport and
 * screen, and the command buffers attached to it. MakeCamera loads a one-object scene in a
 * headless host and returns the camera after one step, and Ndc projects a world point by hand so a
 * matrix can be judged by where points land. The expected pixels follow from a view of 1280 by
 * 720. Conversions are mostly tested as round trips, with small tolerances for float rounding.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is made inside the scene callback, which runs during LoadScene, so the local is
    /// filled only after that call. The optional setup runs after placing the camera and before the
    /// first step.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, Action<Camera>? setup = null)
    {
        Camera camera = null!;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Transform.Position = position;
            o.Transform.LookAt(lookAt);
            camera = o.AddComponent<Camera>();
            setup?.Invoke(camera);
        });
        var host = new HeadlessHost(source);
        host.Scenes.LoadScene("s");
        host.Step();
        return camera;
    }

    /// <summary>
    /// Goes from world to camera to clip space and divides by W. Vectors are rows here, so the view
    /// matrix is applied before the projection. Visible depth runs from -1 at the near plane to 1
    /// at the far plane.
    /// </summary>
    private static Vector3 Ndc(Camera c, Matrix4x4 projection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, c.WorldToCameraMatrix), 1), projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void Oblique_projection_clips_what_lies_behind_the_plane_and_keeps_what_lies_beyond()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        // World plane z = 5 facing +z; points beyond it (z > 5) are kept.
        var worldPlane = new Vector4(0, 0, 1, -5);
        // A plane is moved by the inverse transpose of the matrix that moves points; only then do
        // points on the world plane still lie on the plane in camera space.
        Matrix4x4.Invert(camera.WorldToCameraMatrix, out var cameraToWorld);
        var cameraPlane = Vector4.Transform(worldPlane, Matrix4x4.Transpose(cameraToWorld));
        var oblique = camera.CalculateObliqueMatrix(cameraPlane);

        // The camera stands at z = 0 and the plane at z = 5. The point at z = 3 must fall below
        // -1, the one at z = 5 exactly on the new near plane at -1, and the one at z = 10 inside
        // the range.
        var behind = Ndc(camera, oblique, new Vector3(0.2f, 0.1f, 3f));
        var beyond = Ndc(camera, oblique, new Vector3(0.2f, 0.1f, 10f));
        var onPlane = Ndc(camera, oblique, new Vector3(0.5f, -0.3f, 5f));
        Assert.True(behind.Z < -1f, $"a point in front of the plane is clipped (ndc z {behind.Z})");
        Assert.InRange(beyond.Z, -1f, 1f);
        Assert.Equal(-1f, onPlane.Z, 3);

        // Outside the new near plane nothing else changes: x and y project as before.
        var plain = Ndc(camera, camera.ProjectionMatrix, new Vector3(0.2f, 0.1f, 10f));
        Assert.Equal(plain.X, beyond.X, 4);
        Assert.Equal(plain.Y, beyond.Y, 4);
    }

    [Fact]
    public void A_set_projection_overrides_until_reset()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var computed = camera.ProjectionMatrix;
        camera.ProjectionMatrix = Matrix4x4.Identity;
        // Changed while the override is in force: it must have no effect yet, but must count after
        // the reset, which is why the final matrix uses 30 and differs from the first one.
        camera.FieldOfView = 30;
        Assert.Equal(Matrix4x4.Identity, camera.ProjectionMatrix);
        camera.ResetProjectionMatrix();
        Assert.NotEqual(computed, camera.ProjectionMatrix);
        Assert.Equal(Camera.CreatePerspective(30, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }

    [Theory]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 100f, 650f)]
    [InlineData(true, 1200f, 20f)]
    public void Screen_points_and_rays_agree(bool orthographic, float x, float y)
    {
        var camera = MakeCamera(new Vector3(1, 2, -6), new Vector3(0, 0.5f, 0), c => c.Orthographic = orthographic);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Any point on the ray must project back to the pixel the ray came from; 7 units along it
        // is an arbitrary choice.
        var point = ray.GetPoint(7f);
        var screen = camera.WorldToScreenPoint(point);
        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
        // The way back needs the depth from the projection. The 7 cannot be used, because distance
        // along a slanted ray is not depth along the view.
        var depth = screen.Z;
        var back = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        Assert.True(Vector3.Distance(point, back) < 1e-2f, $"{point} vs {back}");
    }

    [Fact]
    public void The_centre_of_the_view_is_straight_ahead_and_the_viewport_rect_maps_to_pixels()
    {
        // The right half of the view: x starts at 0.5 × 1280 = 640 and is 640 wide, so its centre
        // is at 640 + 320 = 960.
        var camera = MakeCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 0), c => c.Rect = new ViewportRect(0.5f, 0, 0.5f, 1));
        Assert.Equal(new Folio.Platform.Input.PixelRect(640, 0, 640, 720), camera.PixelRect);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 1, 3));
        Assert.Equal(960f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        // Depth is measured from the camera: from z = -5 to z = 3 is 8. In the same way, depth 2
        // below gives z = -3.
        Assert.Equal(8f, centre.Z, 3);
        var world = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 2f));
        Assert.True(Vector3.Distance(new Vector3(0, 1, -3), world) < 1e-3f, world.ToString());
    }

    [Fact]
    public void Command_buffers_attach_per_stage_in_order_and_detach()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var a = new CommandBuffer("a");
        var b = new CommandBuffer("b");
        camera.AddCommandBuffer(CameraEvent.AfterLighting, a);
        camera.AddCommandBuffer(CameraEvent.AfterLighting, b);
        // The same buffer sits at two stages, so removing it from one must leave the other
        // attachment alone.
        camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, a);
        Assert.Equal([a, b], camera.GetCommandBuffers(CameraEvent.AfterLighting));
        camera.RemoveCommandBuffer(CameraEvent.AfterLighting, a);
        Assert.Equal([b], camera.GetCommandBuffers(CameraEvent.AfterLighting));
        Assert.Equal([a], camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        // A stage that was never used gives an empty list, not null.
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.AfterForwardAlpha));
    }
}
