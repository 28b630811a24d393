/*
 * Checks the portal's geometry by calculation in a headless host and then by reading pixels from a
 * real window. In both, the main camera's pose is taken into the source's frame, turned half a
 * turn about up, and placed in the destination's frame to give the portal camera's pose. The
 * headless tests set transforms on a small rig, step the host so the portal recomputes, and
 * compare poses, projections and clip depths. The window test draws a marker beyond the
 * destination and looks for its red pixels where the main camera's own projection puts it.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Mathematics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.rendering;
using Folio.Tests.Rendering;
using static Folio.Tests.Cameras.FlyCameraTests;

namespace Folio.Tests.Cameras;

/// <summary>Where the portal puts its cameras, checked against the opening worked out point by point, and its near plane.</summary>
public class PortalTests
{
    /// <summary>
    /// Holds one portal with its main camera, two frames and a chosen number of portal cameras.
    /// Both frames start unplaced, so a test sets only the transforms it cares about and then steps
    /// the host before reading any portal camera. The rig owns the host and disposes it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int portalCameras = 1)
        {
            Host = new HeadlessHost(new CodeSceneSource());
            var scene = Host.Scenes.CreateScene("portal");
            Main = scene.CreateObject("Main").AddComponent<Camera>();
            Main.FieldOfView = 50f;
            Source = scene.CreateObject("Source").Transform;
            Destination = scene.CreateObject("Destination").Transform;
            var cameras = new Camera[portalCameras];
            for (var i = 0; i < portalCameras; i++)
            {
                cameras[i] = scene.CreateObject($"Portal {i}").AddComponent<Camera>();
                // Deliberately unlike the main camera's 50 degrees: the two differ by a factor of
                // about 2.14 in viewport scale (tan 45 over tan 25), so matching viewport points
                // have to come from the projection the portal sets.
                cameras[i].FieldOfView = 90f;
            }
            Portal = scene.CreateObject("Portal").AddComponent(new Portal { MainCamera = Main, PortalCameras = cameras, Source = Source, Destination = Destination });
        }

        public HeadlessHost Host { get; }

        public Camera Main { get; }

        public Transform Source { get; }

        public Transform Destination { get; }

        public Portal Portal { get; }

        public Camera First => Portal.PortalCameras[0];

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With the main camera at (0, 0, 2) in the source's frame, the half turn gives (0, 0, -2) in
    /// the destination's, which is two units behind it. Moving one unit right makes that (1, 0, 2),
    /// which becomes (-1, 0, -2).
    /// </summary>
    [Fact]
    public void With_both_frames_alike_the_portal_camera_stands_behind_the_destination_looking_out_along_its_forward_axis()
    {
        using var rig = new Rig();
        rig.Source.Position = rig.Destination.Position = new Vector3(1, 2, 3);
        rig.Source.Rotation = rig.Destination.Rotation = Rotations.FromEuler(0, 30, 0);
        var forward = rig.Source.Forward;
        rig.Main.Transform.Position = rig.Source.Position + (2 * forward);
        rig.Main.Transform.LookAt(rig.Source.Position);
        rig.Host.Step();
        AssertNear(rig.Destination.Position - (2 * forward), rig.First.Transform.Position);
        AssertNear(forward, rig.First.Transform.Forward);

        // One unit to the source's right puts the portal camera one unit to the destination's left.
        rig.Main.Transform.Position += rig.Source.Right;
        // The pose is worked out again on each step, so a moved main camera shows up in the portal
        // camera only after this.
        rig.Host.Step();
        AssertNear(rig.Destination.Position - (2 * forward) - rig.Destination.Right, rig.First.Transform.Position);
    }

    [Fact]
    public void A_destination_scaled_by_two_doubles_the_portal_cameras_distance_but_not_its_turn()
    {
        using var rig = new Rig();
        rig.Destination.Position = new Vector3(0, 0, 50);
        rig.Main.Transform.Position = new Vector3(0.5f, 0.2f, 2f);
        rig.Main.Transform.LookAt(Vector3.Zero);
        rig.Host.Step();
        // The main camera's place (0.5, 0.2, 2) becomes an offset of (-0.5, 0.2, -2). With the
        // destination scaled by two it should be (-1, 0.4, -4), while the rotation stays free of
        // the scale.
        var plainOffset = rig.First.Transform.Position - rig.Destination.Position;
        var plainRotation = rig.First.Transform.Rotation;
        rig.Destination.LocalScale = new Vector3(2);
        rig.Host.Step();
        AssertNear(2 * plainOffset, rig.First.Transform.Position - rig.Destination.Position);
        AssertNear(plainRotation, rig.First.Transform.Rotation);
    }

    [Fact]
    public void Every_portal_camera_of_the_array_gets_the_same_pose_and_projection()
    {
        using var rig = new Rig(portalCameras: 3);
        rig.Destination.Position = new Vector3(10, 0, 0);
        rig.Main.Transform.Position = new Vector3(0.3f, 0.1f, 3f);
        rig.Main.Transform.LookAt(Vector3.Zero);
        rig.Host.Step();
        // Compared exactly, without a tolerance, because the cameras should receive the very same
        // computed values rather than results worked out separately.
        foreach (var camera in rig.Portal.PortalCameras)
        {
            Assert.Equal(rig.First.Transform.Position, camera.Transform.Position);
            Assert.Equal(rig.First.Transform.Rotation, camera.Transform.Rotation);
            Assert.Equal(rig.First.ProjectionMatrix, camera.ProjectionMatrix);
        }
    }

    /// <summary>
    /// In each row the viewer stands on the forward side of the source. The last row also tilts
    /// both frames about their other axes, so an answer that only handles turns about the world's
    /// up axis fails there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Openings => new()
    {
        // source position, source Euler, destination position, destination Euler, main camera position
        { Vector3.Zero, new(0, 180, 0), new(0, 0, 400), Vector3.Zero, new(0.4f, 1.55f, -4.2f) },
        { new(1, 2, 3), new(0, 40, 0), new(-20, 5, 60), new(0, -75, 0), new(3f, 2.5f, 6f) },
        { new(0, 1, 0), new(10, 200, 5), new(5, -3, 2), new(-15, 20, 0), new(-1f, 1.5f, -3f) },
    };

    /// <summary>
    /// A point beyond the destination, taken back through the opening to where it would stand beyond the
    /// source (its place in the destination's frame, turned half a turn about up, in the source's frame),
    /// shows at the same place in the portal camera's view as that point in the main camera's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void A_point_beyond_the_destination_shows_where_the_main_camera_would_see_it_through_the_source(Vector3 source, Vector3 sourceEuler, Vector3 destination, Vector3 destinationEuler, Vector3 viewer)
    {
        using var rig = new Rig();
        rig.Source.Position = source;
        rig.Source.Rotation = Rotations.FromEuler(sourceEuler);
        rig.Destination.Position = destination;
        rig.Destination.Rotation = Rotations.FromEuler(destinationEuler);
        rig.Main.Transform.Position = viewer;
        rig.Main.Transform.LookAt(source);
        rig.Host.Step();
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The points lie 2, 7 and 0.5 units along the destination's forward axis, at different
        // offsets, so that position, perspective and depth all have to agree.
        foreach (var local in new[] { new Vector3(0.3f, -0.2f, 2f), new Vector3(-0.5f, 0.4f, 7f), new Vector3(0, 0, 0.5f) })
        {
            var beyond = rig.Destination.TransformPoint(local);
            // For the first point the half turn takes (0.3, -0.2, 2) to (-0.3, -0.2, -2), which is
            // behind the source as the viewer sees it, just where the scene beyond the opening
            // should seem to be.
            var throughSource = rig.Source.TransformPoint(Vector3.Transform(rig.Destination.InverseTransformPoint(beyond), halfTurn));
            var seen = rig.First.WorldToViewportPoint(beyond);
            var expected = rig.Main.WorldToViewportPoint(throughSource);
            Assert.Equal(expected.X, seen.X, 4);
            Assert.Equal(expected.Y, seen.Y, 4);
            // Z is the distance from the camera, not a share of the viewport, so it is held to
            // three decimals instead of four.
            Assert.Equal(expected.Z, seen.Z, 3);
        }
    }

    /// <summary>
    /// Here the portal camera stands at (0.2, 0.1, 96), four units short of the destination at z =
    /// 100. It looks slightly askew, so a near plane square to its view could not lie flat on the
    /// destination; the projection has to be skewed to fit.
    /// </summary>
    [Fact]
    public void The_near_plane_lies_on_the_destination_so_what_stands_between_the_portal_camera_and_it_is_clipped()
    {
        using var rig = new Rig();
        rig.Source.Rotation = Rotations.FromEuler(0, 180, 0);
        rig.Destination.Position = new Vector3(0, 0, 100);
        rig.Main.Transform.Position = new Vector3(0.2f, 0.1f, -4f);
        rig.Main.Transform.LookAt(Vector3.Zero);
        rig.Host.Step();
        var clip = rig.First.WorldToClipMatrix;
        // Gives the depth after the perspective division, where -1 is the near plane and 1 the far
        // plane. System.Numerics treats the vector as a row, so the point is multiplied from the
        // left.
        float Depth(Vector3 world)
        {
            var c = Vector4.Transform(new Vector4(world, 1), clip);
            return c.Z / c.W;
        }
        var forward = rig.Destination.Forward;
        Assert.True(Depth(rig.Destination.Position - (0.05f * forward)) < -1f, "a point just short of the destination plane is cut");
        Assert.InRange(Depth(rig.Destination.Position + (0.05f * forward)), -1f, 1f);
        // The point is off centre but still in the destination's plane, as the destination is not
        // rotated. A depth of -1 here as well shows that the near plane coincides with that plane
        // instead of merely touching it at the centre.
        Assert.InRange(Depth(rig.Destination.Position + new Vector3(0.3f, 0.2f, 0)), -1.001f, -0.999f);
    }
}

/// <summary>
/// The portal drawn in a window: a marked point beyond the destination shows through the opening where
/// the main camera would see it, in the colour the main camera shows the same mark in directly; both
/// when the main camera draws straight to the window and when it draws its own (upside-down) image.
/// </summary>
[Collection("window")]
[Trait("Category", "window")]
public sealed class PortalWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// The layer reserved for what lies beyond the destination: the main camera's mask leaves out
    /// this one bit (1 &lt;&lt; 9, or 512), and the window camera's mask holds nothing else.
    /// </summary>
    private const int Marked = 9;
    /// <summary>
    /// Outside the opening, which is centred on the origin, so the main camera sees this mark
    /// directly and it can serve as the colour reference.
    /// </summary>
    private static readonly Vector3 BesideTheOpening = new(1.3f, 0.65f, 0.2f);

    [Theory]
    [InlineData(RenderingPath.Deferred)]
    [InlineData(RenderingPath.Forward)]
    public void The_marked_point_seen_through_the_opening_is_within_a_pixel_of_where_the_main_camera_would_see_it(RenderingPath mainPath)
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var result = fixture.Run(window =>
        {
            var engine = new Engine(new CodeSceneSource().Add("portal", scene => Build(scene, mainPath)), new Log());
            using var renderer = new RaylibRenderer(engine, TestShaders.ContentRoot);
            engine.Renderer = renderer;
            try
            {
                engine.Scenes.LoadScene("portal");
                for (var i = 0; i < 4; i++)
                {
                    window.Frame(engine, 1.0 / 60);
                }
                byte[]? pixels = null;
                // The pixels are taken inside the frame's callback, after four frames have already
                // been drawn, so the portal's pose and texture have settled by then.
                window.Frame(engine, 1.0 / 60, () => pixels = window.ReadPixels());
                var main = engine.Find("Main")!.GetComponent<Camera>()!;
                var portal = engine.Find("Window Camera")!.GetComponent<Camera>()!;
                var marker = engine.Find("Marker")!.Transform.Position;
                var source = engine.Find("Source")!.Transform;
                var destination = engine.Find("Destination")!.Transform;
                // The marker's local (0.27, -0.13, 3) becomes (-0.27, -0.13, -3) by the half turn,
                // and the source's own half turn makes it (0.27, -0.13, 3) in the world. The
                // destination's distance of 300 and its 25-degree turn drop out.
                var throughSource = source.TransformPoint(Vector3.Transform(destination.InverseTransformPoint(marker), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
                var mainSees = main.WorldToScreenPoint(throughSource);
                var direct = main.WorldToScreenPoint(BesideTheOpening);
                return (
                    Through: Red.Find(pixels!, window.Width, window.Height, new Vector2(mainSees.X, mainSees.Y)),
                    Direct: Red.Find(pixels!, window.Width, window.Height, new Vector2(direct.X, direct.Y)),
                    Main: mainSees,
                    Portal: portal.WorldToScreenPoint(marker));
            }
            finally
            {
                // Runs before the renderer is released, since the using declaration above ends
                // only when the lambda is left.
                engine.Dispose();
            }
        });
        Assert.True(result.Through is not null, "the marked point does not show through the opening");
        var blob = result.Through!.Value.Centre;
        // Agreeing with the main camera checks the whole path through the texture and the opening;
        // agreeing with the portal camera, below, checks that the image is shown at the place
        // where that camera drew it.
        Assert.True(Vector2.Distance(blob, new Vector2(result.Main.X, result.Main.Y)) <= 1f, $"seen at {blob}, the main camera would see it at {result.Main}");
        Assert.True(Vector2.Distance(blob, new Vector2(result.Portal.X, result.Portal.Y)) <= 1f, $"seen at {blob}, the portal camera sees it at {result.Portal}");
        Assert.True(result.Direct is not null, "the mark beside the opening does not show");
        // Three levels out of 255 allow for rounding only, so a far side that is brightened or
        // darkened on its way through the texture fails.
        Assert.InRange(result.Through.Value.Red, result.Direct!.Value.Red - 3, result.Direct.Value.Red + 3);
    }

    /// <summary>
    /// A grey side with an opening facing the viewer and a red mark beside it; beyond the destination, on
    /// a layer of its own, the same red mark on a black sky.
    /// </summary>
    private static void Build(Scene scene, RenderingPath mainPath)
    {
        var main = scene.CreateObject("Main").AddComponent<Camera>();
        main.FieldOfView = 50f;
        main.NearClipPlane = 0.05f;
        main.CullingMask = ~(1 << Marked);
        main.RenderingPath = mainPath;
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        // Off to one side and above the axis, so the view through the opening is slanted and a
        // portal that is right only when seen head-on would miss the mark.
        main.Transform.Position = new Vector3(0.35f, 0.2f, -3.5f);
        main.Transform.LookAt(new Vector3(0, 0.05f, 0));
        var red = new Material(TestShaders.Library.Load("unlit"), "Mark") { Color = new Color(1, 0, 0) };
        Mark(scene, "Beside", BesideTheOpening, 0, red);

        var source = scene.CreateObject("Source");
        source.Transform.EulerAngles = new Vector3(0, 180, 0);
        var opening = new SceneObject("Opening");
        opening.Transform.SetParent(source.Transform, worldPositionStays: false);
        // Cancels the source's half turn, so the quad keeps the world's axes while the source's
        // forward axis points at the viewer, as the portal maths expects.
        opening.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        opening.Transform.LocalScale = new Vector3(1.6f, 1.1f, 1);
        opening.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();

        var destination = scene.CreateObject("Destination");
        destination.Transform.Position = new Vector3(0, 0, 300);
        destination.Transform.EulerAngles = new Vector3(0, 25, 0);
        // Placed through the destination's frame, so the marker stays three units beyond it if the
        // destination is moved or turned.
        Mark(scene, "Marker", destination.Transform.TransformPoint(new Vector3(0.27f, -0.13f, 3f)), Marked, red);

        var camera = scene.CreateObject("Window Camera").AddComponent<Camera>();
        camera.Depth = -1;
        camera.CullingMask = 1 << Marked;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0);
        // As in the window scene: the far side is lit as it is drawn.
        camera.RenderingPath = RenderingPath.Forward;
        camera.TargetTexture = new RenderTexture(64, 64);
        var view = new Material(TestShaders.Library.Load("portal_view"), "View");
        // The opening's material samples the same texture the window camera draws into, which is
        // what joins the far side to the quad.
        view.SetTexture("_PortalTex", camera.TargetTexture);
        opening.AddComponent<MeshRenderer>().SharedMaterial = view;

        var portal = scene.CreateObject("Portal");
        portal.AddComponent(new Portal { MainCamera = main, PortalCameras = [camera], Source = source.Transform, Destination = destination.Transform });
        portal.AddComponent(new PortalTarget { viewer = main, portalCamera = camera });
    }

    /// <summary>
    /// Both marks share mesh, size and material, so a difference in their colour can only come from
    /// the way each reached the screen.
    /// </summary>
    private static void Mark(Scene scene, string name, Vector3 at, int layer, Material material)
    {
        var mark = scene.CreateObject(name);
        mark.Layer = layer;
        mark.Transform.Position = at;
        mark.Transform.LocalScale = new Vector3(0.04f);
        mark.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere();
        mark.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static class Red
    {
        /// <summary>
        /// The red pixels within 24 px of <paramref name="near"/> (screen pixels from the bottom-left): their
        /// centre and the red of the one nearest it; null when there are none.
        /// </summary>
        public static (Vector2 Centre, int Red)? Find(byte[] rgba, int width, int height, Vector2 near)
        {
            // The first pass averages the positions; the second finds the pixel nearest that
            // average, as the average itself may fall between pixels. For pixels at x = 10.5 and
            // 11.5 the centre is 11, and the tie goes to the one met first because the comparison
            // is strict.
            var sum = Vector2.Zero;
            var count = 0;
            foreach (var (p, _) in Pixels(rgba, width, height, near))
            {
                sum += p;
                count++;
            }
            if (count == 0)
            {
                return null;
            }
            var centre = sum / count;
            var (best, red) = (float.MaxValue, 0);
            foreach (var (p, r) in Pixels(rgba, width, height, near))
            {
                if (Vector2.Distance(p, centre) < best)
                {
                    (best, red) = (Vector2.Distance(p, centre), r);
                }
            }
            return (centre, red);
        }

        private static IEnumerable<(Vector2 At, int Red)> Pixels(byte[] rgba, int width, int height, Vector2 near)
        {
            for (var row = 0; row < height; row++)
            {
                for (var x = 0; x < width; x++)
                {
                    // Image rows run from the top while screen points count from the bottom, and
                    // the half puts the point at the pixel's centre. In a 720-pixel-high image row
                    // 0 gives y = 719.5 and row 719 gives 0.5.
                    var at = new Vector2(x + 0.5f, height - row - 0.5f);
                    var i = ((row * width) + x) * 4;
                    // Strong red with weak green and blue: the grey background has equal channels
                    // and the sky is black, so neither can pass.
                    if (Vector2.Distance(at, near) <= 24 && rgba[i] > 150 && rgba[i + 1] < 80 && rgba[i + 2] < 80)
                    {
                        yield return (at, rgba[i]);
                    }
                }
            }
        }
    }
}
