/*
 * Draws a tracked page over a synthetic camera image in a window and checks the pixels read back.
 * Build sets up the scene, PosedTrackingFeed supplies a known pose and the CoordinateImage, and
 * the fixture's Run renders some frames and returns the bytes, which are examined after the engine
 * and renderer are disposed. Because the image's colours encode its coordinates, one pixel tells
 * which part of the image landed there. Without a display the tests are skipped.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Vision;
using Folio.Platform.Vision.Camera;
using Folio.Tests.Rendering;

namespace Folio.Tests.Tracking;

/// <summary>The camera image behind an AR camera in a real 1280 × 720 window, and the host's capturing mark over it.</summary>
[Collection("window")]
[Trait("Category", "window")]
public sealed class CameraImageWindowTests(WindowFixture fixture)
{
    private static readonly CameraIntrinsics Camera = DeskCameraSource.DefaultIntrinsics;

    /// <summary>A page point, in engine page space, where the scene puts a small white block.</summary>
    private static readonly Vector3 Marker = new(0.06f, 0, 0.04f);

    /// <summary>An image whose red channel counts its columns and green its rows (from the top), with no blue.</summary>
    private static Texture2D CoordinateImage()
    {
        // Integer division rounds down, so neighbouring columns can share a red level: with 640
        // columns, column 320 gets 320 * 255 / 639 = 127.
        var image = new Texture2D(Camera.Width, Camera.Height, "coordinates");
        for (var y = 0; y < Camera.Height; y++)
        {
            for (var x = 0; x < Camera.Width; x++)
            {
                // Rows of a texture run bottom to top.
                image.SetPixel(x, Camera.Height - 1 - y, (byte)(x * 255 / (Camera.Width - 1)), (byte)(y * 255 / (Camera.Height - 1)), 0);
            }
        }
        image.Apply();
        return image;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("ARCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.NearClipPlane = 0.01f;
        // A background that must not show: the camera image stands in for it.
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Blue is the channel the image leaves at zero, so a blue pixel gives away the background
        // or, in white, the marker.
        camera.BackgroundColor = new Color(0, 0, 1);
        cameraObject.AddComponent<TrackingCamera>();
        var page = scene.CreateObject("page");
        page.AddComponent(new ImageTarget { TargetName = "page" });
        var block = new SceneObject("Marker");
        block.Transform.SetParent(page.Transform, worldPositionStays: false);
        block.Transform.LocalPosition = Marker;
        block.AddComponent(new MeshFilter { Mesh = Primitives.Cube(0.012f) });
        // Unlit white keeps the blue channel high whatever the lighting, which is how the marker
        // is told from the image.
        block.AddComponent(new MeshRenderer { SharedMaterial = new Material(TestShaders.Library.Load("unlit")) { Color = Color.White } });
    }

    [Fact]
    public void The_image_covers_the_window_cropped_and_the_scene_lines_up_with_it()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var pose = PagePose.Facing(0.4, 30, 10, -5, 0.01, 0.02);
        var (pixels, width, height) = fixture.Run(window =>
        {
            var feed = new PosedTrackingFeed("page", Camera) { Pose = pose, Image = CoordinateImage() };
            using var engine = new Engine(new CodeSceneSource().Add("scene", Build), new Log());
            using var renderer = new RaylibRenderer(engine, TestShaders.ContentRoot);
            engine.Renderer = renderer;
            engine.Tracking.FeedFactory = () => feed;
            engine.Scenes.LoadScene("scene");
            // These frames go by before the one that is read, giving the feed time to open and the
            // page to be placed.
            for (var i = 0; i < 3; i++)
            {
                window.Frame(engine, 1.0 / 60);
            }
            byte[]? image = null;
            window.Frame(engine, 1.0 / 60, () => image = window.ReadPixels());
            return (image!, window.Width, window.Height);
        });
        var fit = CameraImageFit.Cover(Camera.Width, Camera.Height, width, height);
        (byte R, byte G, byte B) At(Vector2 view)
        {
            // View points count up from the bottom, the pixel bytes down from the top with four
            // bytes each: in a 720-row window, view y 5 is row 714.
            var (x, y) = ((int)view.X, height - 1 - (int)view.Y);
            var i = ((y * width) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }

        // Away from the marker every window pixel shows the image pixel the fit says it does.
        foreach (var view in new[] { new Vector2(5, 5), new Vector2(width - 5, height - 5), new Vector2(200, 600), new Vector2(1100, 150) })
        {
            var expected = fit.ViewToImage(view);
            var (r, g, b) = At(view);
            Assert.True(b < 10, $"background shows at {view}");
            // Scales the colour back to a column. One red level spans about 2.5 of 640 columns, so
            // a tolerance of 4 leaves room for rounding.
            Assert.InRange(r * (Camera.Width - 1) / 255f, expected.X - 4, expected.X + 4);
            Assert.InRange(g * (Camera.Height - 1) / 255f, expected.Y - 4, expected.Y + 4);
        }

        // The marker sits on the image pixel the tracker's camera sees that page point at.
        var (px, py, pz) = (Marker.X, Marker.Z, Marker.Y);
        // Engine (x, y, z) is read as tracker (x, z, y), so the marker (0.06, 0, 0.04) becomes
        // (0.06, 0.04, 0) before rotation and translation take it into the camera's space.
        var r0 = pose.Rotation;
        var c = new Vector3(
            (float)((r0.M00 * px) + (r0.M01 * py) + (r0.M02 * pz) + pose.Tx),
            (float)((r0.M10 * px) + (r0.M11 * py) + (r0.M12 * pz) + pose.Ty),
            (float)((r0.M20 * px) + (r0.M21 * py) + (r0.M22 * pz) + pose.Tz));
        // Pinhole projection: divide by depth, scale by the focal length and add the principal
        // point.
        var imagePixel = new Vector2((float)((Camera.Fx * c.X / c.Z) + Camera.Cx), (float)((Camera.Fy * c.Y / c.Z) + Camera.Cy));
        var onScreen = fit.ImageToView(imagePixel);
        Assert.True(At(onScreen).B > 150, $"no marker at {onScreen}: {At(onScreen)}");
        // Forty pixels to the right the image must show again, so a large white area can't pass
        // for the marker.
        Assert.True(At(onScreen + new Vector2(40, 0)).B < 10, "the marker is small");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_red_mark_shows_while_a_real_camera_is_capturing(bool realCamera)
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (pixels, width, showed) = fixture.Run(window =>
        {
            var feed = new PosedTrackingFeed("page", Camera) { Image = CoordinateImage(), IsRealCamera = realCamera };
            using var engine = new Engine(new CodeSceneSource().Add("scene", Build), new Log());
            using var renderer = new RaylibRenderer(engine, TestShaders.ContentRoot);
            using var fonts = new InterfaceFonts(Path.Combine(TestShaders.ContentRoot, "fonts"), engine.Log);
            using var ui = new InterfaceRenderer(fonts);
            var overlay = new TrackingOverlay();
            engine.Renderer = renderer;
            engine.Tracking.FeedFactory = () => feed;
            engine.Scenes.LoadScene("scene");
            window.Frame(engine, 1.0 / 60);
            byte[]? image = null;
            window.Frame(engine, 1.0 / 60, () =>
            {
                // The overlay is drawn before the pixels are read, so the mark is part of the
                // copy.
                overlay.Draw(ui, engine.Tracking, new FontTextMeasurer(fonts), window.Width, window.Height, 1f, showHelp: true);
                image = window.ReadPixels();
            });
            return (image!, window.Width, overlay.ShowedMark);
        });
        Assert.Equal(realCamera, showed);
        // The image is dark red at most in the top-left corner; the mark's dot is bright red.
        var red = 0;
        for (var y = 0; y < 80; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                var i = ((y * width) + x) * 4;
                // Counts bright red only. The image's own red stays low here: window column 199 of
                // 1280 shows about column 99 of 640, whose red is 39. White fails on green and
                // blue.
                red += pixels[i] > 200 && pixels[i + 1] < 80 && pixels[i + 2] < 80 ? 1 : 0;
            }
        }
        // More than 30 pixels are asked for, so a few stray ones don't count as a mark.
        Assert.Equal(realCamera, red > 30);
    }
}
