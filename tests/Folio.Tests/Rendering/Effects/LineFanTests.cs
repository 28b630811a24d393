/*
 * Checks the fan of coloured lines that a component draws for each camera, by reading the segments
 * the recording renderer stored per camera. Host builds a scene with two cameras and one fan, and
 * lets each test adjust the fan before any frame runs. Two tests replace the source of the line
 * material, to see how often the shader is looked up and what happens when it is missing.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.rendering;

namespace Folio.Tests.Rendering.Effects;

public class LineFanTests
{
    /// <summary>
    /// A negative count must behave like zero: both cameras still get an entry, but it is empty.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void The_fan_draws_its_line_count_green_first_along_x_for_every_camera(int lineCount, int drawn)
    {
        using var host = Host(fan => fan.lineCount = lineCount, out var renderer, out _);
        host.Step(2);
        Assert.Equal(2, renderer.Lines.Count);
        foreach (var segments in renderer.Lines.Values)
        {
            Assert.Equal(drawn, segments.Length);
            if (drawn == 0)
            {
                continue;
            }
            Assert.Equal(Vector3.Zero, segments[0].From);
            AssertNear(new Vector3(3, 0, 0), segments[0].To);
            Assert.Equal(new Color(0, 1, 0, 0.8f), segments[0].ToColor);
            var last = segments[^1];
            // Line i has the fraction i / count, which moves the colour from green to red. The
            // last of 100 lines has 0.99 and the colour (0.99, 0.01, 0); with a single line the
            // fraction is 0, so the last line is the green first one.
            var a = (drawn - 1f) / drawn;
            Assert.Equal(new Color(a, 1 - a, 0, 0.8f), last.FromColor);
            Assert.Equal(3f, last.To.Length(), 4);
        }
    }

    [Fact]
    public void Neighbouring_lines_are_3_6_degrees_apart_and_follow_the_object()
    {
        using var host = Host(fan =>
        {
            fan.Transform.Position = new Vector3(1, 2, 3);
            fan.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            fan.Transform.LocalScale = new Vector3(2, 2, 2);
        }, out var renderer, out _);
        host.Step(2);
        var segments = renderer.Lines.Values.First();
        var origin = new Vector3(1, 2, 3);
        Assert.Equal(origin, segments[0].From);
        var first = segments[0].To - origin;
        var second = segments[1].To - origin;
        // The line length of 3 is doubled by the object's scale. The quarter turn about z then
        // carries the x axis onto y, so the first line points along (0, 6, 0) from the origin.
        Assert.Equal(6f, first.Length(), 4);
        AssertNear(Vector3.Transform(new Vector3(6, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), first);
        // The fan has 100 lines by default, and 360 / 100 = 3.6 degrees. Uniform scale and
        // rotation leave that angle unchanged.
        Assert.Equal(3.6f, MathF.Acos(Vector3.Dot(Vector3.Normalize(first), Vector3.Normalize(second))) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void A_missing_line_shader_is_reported_once_and_the_fan_still_draws()
    {
        var lookups = 0;
        var source = new NewBehaviourScript.LineMaterialSource(_ =>
        {
            lookups++;
            return null;
        });
        using var host = Host(fan => fan.Materials = source, out var renderer, out _);
        host.Step(5);
        // Five frames with two cameras draw many times, so a single lookup shows that the failure
        // is remembered and not retried on each draw.
        Assert.Equal(1, lookups);
        Assert.Single(host.Engine.Log.Recent, l => l.Contains("\"colored\" is missing", StringComparison.Ordinal));
        Assert.Equal(100, renderer.Lines.Values.First().Length);
        Assert.Null(source.lineMaterial);
    }

    [Fact]
    public void The_line_material_is_made_once_from_the_vertex_colour_shader()
    {
        var source = new NewBehaviourScript.LineMaterialSource(TestShaders.Library.Find);
        using var host = Host(fan => fan.Materials = source, out _, out _);
        host.Step(2);
        var material = source.lineMaterial;
        Assert.NotNull(material);
        Assert.Equal("colored", material.Shader.Name);
        Assert.Equal(5f, material.GetFloat("_SrcBlend"));
        Assert.Equal(10f, material.GetFloat("_DstBlend"));
        // Further frames must reuse the same material instance and not build another.
        host.Step(2);
        Assert.Same(material, source.lineMaterial);
    }

    [Fact]
    public void A_disabled_fan_draws_nothing()
    {
        using var host = Host(_ => { }, out var renderer, out var fan);
        host.Step(2);
        fan.Enabled = false;
        host.Step();
        // Each camera keeps its entry from the earlier frames, and the frame after disabling
        // overwrites it with an empty array, so there are entries here to check.
        Assert.All(renderer.Lines.Values, s => Assert.Empty(s));
    }

    /// <summary>
    /// The callback runs setUp on the new fan while the scene is being built, so a replaced
    /// material source or line count is in place before the first frame. The fan is assigned there
    /// too, hence it is read only after LoadScene.
    /// </summary>
    private static HeadlessHost Host(Action<NewBehaviourScript> setUp, out RecordingRenderer renderer, out NewBehaviourScript fan)
    {
        NewBehaviourScript? made = null;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            scene.CreateObject("Camera A").AddComponent<Camera>();
            scene.CreateObject("Camera B").AddComponent<Camera>().Depth = 1;
            made = scene.CreateObject("Fan").AddComponent<NewBehaviourScript>();
            setUp(made);
        });
        var host = new HeadlessHost(source);
        renderer = new RecordingRenderer(host.Engine);
        host.Engine.Renderer = renderer;
        host.Scenes.LoadScene("s");
        fan = made!;
        return host;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
