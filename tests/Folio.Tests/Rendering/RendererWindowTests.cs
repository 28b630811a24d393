/*
 * Draws small scenes in a window and judges the renderer by captured pixels, logged stage names
 * and the number of compiled shader variants. Each test builds a Rig inside fixture.Run, lets it
 * draw, changes something, and returns bytes and screen points; the assertions follow outside the
 * callback. Points come from the camera's own projection, and Pixel turns them into averaged
 * colours. Basic supplies the common scene and TwoCameras extends it with an inset. Tests skip
 * themselves where no window is available.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Desktop;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Rendering;

/// <summary>The renderer in a real window: what the showcase shows, the order of a camera's stages, shader variants.</summary>
[Collection("window")]
[Trait("Category", "window")]
public sealed class RendererWindowTests(WindowFixture fixture)
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// A layer number, not a mask: objects take it as their Layer, and the inset camera shifts 1 by
    /// it to leave that layer out.
    /// </summary>
    private const int HiddenFromInset = 5;
    /// <summary>
    /// Must match the object names given in Basic, as the meshes are looked up by them.
    /// </summary>
    private static readonly string[] BasicMeshes = ["Box", "Ground"];

    /// <summary>An engine with the renderer, one scene loaded and a few frames run.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Attaches the renderer before the scene loads and the frames run, so when the constructor
        /// returns the scene has been drawn and its first shader variants are compiled.
        /// </summary>
        public Rig(RenderWindow window, Action<Scene> build, int frames = 5)
        {
            Window = window;
            Engine = new Engine(new CodeSceneSource().Add("scene", build), new Log());
            Renderer = new RaylibRenderer(Engine, TestShaders.ContentRoot);
            Engine.Renderer = Renderer;
            Engine.Scenes.LoadScene("scene");
            Run(frames);
        }

        public RenderWindow Window { get; }

        public Engine Engine { get; }

        public RaylibRenderer Renderer { get; }

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Window.Frame(Engine, Frame);
            }
        }

        /// <summary>One more frame, and its image as RGBA rows from the top.</summary>
        public byte[] Capture()
        {
            byte[]? pixels = null;
            // The pixels are read in a callback that Frame runs before returning. Capturing
            // therefore advances the engine by one frame, and changes made since the last frame
            // show up in the image.
            Window.Frame(Engine, Frame, () => pixels = Window.ReadPixels());
            return pixels!;
        }

        public void Dispose()
        {
            // The renderer goes first, because it was built on the engine.
            Renderer.Dispose();
            Engine.Dispose();
        }
    }

    [Fact]
    public void The_showcase_shows_lit_models_their_shadows_and_see_through_glass()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (withGlass, withoutGlass, places) = fixture.Run(window =>
        {
            using var rig = new Rig(window, s => Showcase.Build(s, TestShaders.Library), frames: 20);
            var camera = rig.Engine.Cameras.Main!;
            var light = rig.Engine.RenderWorld.MainLight!.Transform.Forward;
            // Follows the light from the sphere's centre down to the ground at y = 0. With the
            // sphere at height 1 and light.Y at -0.5 the factor is 2, and 1 + 2 × -0.5 = 0. The
            // light must not be horizontal, or this divides by zero.
            var shadowSpot = Showcase.Places.Sphere + (light * (-Showcase.Places.Sphere.Y / light.Y));
            var spots = new Dictionary<string, Vector3>
            {
                ["sphere"] = camera.WorldToScreenPoint(Showcase.Places.Sphere + new Vector3(0, 0.25f, -0.6f)),
                ["shadow"] = camera.WorldToScreenPoint(shadowSpot),
                ["open ground"] = camera.WorldToScreenPoint(new Vector3(1.2f, 0, -5.5f)),
                ["glass"] = camera.WorldToScreenPoint(Showcase.Places.Glass + new Vector3(-0.3f, -0.3f, 0)),
                ["sky"] = new Vector3(200, 700, 0),
            };
            var first = rig.Capture();
            rig.Engine.Find("Glass")!.SetActive(false);
            // Hiding the glass is the one change between the two captures, so the difference at
            // its spot measures what the glass adds.
            var second = rig.Capture();
            // Leaves the picture in the temp folder for a person to look at; no assertion reads
            // it.
            RenderWindow.SavePng(Path.Combine(Path.GetTempPath(), "folio-showcase-test.png"), window.Width, window.Height, first);
            return (first, second, spots);
        });

        var sphere = Pixel(withGlass, places["sphere"]);
        // Channels run from 0 to 255. Requiring a lead over red as well as a minimum keeps a grey
        // or an almost black sphere from passing.
        Assert.True(sphere.B > sphere.R + 60 && sphere.B > 90, $"the blue sphere is lit blue: {sphere}");

        var shadow = Luminance(Pixel(withGlass, places["shadow"]));
        var open = Luminance(Pixel(withGlass, places["open ground"]));
        Assert.True(shadow < open * 0.75f, $"the sphere's shadow ({shadow}) is darker than open ground ({open})");

        var sky = Pixel(withGlass, places["sky"]);
        Assert.True(sky.B >= sky.R && Luminance(sky) > 150, $"the sky is a light blue gradient: {sky}");

        var glass = Pixel(withGlass, places["glass"]);
        var behind = Pixel(withoutGlass, places["glass"]);
        // Adds the shifts in luminance, blue and red, so a tint that barely changes brightness
        // still counts. The upper limit of 90 on luminance further down rejects glass that hides
        // its background.
        var change = MathF.Abs(Luminance(glass) - Luminance(behind)) + MathF.Abs(glass.B - behind.B) + MathF.Abs(glass.R - behind.R);
        Assert.True(change > 12, $"the glass shows ({glass} over {behind})");
        Assert.True(glass.B > glass.R, $"the glass tints blue: {glass}");
        Assert.True(MathF.Abs(Luminance(glass) - Luminance(behind)) < 90, $"what is behind shows through: {glass} over {behind}");
    }

    [Fact]
    public void Each_camera_runs_its_stages_in_order_with_command_buffers_at_theirs()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var log = fixture.Run(window =>
        {
            using var rig = new Rig(window, scene =>
            {
                Basic(scene);
                var second = scene.CreateObject("Inset");
                second.Transform.Position = new Vector3(0, 6, -1);
                second.Transform.LookAt(Vector3.Zero);
                var inset = second.AddComponent<Camera>();
                inset.Depth = 2;
                inset.Rect = new ViewportRect(0.7f, 0.7f, 0.3f, 0.3f);
                inset.ClearFlags = CameraClearFlags.SolidColor;
            });
            var entries = new List<string>();
            // Set after the Rig has already run its first frames, so the log holds just the single
            // frame run below.
            rig.Renderer.StageReached = (c, s) => entries.Add($"{c.SceneObject.Name}:{s}");
            var material = new Material(TestShaders.Library.Find("unlit")!);
            foreach (var camera in rig.Engine.Cameras.All)
            {
                // Gives both cameras a buffer with something to draw at every stage. The buffer at
                // AfterLighting also puts a camera on the geometry-buffer path, which the expected
                // order relies on.
                foreach (var stage in Enum.GetValues<CameraEvent>())
                {
                    var buffer = new CommandBuffer(stage.ToString());
                    buffer.DrawMesh(Primitives.Cube(), Matrix4x4.Identity, material);
                    camera.AddCommandBuffer(stage, buffer);
                }
            }
            // Gives each camera a line to draw, so that the Lines stage has work.
            rig.Engine.Cameras.AfterRender += c => rig.Engine.Lines.Line(Vector3.Zero, Vector3.UnitY, Color.Red);
            rig.Run(1);
            return entries;
        });
        string[] order =
        [
            "BeforeGBuffer", "GBuffer", "Lighting", "AfterLighting", "ForwardOpaque", "AfterForwardOpaque",
            "BeforeForwardAlpha", "Transparent", "AfterForwardAlpha", "Composite", "Lines",
        ];
        // Shadows appear once, ahead of the first camera, and are not redone for the inset. With
        // 11 stages per camera the log has 1 + 2 × 11 = 23 entries; the inset comes second because
        // its depth is 2.
        Assert.Equal(["Camera:Shadows", .. order.Select(s => "Camera:" + s), .. order.Select(s => "Inset:" + s)], log);
    }

    [Fact]
    public void Keyword_sets_compile_once_and_switching_back_reuses_them()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var counts = fixture.Run(window =>
        {
            using var rig = new Rig(window, Basic);
            var renderer = rig.Engine.Find("Box")!.GetComponent<MeshRenderer>()!;
            var result = new List<int> { rig.Renderer.CompiledVariants };
            rig.Run(3);
            result.Add(rig.Renderer.CompiledVariants);
            // Material gives the box a copy of its own, so the keyword changes here and not on the
            // shared material.
            renderer.Material!.EnableKeyword("_EMISSION");
            rig.Run(3);
            result.Add(rig.Renderer.CompiledVariants);
            renderer.Material!.DisableKeyword("_EMISSION");
            rig.Run(2);
            renderer.Material!.EnableKeyword("_EMISSION");
            rig.Run(2);
            result.Add(rig.Renderer.CompiledVariants);
            return result;
        });
        Assert.Equal(counts[0], counts[1]);
        // The emissive set adds its geometry-buffer and shadow variants, once.
        Assert.Equal(counts[1] + 2, counts[2]);
        // Switching off and on again must find the earlier variants; compiling anew would raise
        // the count.
        Assert.Equal(counts[2], counts[3]);
    }

    [Theory]
    [InlineData(RenderingPath.Deferred)]
    [InlineData(RenderingPath.Forward)]
    public void Meshes_without_vertex_colours_look_as_with_white_ones_within_a_display_step(RenderingPath path)
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (plain, white, variantsBefore, variantsAfter) = fixture.Run(window =>
        {
            using var rig = new Rig(window, scene =>
            {
                Basic(scene);
                // Set while the scene is being built, before the first frame, so the starting
                // count has no variants from another rendering path.
                scene.Find("Camera")!.GetComponent<Camera>()!.RenderingPath = path;
            });
            var before = rig.Renderer.CompiledVariants;
            var without = rig.Capture();
            foreach (var name in BasicMeshes)
            {
                var filter = rig.Engine.Find(name)!.GetComponent<MeshFilter>()!;
                var mesh = filter.SharedMesh!;
                // White leaves a colour unchanged when multiplied in, so the picture should stay
                // the same. There must be one colour per vertex.
                mesh.Colors = Enumerable.Repeat(Color.White, mesh.Vertices.Length).ToArray();
            }
            rig.Run(2);
            // Tuple parts are evaluated from left to right, so the variants are counted after the
            // second capture.
            return (without, rig.Capture(), before, rig.Renderer.CompiledVariants);
        });
        // The coloured meshes take variants of their own, which pass the colour on.
        Assert.True(variantsAfter > variantsBefore, $"{variantsBefore} → {variantsAfter} variants");
        // An interpolated white can come out a rounding step off one: within a display step everywhere.
        Assert.Equal(plain.Length, white.Length);
        Assert.True(plain.Zip(white).All(p => Math.Abs(p.First - p.Second) <= 1), "the pictures differ by more than a display step");
    }

    [Theory]
    [InlineData(RenderingPath.Deferred)]
    [InlineData(RenderingPath.Forward)]
    public void Emission_shows_only_while_its_keyword_is_on(RenderingPath path)
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (off, on, at) = fixture.Run(window =>
        {
            using var rig = new Rig(window, scene =>
            {
                Basic(scene);
                scene.Find("Camera")!.GetComponent<Camera>()!.RenderingPath = path;
            });
            var box = rig.Engine.Find("Box")!;
            var material = box.GetComponent<MeshRenderer>()!.Material!;
            // Set before the dark capture, so that the keyword is the sole difference between the
            // two pictures.
            material.SetColor("_EmissionColor", Color.FromHex("#F0E442"));
            // The box is a unit cube, so half a unit towards -z is the middle of the face turned
            // to the camera.
            var point = rig.Engine.Cameras.Main!.WorldToScreenPoint(box.Transform.Position + new Vector3(0, 0, -0.5f));
            var dark = rig.Capture();
            material.EnableKeyword("_EMISSION");
            var lit = rig.Capture();
            return (dark, lit, point);
        });
        Assert.True(Luminance(Pixel(on, at)) > Luminance(Pixel(off, at)) + 40, $"{Pixel(off, at)} → {Pixel(on, at)}");
    }

    [Fact]
    public void A_camera_can_draw_into_a_texture_that_a_material_then_shows()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (pixels, at) = fixture.Run(window =>
        {
            // Made outside the scene callback, then used by both the portal camera as its target
            // and the screen's material as its texture.
            var target = new RenderTexture(256, 256, name: "portal view");
            using var rig = new Rig(window, scene =>
            {
                Basic(scene);
                var portalCamera = scene.CreateObject("Portal camera");
                // From 50 units up, looking level, the camera sees none of the scene, so its
                // picture is plain background colour.
                portalCamera.Transform.Position = new Vector3(0, 50, 0);
                var c = portalCamera.AddComponent<Camera>();
                // Lower depths draw first, so the texture is filled before the main camera shows
                // it in the same frame.
                c.Depth = -1;
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = Color.FromHex("#D55E00");
                c.TargetTexture = target;
                var screen = scene.CreateObject("Screen");
                screen.Transform.Position = new Vector3(0, 1.2f, -1.5f);
                screen.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(0.8f);
                screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("unlit")!) { MainTexture = target };
            });
            var point = rig.Engine.Cameras.Main!.WorldToScreenPoint(new Vector3(0, 1.2f, -1.5f));
            return (rig.Capture(), point);
        });
        var p = Pixel(pixels, at);
        // The background #D55E00 is (213, 94, 0): red leads green by 119 and blue by 213, well
        // clear of the margins, while the grey box behind has no such lead.
        Assert.True(p.R > 150 && p.R > p.G + 60 && p.R > p.B + 80, $"the screen shows the vermilion the other camera drew: {p}");
    }

    [Fact]
    public void The_sky_of_a_level_view_matches_the_exact_sky_of_a_rolled_one_and_shows_the_sun()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (level, rolled, sunAt, places) = fixture.Run(window =>
        {
            using var rig = new Rig(window, scene =>
            {
                var cam = scene.CreateObject("Camera");
                cam.Tag = "MainCamera";
                cam.Transform.EulerAngles = new Vector3(-10, 0, 0);
                var sky = cam.AddComponent<Camera>();
                // A steep gradient, so a sky out of place shows.
                sky.SkyTop = Color.FromHex("#0B2E8A");
                sky.SkyHorizon = Color.FromHex("#F4E2C8");
                // The sun low in front of the camera and a little to its right.
                var sun = scene.CreateObject("Sun");
                // The target lies opposite the sun, so the light's Forward points away from it;
                // the test negates Forward to get the direction back to the sun.
                sun.Transform.LookAt(-new Vector3(0.35f, 0.12f, 1f));
                sun.AddComponent<Light>();
            });
            var camera = rig.Engine.Cameras.Main!;
            var sunDirection = -rig.Engine.RenderWorld.MainLight!.Transform.Forward;
            // A direction has no position of its own, so a point 100 units along it stands in; any
            // distance in front of the camera lands on the same pixel.
            var sun = camera.WorldToScreenPoint(camera.Transform.Position + (sunDirection * 100f));
            // Points across the sky and just above and below the horizon, where the gradient bends, and the same rays' points once rolled.
            var horizon = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0, 0, 100)).Y;
            Vector2[] points =
            [
                new(640, 360), new(940, 420), new(200, 600), new(500, horizon + 3), new(800, horizon + 8), new(640, horizon + 20), new(340, horizon - 6),
            ];
            // Taken while the camera is level. ToArray computes the rays now; evaluated lazily,
            // they would come from the rolled camera.
            var rays = points.Select(p => camera.ScreenPointToRay(p).Direction).ToArray();
            var first = rig.Capture();
            // A roll of 3° turns the picture about its centre, and a rolled view takes the exact sky pass.
            camera.Transform.EulerAngles = new Vector3(-10, 0, 3);
            // Projects the same rays through the rolled camera, pairing the two pixels that must
            // show the same part of the sky.
            var pairs = points.Zip(rays, (p, d) => (Level: new Vector3(p, 0), Rolled: camera.WorldToScreenPoint(camera.Transform.Position + (d * 100f)))).ToArray();
            return (first, rig.Capture(), sun, pairs);
        });
        var sunPixel = Pixel(level, sunAt);
        Assert.True(Luminance(sunPixel) > 240, $"the sun's disc shows at its place: {sunPixel}");
        foreach (var (at, turned) in places)
        {
            var a = Pixel(level, at);
            var b = Pixel(rolled, turned);
            // Allows 3 steps of 255 per channel, for rounding and for the slightly different spots
            // being averaged.
            Assert.True(MathF.Abs(a.R - b.R) <= 3 && MathF.Abs(a.G - b.G) <= 3 && MathF.Abs(a.B - b.B) <= 3, $"the same ray shows the same sky at {at}: {a} level, {b} rolled");
        }
    }

    /// <summary>How the main camera draws before the inset: each path leaves different GL state behind.</summary>
    public enum FirstCamera
    {
        Direct,
        /// <summary>
        /// TwoCameras leaves the scene alone for this value, as for Direct; the test itself adds
        /// the command buffer that selects the path.
        /// </summary>
        GeometryBuffer,
        LitImage,
        Forward,
        CustomLight,
    }

    [Theory]
    [InlineData(FirstCamera.Direct, CameraClearFlags.SolidColor)]
    [InlineData(FirstCamera.GeometryBuffer, CameraClearFlags.SolidColor)]
    [InlineData(FirstCamera.GeometryBuffer, CameraClearFlags.DepthOnly)]
    [InlineData(FirstCamera.LitImage, CameraClearFlags.Skybox)]
    [InlineData(FirstCamera.Forward, CameraClearFlags.DepthOnly)]
    [InlineData(FirstCamera.CustomLight, CameraClearFlags.Skybox)]
    public void A_camera_drawn_straight_to_the_window_after_another_shows_its_objects(FirstCamera first, CameraClearFlags insetClear)
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (pixels, at) = fixture.Run(window =>
        {
            using var rig = new Rig(window, scene => TwoCameras(scene, first, insetClear));
            if (first == FirstCamera.GeometryBuffer)
            {
                // A buffer after the lighting puts the main camera on the geometry-buffer path.
                rig.Engine.Cameras.Main!.AddCommandBuffer(CameraEvent.AfterLighting, new CommandBuffer("after lighting"));
            }
            // The centre of the marker's near face, projected by the inset camera and not the main
            // one, since the marker is in the inset's view.
            var point = rig.Engine.Find("Inset")!.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(0, 20, -0.5f));
            rig.Run(2);
            return (rig.Capture(), point);
        });
        var p = Pixel(pixels, at);
        // The marker's #F0E442 is (240, 228, 66) and meets all three limits. The inset's own
        // background #0072B2, (0, 114, 178), misses them all, so an inset that was cleared but not
        // drawn into fails.
        Assert.True(p.R > 200 && p.G > 200 && p.B < 160, $"the inset shows the glowing yellow marker: {p}");
    }

    /// <summary>The basic scene, and an inset camera in the upper right that looks at a glowing marker far above it.</summary>
    private static void TwoCameras(Scene scene, FirstCamera first, CameraClearFlags insetClear)
    {
        Basic(scene);
        var glow = new Material(TestShaders.Library.Find("lit")!) { Color = Color.FromHex("#F0E442") };
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", Color.FromHex("#F0E442"));
        var marker = scene.CreateObject("Marker");
        marker.Transform.Position = new Vector3(0, 20, 0);
        marker.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        marker.AddComponent<MeshRenderer>().SharedMaterial = glow;
        var inset = scene.CreateObject("Inset");
        inset.Transform.Position = new Vector3(0, 20, -4);
        inset.Transform.LookAt(new Vector3(0, 20, 0));
        var camera = inset.AddComponent<Camera>();
        camera.Depth = 2;
        // The upper right corner, 0.4 of each side: 512 by 288 pixels in a window of 1280 by 720.
        camera.Rect = new ViewportRect(0.6f, 0.6f, 0.4f, 0.4f);
        camera.ClearFlags = insetClear;
        camera.BackgroundColor = Color.FromHex("#0072B2");
        // The inset takes the direct path: the glass and the custom light are on a layer it does not see.
        camera.CullingMask = ~(1 << HiddenFromInset);
        var main = scene.Find("Camera")!.GetComponent<Camera>()!;
        // Changes the scene so that the main camera leaves its default path. Direct and
        // GeometryBuffer fall through to the default and change nothing here.
        switch (first)
        {
            case FirstCamera.Forward:
                main.RenderingPath = RenderingPath.Forward;
                break;
            case FirstCamera.LitImage:
                var glass = scene.CreateObject("Glass");
                glass.Layer = HiddenFromInset;
                // A transparent object in the main camera's view selects the path; the inset must
                // not see it, or it would leave the direct path too.
                glass.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere();
                glass.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("lit_transparent")!);
                break;
            case FirstCamera.CustomLight:
                var holder = scene.CreateObject("Light renderer");
                holder.Layer = HiddenFromInset;
                holder.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(0.1f);
                holder.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("lit")!);
                // The component takes its shader and both meshes from fields, so they are filled
                // in here, before a frame can run.
                var lights = holder.AddComponent<Folio.rendering.CustomLightRenderer>();
                lights.m_LightShader = TestShaders.Library.Find("custom_light");
                lights.m_SphereMesh = Primitives.Sphere();
                lights.m_CubeMesh = Primitives.Cube();
                scene.CreateObject("Sphere light").AddComponent<Folio.rendering.CustomLight>().m_Range = 2.5f;
                break;
            default:
                break;
        }
    }

    /// <summary>A camera, a sun with shadows and a dark box on a ground plane.</summary>
    private static void Basic(Scene scene)
    {
        var lit = TestShaders.Library.Find("lit")!;
        var cam = scene.CreateObject("Camera");
        // Tests fetch this camera through Cameras.Main, also in scenes where a portal or inset
        // camera exists beside it.
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 2, -4);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        cam.AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        // Shadows are needed by the stage order test, which expects a Shadows entry, and by the
        // variant test, which counts a shadow variant.
        sun.AddComponent<Light>().Shadows = LightShadows.Hard;
        var ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(10, 2);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Color = Color.FromHex("#8C8C8C") };
        var box = scene.CreateObject("Box");
        // Half a unit up, so the unit cube rests on the ground at y = 0.
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        // Dark, at 64 of 255 per channel, so that emission has room to brighten it clearly.
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Color = Color.FromHex("#404040") };
    }

    private static (float R, float G, float B) Pixel(byte[] rgba, Vector3 screen)
    {
        // Screen points count from the bottom; the captured rows start at the top. Average 3×3 pixels.
        int cx = (int)screen.X, cy = 719 - (int)screen.Y;
        float r = 0, g = 0, b = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                // Row times width plus column, times four bytes per pixel. Clamping repeats border
                // pixels at the edges, so nine samples are summed wherever the point lies and
                // dividing by 9 stays right.
                var i = ((Math.Clamp(cy + dy, 0, 719) * 1280) + Math.Clamp(cx + dx, 0, 1279)) * 4;
                r += rgba[i];
                g += rgba[i + 1];
                b += rgba[i + 2];
            }
        }
        return (r / 9, g / 9, b / 9);
    }

    /// <summary>
    /// Rec. 709 weights, which add up to 1, applied to the stored channel values as they are, so
    /// the result stays within 0 to 255. Grey #404040 gives 64 and yellow #F0E442 about 219.
    /// </summary>
    private static float Luminance((float R, float G, float B) c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
}
