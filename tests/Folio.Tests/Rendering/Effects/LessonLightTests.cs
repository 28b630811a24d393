/*
 * Checks that lights in lessons follow the state of the lesson, first in the registry and then in
 * pixels. The fixture tests find light components by path or by part and look them up in the
 * static list of registered lights. The window test takes one picture before and one after
 * pressing the switch, and compares brightness at the same screen point.
 */
using System.Numerics;
using Folio.Platform.Desktop.Host;
using Folio.Platform.UI;
using Folio.rendering;
using Folio.Tests.Lessons;
using StbImageSharp;

namespace Folio.Tests.Rendering.Effects;

[Collection("custom light registry")]
public sealed class LessonLightTests
{
    /// <summary>
    /// Membership in the shared list is what counts as shining here; the component can exist on the
    /// lamp without being registered.
    /// </summary>
    private static bool Registered(LessonFixture lesson, string path) =>
        CustomLightSystem.instance.m_Lights.Contains(lesson.Find(path).GetComponent<CustomLight>()!);

    [Fact]
    public void Each_light_tube_of_the_metro_tunnel_is_a_tube_light_along_it()
    {
        using var lesson = new LessonFixture("metro_exploded");
        var tubes = lesson.Part("Metro/Tunnel/LightTubes").GetComponentsInChildren<CustomLight>();
        Assert.Equal(4, tubes.Count);
        Assert.All(tubes, t =>
        {
            Assert.Equal(CustomLight.Kind.Tube, t.m_Kind);
            Assert.Equal(0.4f, t.m_TubeLength, 2);
            Assert.Contains(t, CustomLightSystem.instance.m_Lights);
        });
        // Rounding and sorting make the check independent of search order and of small float
        // errors; the tubes stand 3 apart, centred on zero.
        Assert.Equal([-4.5f, -1.5f, 1.5f, 4.5f], tubes.Select(t => MathF.Round(t.Transform.LocalPosition.X, 1)).Order());
    }

    [Fact]
    public void The_lamps_shine_while_the_switch_is_closed_and_not_before_or_after()
    {
        using var lesson = new LessonFixture("circuit_two_lamps");
        const string lamp1 = "CircuitTwoLamps/Lamp1/Lamp light";
        const string lamp2 = "CircuitTwoLamps/Lamp2/Lamp light";
        Assert.False(Registered(lesson, lamp1) || Registered(lesson, lamp2));
        lesson.Tap(lesson.Button("Switch"));
        Assert.True(lesson.RunUntilState("CircuitTwoLamps/SwitchMetal", "Closed", 2));
        // One more frame runs after the state is reached, so the lights have had a chance to
        // follow it.
        lesson.Host.Step();
        Assert.True(Registered(lesson, lamp1) && Registered(lesson, lamp2));
        lesson.Tap(lesson.Button("Switch"));
        Assert.True(lesson.RunUntilState("CircuitTwoLamps/SwitchMetal", "Open", 2));
        lesson.Host.Step();
        Assert.False(Registered(lesson, lamp1) || Registered(lesson, lamp2));
    }
}

/// <summary>The lamps' light on the board, in a real window (set FOLIO_SCREENSHOTS to keep the pictures).</summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class LessonLightWindowTests
{
    [Fact]
    public void The_board_beside_a_lamp_brightens_when_the_lamps_light()
    {
        using var window = LessonWindow.Open("circuit_two_lamps");
        var host = window.Host;
        var holder = window.Scene.Find("CircuitTwoLamps/Lamp1Holder")!.Transform.Position;
        // The sample point lies 0.2 to the left of the holder, on the board and not on the lamp
        // itself.
        var beside = Screen(host, holder + new Vector3(-0.2f, 0, 0));
        var dark = window.Shot("two-lamps-off");
        window.Press("Switch");
        // Waits two seconds of engine time, so the wait does not depend on how many frames that
        // takes.
        var until = host.Engine.Clock.Time + 2;
        while (host.Engine.Clock.Time < until)
        {
            host.RunFrame();
        }
        var lit = window.Shot("two-lamps-on");
        var gain = Luminance(lit, beside) - Luminance(dark, beside);
        Assert.True(gain > 8, $"the board beside the lamp brightens by {gain}");
    }

    /// <summary>
    /// Screen points count y up from the bottom and picture rows count down from the top, so y = 0
    /// becomes row 719. This holds for a picture 720 rows high.
    /// </summary>
    private static (int X, int Y) Screen(DesktopHost host, Vector3 world)
    {
        var p = host.Engine.Cameras.Main!.WorldToScreenPoint(world);
        return ((int)p.X, 719 - (int)p.Y);
    }

    /// <summary>
    /// Averages a 5 by 5 square, 25 pixels of four bytes each, to even out noise. The weights add
    /// up to 1, so the result stays on the 0 to 255 scale. The point must lie at least two pixels
    /// inside the picture: nearer the sides the index runs into a neighbouring row, and nearer the
    /// top or bottom it can leave the data.
    /// </summary>
    private static float Luminance(ImageResult image, (int X, int Y) at)
    {
        var sum = 0f;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var i = (((at.Y + dy) * image.Width) + at.X + dx) * 4;
                sum += (0.2126f * image.Data[i]) + (0.7152f * image.Data[i + 1]) + (0.0722f * image.Data[i + 2]);
            }
        }
        return sum / 25;
    }
}
