using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Animation;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.Menu;
using StbImageSharp;

namespace Folio.Tests.Lessons;

/// <summary>
/// The dam, the two circuits and the water cycle drawn in a real window, at rest and while they move:
/// what moves must change on screen. Long clips are jumped to the moment to look at. Needs a display
/// (run under xvfb-run); set FOLIO_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class WaterAndCircuitWindowTests
{
    private static void RunFor(DesktopHost host, double seconds)
    {
        var until = host.Engine.Clock.Time + seconds;
        while (host.Engine.Clock.Time < until)
        {
            host.RunFrame();
        }
    }

    private static SceneObject Find(DesktopHost host, string path) =>
        host.Engine.Scenes.ActiveScene!.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    private static void Press(DesktopHost host, string button) =>
        Find(host, $"LessonCanvas/SafeArea/{button}").GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Where the middle of what <paramref name="part"/> draws is on the picture (rows from the top).</summary>
    private static (int X, int Y) OnScreen(DesktopHost host, string part)
    {
        var obj = Find(host, part);
        var centre = obj.GetComponent<Renderer>()?.WorldBounds.Center ?? obj.Transform.Position;
        var p = host.Engine.Cameras.Main!.WorldToScreenPoint(centre);
        return ((int)p.X, 719 - (int)p.Y);
    }

    /// <summary>The share of pixels in the square of half-side <paramref name="half"/> about <paramref name="centre"/> that changed clearly.</summary>
    private static double Changed(ImageResult a, ImageResult b, (int X, int Y) centre, int half) =>
        LessonWindow.ChangedPixels(a, b, centre.X - half, centre.Y - half, centre.X + half, centre.Y + half);

    [Theory]
    [InlineData("water_dam", "WaterDam", "Opening", 9.5, "WaterDam/Powerhouse/Turbine/Runner", 0.1)]
    [InlineData("water_dam", "WaterDam", "Opening", 9.5, "WaterDam/Town/House2/Windows", 0.1)]
    [InlineData("water_cycle", "WaterCycle", "Cycle", 8, "WaterCycle/CycleArrows/EvaporationArrow/Highlight", 0.1)]
    [InlineData("water_cycle", "WaterCycle", "Cycle", 25, "WaterCycle/Cloud", 0.3)]
    public void A_clip_seen_mid_way_looks_different_from_the_rest_where_it_moves(string scene, string animated, string state, double clipSeconds, string part, double least)
    {
        using var window = LessonWindow.Open(scene);
        var host = window.Host;
        RunFor(host, 0.5);
        var rest = window.Shot($"{scene}-rest");
        Press(host, "Play");
        host.RunFrame();
        var animator = Find(host, animated).GetComponent<Animator>()!;
        animator.Play(state, (float)(clipSeconds / animator.CurrentState.Length));
        RunFor(host, 1.5);
        var moving = window.Shot($"{scene}-{state}-{part.Replace('/', '-')}");
        var at = OnScreen(host, part);
        Assert.True(Changed(rest, moving, at, 30) > least, $"{part} at {at} should look different");
    }

    [Theory]
    [InlineData("circuit_heating_coil", 1.0, "HeaterCircuit/Switch/SwitchBlade/Handle", 0.1)]
    [InlineData("circuit_heating_coil", 6.6, "HeaterCircuit/HeaterCoil", 0.3)]
    [InlineData("circuit_two_lamps", 1.4, "CircuitTwoLamps/Lamp1", 0.3)]
    [InlineData("circuit_two_lamps", 1.4, "CircuitTwoLamps/Lamp2", 0.3)]
    public void A_circuit_switched_on_looks_different_where_it_flows_or_glows(string scene, double seconds, string part, double least)
    {
        using var window = LessonWindow.Open(scene);
        var host = window.Host;
        RunFor(host, 0.5);
        var rest = window.Shot($"{scene}-rest");
        Press(host, "LessonButtons/Switch");
        RunFor(host, seconds);
        var on = window.Shot($"{scene}-on-{seconds}s");
        var at = OnScreen(host, part);
        Assert.True(Changed(rest, on, at, 30) > least, $"{part} at {at} should look different");
    }
}
