/*
 * Checks custom lights from their registry to the commands that draw them, without a window.
 * Enabled lights enter a registry shared by the whole process; the renderer takes from it the
 * lights of its own engine and records, for each camera, one buffer of light volumes and one of
 * visible shapes. Host builds a scene with two cameras, a renderer, a sphere light and a tube
 * light, and the helpers at the end find a light's commands by its position. Each host must be
 * disposed, or its lights stay in the registry for the next test.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.rendering;
using Folio.Tests.Rendering;

namespace Folio.Tests.Rendering.Effects;

/// <summary>Tests that register custom lights share one process-wide registry, so they do not run side by side.</summary>
[CollectionDefinition("custom light registry", DisableParallelization = true)]
public sealed class CustomLightRegistryCollection
{
}

[Collection("custom light registry")]
public class CustomLightTests
{
    /// <summary>
    /// This is the live set, not a copy, and may hold lights of other engines, so tests look for
    /// their own lights and do not count the whole set.
    /// </summary>
    private static HashSet<CustomLight> Registry => CustomLightSystem.instance.m_Lights;

    [Fact]
    public void A_light_is_registered_once_while_enabled_and_leaves_when_disabled_destroyed_or_unloaded()
    {
        using var host = Host(out var lights, out _, out _, extraScene: true);
        host.Step(2);
        var (first, second) = (lights[0], lights[1]);
        Assert.Contains(first, Registry);
        Assert.Single(Registry, l => l == first);
        // Adding a light that is already registered must not give a second entry.
        CustomLightSystem.instance.Add(first);
        Assert.Single(Registry, l => l == first);

        first.Enabled = false;
        Assert.DoesNotContain(first, Registry);
        // Removing a light that has already left must do nothing, and enabling it afterwards must
        // register it again.
        CustomLightSystem.instance.Remove(first);
        first.Enabled = true;
        Assert.Contains(first, Registry);

        second.SceneObject.SetActive(false);
        Assert.DoesNotContain(second, Registry);
        // Switched on again first, so that the destruction below has a registered light to remove.
        // Destroy is followed by a Step before the check.
        second.SceneObject.SetActive(true);
        second.SceneObject.Destroy();
        host.Step();
        Assert.DoesNotContain(second, Registry);

        var other = host.Scenes.GetSceneByName("other")!;
        var far = other.Find("Far light")!.GetComponent<CustomLight>()!;
        Assert.Contains(far, Registry);
        // Unloading is asynchronous, so the light is looked for only after two more frames.
        host.Scenes.UnloadSceneAsync(other);
        host.Step(2);
        Assert.DoesNotContain(far, Registry);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 2f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 0.3f, 1f, 1f, 0.214f)]
    [InlineData(0.2f, 0.2f, 0.2f, 1f, 0f, 0f, 0f)]
    public void The_colour_sent_is_the_colour_times_the_intensity_made_linear_with_alpha_1(float r, float g, float b, float a, float intensity, float red, float green)
    {
        // For example, 0.5 × 2 = 1 stays 1 when made linear, while 0.5 × 1 becomes about 0.214.
        // Intensity 0 gives black, and alpha comes out as 1 whatever was put in.
        var light = new CustomLight { m_Color = new Color(r, g, b, a), m_Intensity = intensity };
        var c = light.GetLinearColor();
        Assert.Equal(red, c.R, 3);
        Assert.Equal(green, c.G, 3);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Each_camera_gets_its_own_buffer_pair_holding_every_light_volume_and_shape()
    {
        using var host = Host(out var lights, out var renderer, out var cameras);
        host.Step(3);
        var tube = lights[1];
        Assert.Equal(2, renderer.Cameras.Count);
        // Collects the buffers of both cameras; Add returns false for one seen before, so a buffer
        // shared between cameras or stages fails the test.
        var seen = new HashSet<CommandBuffer>();
        foreach (var camera in cameras)
        {
            var volumes = Assert.Single(camera.GetCommandBuffers(CameraEvent.AfterLighting));
            var shapes = Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
            Assert.Equal("Deferred custom lights", volumes.Name);
            Assert.Equal("Draw light shapes", shapes.Name);
            Assert.True(seen.Add(volumes) && seen.Add(shapes));

            var volume = Draws(volumes, tube);
            Assert.Equal(0, volume.Pass);
            // The volume must cover the whole reach of the light: a range of 4 gives a diameter of
            // 8 on each axis.
            AssertNear(new Vector3(8, 8, 8), Scale(volume.Matrix));
            var parameters = Param(volumes, volume);
            // The third value is 1 / range², here 1 / 4² = 1/16.
            Assert.Equal(new Vector4(1f, 0.5f, 1f / 16f, 1f), parameters);

            var shape = Draws(shapes, tube);
            Assert.Equal(1, shape.Pass);
            Assert.Same(renderer.m_CubeMesh, shape.Mesh);
            // The lengths are free of rotation, so the tube's direction is checked separately: the
            // first matrix row is where the local x axis ends up, here with length 2.
            AssertNear(new Vector3(2, 1, 1), Scale(shape.Matrix));
            // The tube lies along its local x axis, turned with the light.
            AssertNear(Vector3.Transform(Vector3.UnitX * 2, tube.Transform.Rotation), new Vector3(shape.Matrix.M11, shape.Matrix.M12, shape.Matrix.M13));
            // Only the volumes are given light parameters; the buffer of shapes must not set any
            // vector.
            Assert.DoesNotContain(shapes.Commands.ToArray(), c => c.Kind == CommandKind.SetGlobalVector);
            Assert.All(volumes.Commands.ToArray().Where(c => c.Kind == CommandKind.SetGlobalColor), c => Assert.Equal(1f, c.Value.W));
        }
    }

    [Fact]
    public void Buffers_are_re_recorded_not_remade_and_a_range_of_0_is_sent_as_it_is()
    {
        using var host = Host(out var lights, out _, out var cameras);
        host.Step(2);
        var buffer = cameras[0].GetCommandBuffers(CameraEvent.AfterLighting)[0];
        // Later compared with the count after more frames: equal numbers show that the buffer is
        // cleared before each recording and does not grow.
        var count = buffer.Count;
        // A range of 0 makes 1 / range² a float division by zero, which gives positive infinity
        // and no exception. The light is still recorded, so the count stays the same.
        lights[0].m_Range = 0;
        host.Step(3);
        Assert.Same(buffer, cameras[0].GetCommandBuffers(CameraEvent.AfterLighting)[0]);
        Assert.Equal(count, buffer.Count);
        var volume = Draws(buffer, lights[0]);
        Assert.True(float.IsPositiveInfinity(Param(buffer, volume).Z));
    }

    [Fact]
    public void A_renderer_draws_only_the_lights_of_its_own_engine()
    {
        using var first = Host(out var mine, out _, out var cameras);
        using var second = Host(out var theirs, out _, out _);
        // A position that no light of the first engine has, so a foreign draw could be told by its
        // translation.
        theirs[0].Transform.Position = new Vector3(9, 9, 9);
        first.Step(2);
        second.Step(2);
        var draws = cameras[0].GetCommandBuffers(CameraEvent.AfterLighting)[0].Commands.ToArray().Where(c => c.Kind == CommandKind.DrawMesh).ToArray();
        // The registry is common to both engines, so this count holds only if the renderer leaves
        // out lights of the other one.
        Assert.Equal(mine.Length, draws.Length);
        Assert.DoesNotContain(draws, d => d.Matrix.Translation == new Vector3(9, 9, 9));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_the_renderer_or_its_object_detaches_every_camera_and_enabling_brings_the_lights_back(bool deactivateObject)
    {
        using var host = Host(out _, out var renderer, out var cameras);
        host.Step(2);
        if (deactivateObject)
        {
            renderer.SceneObject.SetActive(false);
        }
        else
        {
            renderer.Enabled = false;
        }
        // Checked with no Step in between: the buffers must be gone as soon as the renderer is
        // switched off, not a frame later.
        Assert.Empty(renderer.Cameras);
        Assert.All(cameras, c => Assert.Empty(c.GetCommandBuffers(CameraEvent.AfterLighting)));
        Assert.All(cameras, c => Assert.Empty(c.GetCommandBuffers(CameraEvent.BeforeForwardAlpha)));
        // Both switches are set for either case; the one that is already on is simply set to the
        // same value. The buffers are attached again within one frame.
        renderer.SceneObject.SetActive(true);
        renderer.Enabled = true;
        host.Step();
        Assert.All(cameras, c => Assert.Single(c.GetCommandBuffers(CameraEvent.AfterLighting)));
    }

    [Fact]
    public void A_destroyed_camera_leaves_the_table_and_no_light_means_empty_buffers_that_stay()
    {
        using var host = Host(out var lights, out var renderer, out var cameras);
        host.Step(2);
        cameras[1].SceneObject.Destroy();
        host.Step(2);
        // The renderer must let go of a destroyed camera by itself; only the first camera may
        // remain in its table.
        Assert.Equal([cameras[0]], renderer.Cameras);
        foreach (var light in lights)
        {
            light.Enabled = false;
        }
        host.Step();
        // With each light disabled the pair stays attached, but the buffer must hold no draw at
        // the position of any of them.
        var volumes = Assert.Single(cameras[0].GetCommandBuffers(CameraEvent.AfterLighting));
        Assert.DoesNotContain(volumes.Commands.ToArray(), c => lights.Any(l => c.Kind == CommandKind.DrawMesh && c.Matrix.Translation == l.Transform.Position));
    }

    /// <summary>
    /// Identifies a light's draw by its translation, so the lights in a scene need different
    /// positions. Single throws if there is no match or more than one, which also proves one draw
    /// per light and buffer.
    /// </summary>
    private static RenderCommand Draws(CommandBuffer buffer, CustomLight light) =>
        buffer.Commands.ToArray().Single(c => c.Kind == CommandKind.DrawMesh && Vector3.Distance(c.Matrix.Translation, light.Transform.Position) < 1e-5f);

    /// <summary>The "_CustomLightParams" value set last before <paramref name="draw"/>.</summary>
    private static Vector4 Param(CommandBuffer buffer, RenderCommand draw)
    {
        var commands = buffer.Commands.ToArray();
        // The draw is a value without its own index, so it is found again by its matrix.
        var at = Array.FindIndex(commands, c => c.Kind == CommandKind.DrawMesh && c.Matrix == draw.Matrix);
        // A global value holds for the draws after it until it is set again, so the last one
        // before the draw is what that light gets. Last throws if none was set.
        return commands.Take(at).Last(c => c.Kind == CommandKind.SetGlobalVector && c.PropertyId == Shader.PropertyToID("_CustomLightParams")).Value;
    }

    /// <summary>
    /// The rows of the upper 3×3 part are the scaled axes, so their lengths give the scale whatever
    /// the rotation.
    /// </summary>
    private static Vector3 Scale(Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A headless engine that, when disposed, takes its scenes' lights out of the shared registry.</summary>
    private sealed class LightHost(HeadlessHost host) : IDisposable
    {
        public SceneManager Scenes => host.Scenes;

        public void Step(int frames = 1) => host.Step(frames);

        public void Dispose()
        {
            // Runs before the host is disposed because it reads the scene and engine of each
            // light. Lights without a scene go too, while those of other live engines stay.
            Registry.RemoveWhere(l => l.SceneObject.Scene?.Engine == host.Engine || l.SceneObject.Scene is null);
            host.Dispose();
        }
    }

    /// <summary>
    /// Builds the scene and hands out its parts. The locals are needed because a lambda cannot
    /// capture out parameters; they are filled while LoadScene runs and copied out after it.
    /// </summary>
    private static LightHost Host(out CustomLight[] lights, out CustomLightRenderer renderer, out Camera[] cameras, bool extraScene = false)
    {
        var made = new List<CustomLight>();
        CustomLightRenderer? r = null;
        var cams = new List<Camera>();
        var source = new CodeSceneSource().Add("s", scene =>
        {
            cams.Add(scene.CreateObject("Camera A").AddComponent<Camera>());
            var b = scene.CreateObject("Camera B").AddComponent<Camera>();
            b.Depth = 1;
            cams.Add(b);
            var holder = scene.CreateObject("Light renderer");
            holder.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube(0.1f);
            holder.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Lit);
            r = holder.AddComponent<CustomLightRenderer>();
            r.m_LightShader = TestShaders.Library.Load("custom_light");
            r.m_SphereMesh = Primitives.Sphere();
            r.m_CubeMesh = Primitives.Cube();
            var sphere = scene.CreateObject("Sphere light");
            sphere.Transform.Position = new Vector3(1, 2, 3);
            made.Add(sphere.AddComponent<CustomLight>());
            var tube = scene.CreateObject("Tube light");
            tube.Transform.Position = new Vector3(-2, 1, 0);
            // Turned by 90 degrees so that a shape matrix that ignores the light's rotation is
            // noticed.
            tube.Transform.EulerAngles = new Vector3(0, 90, 0);
            var t = tube.AddComponent<CustomLight>();
            t.m_Kind = CustomLight.Kind.Tube;
            // The expected volume scale of 8 and the parameter of 1/16 rest on this range.
            t.m_Range = 4;
            made.Add(t);
        }).Add("other", scene => scene.CreateObject("Far light").AddComponent<CustomLight>());
        var host = new HeadlessHost(source);
        host.Engine.Renderer = new RecordingRenderer(host.Engine);
        host.Scenes.LoadScene("s");
        if (extraScene)
        {
            // Additive keeps the first scene loaded, so one scene's light can be unloaded while
            // the other lights live on.
            host.Scenes.LoadScene("other", LoadSceneMode.Additive);
        }
        lights = [.. made];
        renderer = r!;
        cameras = [.. cams];
        return new LightHost(host);
    }
}
