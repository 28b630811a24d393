using System.Globalization;
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons.labels;

namespace Folio.Tests.Lessons;

/// <summary>
/// The thermometer, atom, Moon, day-and-night and globe lessons in a real window at rest, part way
/// and at the end of what Play, their buttons and sliders start, in a wide, a large and a tall window: the
/// title, the labels, the lesson's buttons and sliders and the parts a pupil watches keep clear of each
/// other. Needs a display (run under xvfb-run); FOLIO_SCREENSHOTS keeps the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class SkyAndHeatWindowTests
{
    /// <summary>
    /// Scene, the parts no button or slider may cover, and the steps to the middle and to the end: "Play"
    /// or a row button's name to press, "path=State@t" to put an animator part way into a state,
    /// "slider=v" to move the lesson's slider, "+N" to run N frames.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> Lessons => new()
    {
        {
            "thermometer", ["Thermometer/HotBowl", "Thermometer/IceTray", "Thermometer/Bulb", "Thermometer/Stem", "Thermometer/ScaleCard", "Thermometer/Stand"],
            ["HotBowlButton", "Thermometer/HotBowl=BringIn@0.5", "+10"],
            ["IceTrayButton", "Thermometer/HotBowl=AtBulb@0", "Thermometer/IceTray=AtBulb@0", "+30"]
        },
        { "atom_nucleus", ["AtomScene/AtomPivot"], ["Play", "AtomScene=Tour@0.55", "+10"], ["AtomScene=Tour@0.82", "+30"] },
        {
            "moon_phases", ["MoonPhases/Earth", "MoonPhases/OrbitFrame", "MoonPhases/PhaseDisc", "MoonPhases/SunIcon", .. Enumerable.Range(1, 8).Select(i => $"MoonPhases/PhaseMarkers/Phase{i}")],
            ["slider=15", "+10"], ["slider=26", "+10"]
        },
        { "day_and_night", ["DayNight/EarthTilt", "DayNight/PoleDiscMount", "DayNight/Sun"], ["Play", "DayNight=Spin@0.3", "+10"], ["DayNight=Spin@0.8", "+10"] },
        { "globe", ["Globe/EarthTilt", "Globe/Stand"], ["Play", "+120"], ["+240"] },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Nothing_the_pupil_reads_or_watches_is_covered_at_rest_mid_way_and_at_the_end(string sceneName, string[] watched, string[] middle, string[] end)
    {
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (720, 1280) })
        {
            using var window = LessonWindow.Open(sceneName, width, height);
            window.Frames(25);
            foreach (var (moment, steps) in new[] { ("rest", Array.Empty<string>()), ("middle", middle), ("end", end) })
            {
                foreach (var step in steps)
                {
                    Step(window, step);
                }
                window.Shot($"{sceneName}-{width}x{height}-{moment}");
                KeptClear(window.Scene, watched, $"{sceneName} at {width}x{height}, {moment}");
            }
        }
    }

    private static void Step(LessonWindow window, string step)
    {
        if (step.StartsWith('+'))
        {
            window.Frames(int.Parse(step[1..], CultureInfo.InvariantCulture));
        }
        else if (step.StartsWith("slider=", StringComparison.Ordinal))
        {
            window.Scene.Find("LessonCanvas")!.GetComponentInChildren<Slider>()!.Value = float.Parse(step[7..], CultureInfo.InvariantCulture);
            window.Frames(2);
        }
        else if (step.Contains('='))
        {
            var (path, state) = (step[..step.IndexOf('=')], step[(step.IndexOf('=') + 1)..]);
            window.Seek(path, state[..state.IndexOf('@')], float.Parse(state[(state.IndexOf('@') + 1)..], CultureInfo.InvariantCulture));
        }
        else
        {
            window.Press(step);
        }
    }

    private static void KeptClear(Scene scene, string[] watched, string where)
    {
        var safeArea = scene.Find("LessonCanvas/SafeArea")!;
        var title = Rect(safeArea.Transform.Find("Title")!);
        var controls = Controls(safeArea).ToList();
        var labels = Labels(scene).ToList();
        var camera = scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var parts = watched.Select(path => (path, Screen(camera, scene.Find(path)!))).ToList();

        foreach (var (name, rect) in controls)
        {
            Assert.False(PixelRects.Overlaps(rect, title), $"{where}: {name} covers the title");
            foreach (var (part, bounds) in parts)
            {
                Assert.False(PixelRects.Overlaps(rect, bounds), $"{where}: {name} covers {part}");
            }
            foreach (var (label, plate) in labels)
            {
                Assert.False(PixelRects.Overlaps(rect, plate), $"{where}: {name} covers the label \"{label}\"");
            }
        }
        foreach (var (label, plate) in labels)
        {
            Assert.False(PixelRects.Overlaps(plate, title), $"{where}: the title covers the label \"{label}\"");
        }
    }

    /// <summary>The controls the lessons put beside the view rather than in the row.</summary>
    private static readonly string[] OwnControls = ["HotBowlButton", "IceTrayButton", "OpenWindow"];

    /// <summary>The lesson's own controls: the row's buttons and sliders and those beside the view.</summary>
    private static IEnumerable<(string, PixelRect)> Controls(SceneObject safeArea)
    {
        var row = safeArea.Transform.Find("LessonButtons")!;
        for (var i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).SceneObject.ActiveInHierarchy)
            {
                yield return (row.GetChild(i).SceneObject.Name, Rect(row.GetChild(i)));
            }
        }
        foreach (var name in OwnControls)
        {
            if (safeArea.Transform.Find(name) is { } control)
            {
                yield return (name, Rect(control));
            }
        }
    }

    /// <summary>The plates of the labels on screen, by their words.</summary>
    private static IEnumerable<(string, PixelRect)> Labels(Scene scene)
    {
        if (scene.Find(LabelKit.CanvasName) is not { } canvas)
        {
            yield break;
        }
        foreach (var text in canvas.GetComponentsInChildren<Text>())
        {
            if (text.SceneObject.ActiveInHierarchy && text.SceneObject.Transform.Parent is RectTransform plate)
            {
                yield return (text.Value, plate.GetWorldRect());
            }
        }
    }

    private static PixelRect Rect(Transform transform) => ((RectTransform)transform).GetWorldRect();

    /// <summary>The screen rectangle round the renderers under <paramref name="part"/>, as the camera sees them.</summary>
    internal static PixelRect Screen(Camera camera, SceneObject part)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in part.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.SceneObject.ActiveInHierarchy || !renderer.Enabled)
            {
                continue;
            }
            var b = renderer.WorldBounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(p);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
