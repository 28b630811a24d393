/*
 * Checks the sky and earth cycle components without a lesson around them: each test builds a bare
 * headless scene, puts the component on hand-made objects and reads back the transform, material
 * property or particle state it wrote. World supplies the host and scene, and Drawn gives an
 * object the renderer whose material a component writes to. The moon orbit is turned by a direct
 * call, while the other components act only as the host steps, so their inputs are set before the
 * step that is checked.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Mathematics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;

namespace Folio.Tests.Lessons;

/// <summary>The sky and earth cycle components on their own, at the ends of their ranges and where they wrap.</summary>
public class SkyCycleTests
{
    /// <summary>
    /// The caller owns the host. A deconstructed tuple cannot be declared with using, so each test
    /// aliases the host as `running` to have it disposed at the end.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) World()
    {
        var host = new HeadlessHost(new CodeSceneSource());
        return (host, host.Scenes.CreateScene("sky"));
    }

    private static MeshRenderer Drawn(SceneObject obj)
    {
        obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(1);
        var renderer = obj.AddComponent<MeshRenderer>();
        // Set through SharedMaterial so that a test can tell a write to the renderer's own
        // Material from one that leaks into the shared one.
        renderer.SharedMaterial = new Material(TestShaders.Library.Find("unlit")!, "shared");
        return renderer;
    }

    /// <summary>
    /// At 12 degrees a unit, 7.5 gives 90 and 30 gives 360, which must match 0. The dot product is
    /// taken as an absolute value because a quaternion and its negative are the same rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7.5f, 90f)]
    [InlineData(15f, 180f)]
    [InlineData(30f, 0f)]
    public void UpdateLightMoon_turns_twelve_degrees_a_unit_and_thirty_is_a_whole_turn(float value, float z)
    {
        var (host, scene) = World();
        using var running = host;
        var moon = scene.CreateObject("MoonOrbit").AddComponent(new MoonPhases());
        moon.UpdateLightMoon(value);
        var expected = Rotations.FromEuler(90, 0, z);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, moon.Transform.Rotation)) > 0.99999f, $"{value}: {moon.Transform.EulerAngles}");
    }

    /// <summary>
    /// The turn is z / 360, written to one of two components while the other holds -1. 356 gives
    /// 0.9889 and stays in Z; 358 gives 0.9944, past 0.99, and moves to X.
    /// </summary>
    [Theory]
    [InlineData(180f, -1f, 0.5f)]
    [InlineData(358f, 358f / 360f, -1f)]
    [InlineData(356f, -1f, 356f / 360f)]
    [InlineData(0f, -1f, 0f)]
    public void MoonSystem_writes_the_turn_and_swaps_in_the_last_hundredth(float z, float x, float third)
    {
        var (host, scene) = World();
        using var running = host;
        var orbit = scene.CreateObject("MoonOrbit");
        orbit.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        var disc = scene.CreateObject("PhaseDisc");
        var renderer = Drawn(disc);
        var shared = renderer.SharedMaterial!;
        disc.AddComponent(new MoonSystem { earth = orbit.Transform });
        host.Step(2);
        var v = renderer.Material!.GetVector("Vector3_BB28AB1D");
        Assert.Equal(x, v.X, 3);
        Assert.Equal(third, v.Z, 3);
        Assert.Equal(Vector4.Zero, shared.GetVector("Vector3_BB28AB1D"));
    }

    /// <summary>
    /// The globe's component reads the Y angle and writes it negated, the disc's reads Z and keeps
    /// the sign: 90 / 360 gives -0.25 and 0.25.
    /// </summary>
    [Theory]
    [InlineData(90f, -0.25f, 0.25f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(270f, -0.75f, 0.75f)]
    public void The_night_cycles_write_the_turn_of_their_axis(float angle, float aboutY, float aboutZ)
    {
        var (host, scene) = World();
        using var running = host;
        var globe = scene.CreateObject("Earth");
        globe.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
        var disc = scene.CreateObject("PoleDisc");
        disc.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var earthRenderer = Drawn(globe);
        var discRenderer = Drawn(disc);
        globe.AddComponent(new nightCycle { earth = globe.Transform });
        disc.AddComponent(new nightCycle_va { earth = disc.Transform });
        host.Step(2);
        Assert.Equal(aboutY, earthRenderer.Material!.GetFloat("Vector1_4385052A"), 4);
        Assert.Equal(aboutZ, discRenderer.Material!.GetFloat("Vector1_4385052A"), 4);
    }

    [Fact]
    public void EarthRotator_at_ten_degrees_a_second_and_fifty_frames_turns_a_fifth_of_a_degree_backwards_each_frame()
    {
        var (host, scene) = World();
        using var running = host;
        host.FrameTime = 1.0 / 50;
        var tilt = scene.CreateObject("Tilt");
        tilt.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var earth = new SceneObject("Earth");
        earth.Transform.SetParent(tilt.Transform, worldPositionStays: false);
        earth.AddComponent(new EarthRotator { speed = 10 });
        host.Step();
        var before = earth.Transform.LocalEulerAngles.Y;
        // Five frames of 10 / 50 = 0.2 degrees make one degree. Wrap360 keeps the expected angle
        // in range if that step crosses zero.
        host.Step(5);
        Assert.Equal(Rotations.Wrap360(before - 1f), earth.Transform.LocalEulerAngles.Y, 3);
        // The 30 degree tilt belongs to the parent, so the spin must leave the globe's own X angle
        // alone.
        Assert.Equal(0f, earth.Transform.LocalEulerAngles.X, 3);
    }

    [Theory]
    [InlineData(0.567f, true)]
    [InlineData(0.568f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void SVolcane_puts_the_slider_into_the_lava_and_smokes_at_0_567_and_below(float value, bool smoking)
    {
        var (host, scene) = World();
        using var running = host;
        var slider = scene.CreateObject("Magma").AddComponent(new Slider());
        // With PlayOnAwake off, any emission seen here was started by the component.
        var smoke = scene.CreateObject("Smoke").AddComponent(new ParticleSystem { PlayOnAwake = false });
        var lava = new Material(TestShaders.Library.Find("unlit")!, "lava");
        scene.CreateObject("volcano").AddComponent(new SVolcane { VolcanoM = lava, mainSlider = slider, smoke = smoke });
        slider.Value = value;
        host.Step(2);
        Assert.Equal(value, lava.GetFloat("Lava"));
        Assert.Equal(smoking, smoke.IsEmitting);

        // Across the threshold the smoke follows in the same frame.
        slider.Value = smoking ? 0.9f : 0.2f;
        host.Step();
        Assert.Equal(!smoking, smoke.IsEmitting);
    }
}
