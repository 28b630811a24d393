using Folio.Hosting;
using Folio.Platform.Animation;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.Menu;
using StbImageSharp;

namespace Folio.Tests.Lessons;

/// <summary>
/// The lessons whose Play or own buttons start an animation, drawn in a real window at rest and part way
/// through it: the view must change where the lesson moves (the dam, the water cycle, the circuits and the
/// stage-by-stage lessons have window tests of their own). Needs a display (run under
/// xvfb-run); set FOLIO_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class MotionLessonWindowTests
{
    /// <summary>
    /// Scene, the object whose animator is watched, a script of steps (a button to press, or "=State@t":
    /// run until the animator plays that state at least t of the way in) and the minimum share of the
    /// 3D view that must differ from the view at rest.
    /// </summary>
    public static TheoryData<string, string, string[], double> Runs => new()
    {
        { "boat_friction", "BoatFriction/Boat", ["Play", "LessonButtons/WithFriction", "=WithFriction@0.4"], 0.01 },
        { "boat_friction", "BoatFriction/Boat", ["LessonButtons/WithFriction", "=Stopped@0", "LessonButtons/WithoutFriction", "=WithoutFriction@0.72"], 0.01 },
        { "wood_slide", "WoodRamp", ["Play", "=RoughSlide@0.2"], 0.005 },
        { "wood_slide", "WoodRamp", ["Play", "=IceSlide@0.4"], 0.01 },
        { "metro_exploded", "Metro", ["Play", "LessonButtons/Explode", "=Exploded@0"], 0.03 },
        { "heart", "Heart", ["Play", "=Open@0.5"], 0.01 },
        { "eye", "Eye", ["Play", "=SeeLight@0.5"], 0.005 },
        { "butterfly_life_cycle", "ButterflyCycle", ["Play", "=LifeCycle@0.4"], 0.01 },
        { "stomach", "Stomach", ["Play", "=Digest@0.4"], 0.005 },
        { "atom_nucleus", "AtomScene", ["Play", "=Tour@0.55"], 0.01 },
        { "day_and_night", "DayNight", ["Play", "=Spin@0.3"], 0.005 },
        { "thermometer", "Thermometer/HotBowl", ["HotBowlButton", "=AtBulb@0"], 0.01 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void What_the_buttons_start_moves_on_the_screen(string sceneName, string animated, string[] script, double changed)
    {
        using var window = LessonWindow.Open(sceneName);
        var host = window.Host;
        window.Frames(29);
        var rest = window.Shot($"{sceneName}-rest");
        var scene = window.Scene;
        var animator = scene.Find(animated)!.GetComponent<Animator>()!;
        foreach (var step in script)
        {
            if (!step.StartsWith('='))
            {
                scene.Find($"LessonCanvas/SafeArea/{step}")!.GetComponent<Button>()!.OnClick.Invoke();
                host.RunFrame();
                continue;
            }
            var (state, into) = (step[1..step.IndexOf('@')], float.Parse(step[(step.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < 5000 && !(animator.CurrentState.Name == state && animator.CurrentState.NormalizedTime >= into); i++)
            {
                host.RunFrame();
            }
            Assert.Equal(state, animator.CurrentState.Name);
        }
        var moving = window.Shot($"{sceneName}-{animator.CurrentState.Name}");

        // Between the title and the bottom buttons.
        Assert.True(LessonWindow.Changed(rest, moving, 0, 1 / 7f, 1, 0.8f, threshold: 60) > changed, $"{sceneName}: the view barely changed");
    }

    [Fact]
    public void The_element_tiles_open_whole_and_play_their_narration_with_captions()
    {
        using var window = LessonWindow.Open("element_tiles");
        window.Frames(29);
        window.Shot("element_tiles-rest");
        var scene = window.Scene;
        scene.Find("LessonCanvas/SafeArea/Play")!.GetComponent<Button>()!.OnClick.Invoke();
        window.Frames(89);
        window.Shot("element_tiles-playing");

        Assert.True(scene.Find("LessonCanvas/SafeArea/Captions/Plate")!.ActiveInHierarchy);
    }
}
