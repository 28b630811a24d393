/*
 * Renders a small scene in a real window and measures on the pixels whether a sphere light reaches
 * just as far as its range. The scene is captured once with the light off and once with it on, and
 * Gain compares the two pictures at ground points projected to the screen. The dim sun and the
 * ground are the same in both, so the difference comes from the light alone. The pixel arithmetic
 * expects a picture of 1280 by 720 with 4 bytes per pixel.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.rendering;
using Folio.Tests.Rendering;

namespace Folio.Tests.Rendering.Effects;

/// <summary>A sphere light in a real window: it brightens the ground inside its range and nothing beyond.</summary>
[Collection("window")]
[Trait("Category", "window")]
public sealed class CustomLightWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// The height counts in the distance: ground at x = 1.6 is about 1.65 away, and at x = 2.6
    /// about 2.63, just beyond the range of 2.5.
    /// </summary>
    private static readonly Vector3 LightAt = new(0, 0.4f, 0);

    /// <summary>Ground points along x at these distances from below the light: two within its range of 2.5, two beyond.</summary>
    private static readonly float[] Along = [0.6f, 1.6f, 2.6f, 4f];

    [Fact]
    public void A_sphere_light_brightens_the_ground_within_its_range_and_not_beyond()
    {
        // Without a display the test is reported as skipped, not failed.
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        // Engine and renderer live only inside this callback, which is given the window; plain
        // bytes and screen points are all that leaves it.
        var (dark, lit, points) = fixture.Run(window =>
        {
            var engine = new Engine(new CodeSceneSource().Add("scene", Build), new Log());
            using var renderer = new RaylibRenderer(engine, TestShaders.ContentRoot);
            engine.Renderer = renderer;
            engine.Scenes.LoadScene("scene");
            var light = engine.Find("Sphere light")!.GetComponent<CustomLight>()!;
            var camera = engine.Cameras.Main!;
            // The camera does not move between the captures, so one set of screen points serves
            // both pictures.
            var places = Along.Select(x => camera.WorldToScreenPoint(new Vector3(x, 0, 0))).ToArray();
            light.Enabled = false;
            var off = Capture(window, engine, 4);
            light.Enabled = true;
            var on = Capture(window, engine, 4);
            // Unloading the scene and running one more frame lets the light leave the process-wide
            // registry before the engine is disposed.
            engine.Scenes.UnloadSceneAsync(engine.Scenes.GetSceneByName("scene")!);
            window.Frame(engine, 1.0 / 60);
            engine.Dispose();
            return (off, on, places);
        });
        var near = Gain(dark, lit, points[0]);
        var within = Gain(dark, lit, points[1]);
        // Gains are in steps of a 0 to 255 scale. The light must fade with distance but still show
        // at the second point.
        Assert.True(near > 25, $"the ground near the light brightens: +{near}");
        Assert.True(within > 1 && within < near, $"further in, less: +{within} (near +{near})");
        // Up to 1.5 steps either way are accepted, so a tiny difference between the two captures
        // does not fail the test.
        Assert.True(Math.Abs(Gain(dark, lit, points[2])) <= 1.5f, $"just past the range nothing changes: {Gain(dark, lit, points[2])}");
        Assert.True(Math.Abs(Gain(dark, lit, points[3])) <= 1.5f, $"far past the range nothing changes: {Gain(dark, lit, points[3])}");
    }

    /// <summary>
    /// Runs some frames first so a change to the light has taken effect, then reads the pixels in
    /// one further frame: with 4 frames asked for, the fifth is the one captured.
    /// </summary>
    private static byte[] Capture(RenderWindow window, Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Frame(engine, 1.0 / 60);
        }
        byte[]? pixels = null;
        // The read is passed in as a callback of the frame, and pixels is set by the time Frame
        // returns.
        window.Frame(engine, 1.0 / 60, () => pixels = window.ReadPixels());
        return pixels!;
    }

    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        // This tag lets the test find the camera as the engine's main one.
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(1.5f, 6, -3);
        cam.Transform.LookAt(new Vector3(1.5f, 0, 0.5f));
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#101010");
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(60, 20, 0);
        // A weak sun leaves room below 255, so the added light is not cut off at full brightness.
        sun.AddComponent<Light>().Intensity = 0.3f;
        var ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(16, 2);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("lit")!) { Color = Color.FromHex("#8C8C8C") };
        var holder = scene.CreateObject("Light renderer");
        // The renderer's object draws a small cube of its own, so it stands away from the measured
        // points, which lie at z = 0.
        holder.Transform.Position = new Vector3(-3, 0.05f, 2);
        holder.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(0.1f);
        holder.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("lit")!);
        var r = holder.AddComponent<CustomLightRenderer>();
        r.m_LightShader = TestShaders.Library.Find("custom_light");
        r.m_SphereMesh = Primitives.Sphere();
        r.m_CubeMesh = Primitives.Cube();
        var light = scene.CreateObject("Sphere light");
        light.Transform.Position = LightAt;
        var l = light.AddComponent<CustomLight>();
        l.m_Color = Color.FromHex("#F0E442");
        l.m_Intensity = 1.5f;
        l.m_Range = 2.5f;
        l.m_Size = 0.15f;
    }

    /// <summary>How much brighter a 3×3 patch is with the light on.</summary>
    private static float Gain(byte[] off, byte[] on, Vector3 screen) => Luminance(on, screen) - Luminance(off, screen);

    /// <summary>
    /// Averages the brightness of the 3×3 pixels around a screen point, which evens out single odd
    /// pixels.
    /// </summary>
    private static float Luminance(byte[] rgba, Vector3 screen)
    {
        // Screen y counts up from the bottom, while picture rows count down from the top: y = 360
        // is row 719 - 360 = 359.
        int cx = (int)screen.X, cy = 719 - (int)screen.Y;
        var sum = 0f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                // Row times 1280 plus column, times 4 bytes. Column 640 in row 359 starts at byte
                // 1,840,640. Clamping reads an edge pixel again when the patch reaches outside the
                // picture.
                var i = ((Math.Clamp(cy + dy, 0, 719) * 1280) + Math.Clamp(cx + dx, 0, 1279)) * 4;
                // The weights for red, green and blue add up to 1, so the result stays between 0
                // and 255; alpha is left out.
                sum += (0.2126f * rgba[i]) + (0.7152f * rgba[i + 1]) + (0.0722f * rgba[i + 2]);
            }
        }
        return sum / 9;
    }
}
