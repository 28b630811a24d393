/*
 * Runs lesson scenes headless at three window sizes and checks that what the pupil reads and
 * presses fits. A LabelScene loads the lesson at the given size, and its ViewArea supplies the top
 * and bottom controls and the free rectangle between them. The label and button tests compare
 * rectangles in window pixels, while the tile and framing tests first project world points through
 * the lesson's camera. Within and Overlap hold the half-pixel tolerances that the rectangle tests
 * share.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.labels;

namespace Folio.Tests.Lessons.Labels;

/// <summary>
/// At the window sizes a classroom meets, every lesson's labels are readable, inside the window, and clear
/// of the title and the controls, and the start view is framed into the room between them.
/// </summary>
public class WindowSizeTests
{
    /// <summary>Every lesson but the tile table, which names its parts with a 3D legend, at each size.</summary>
    public static TheoryData<string, int, int> Cases => AtEverySize(LessonRegistry.SceneNames.Where(s => s != "element_tiles"));

    /// <summary>
    /// Includes the tile table, because the button test needs no label plates.
    /// </summary>
    public static TheoryData<string, int, int> EveryLesson => AtEverySize(LessonRegistry.SceneNames);

    /// <summary>
    /// Crosses the scenes with two landscape windows and one portrait window, so each scene gives
    /// three rows.
    /// </summary>
    private static TheoryData<string, int, int> AtEverySize(IEnumerable<string> scenes)
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var scene in scenes)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (720, 1280) })
            {
                cases.Add(scene, w, h);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_stay_in_the_window_clear_of_the_title_and_controls(string sceneName, int width, int height)
    {
        using var lesson = new LabelScene(sceneName, width, height);
        var area = lesson.Scene.FindComponent<ViewArea>()!;
        // Hidden controls and those without a Graphic draw nothing a label could run into, so they
        // are left out.
        var controls = area.top.Concat(area.bottom).Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.GetComponent<Graphic>() is not null).ToList();
        var window = new PixelRect(0, 0, width, height);

        var plates = lesson.Scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<LabelPlate>()).ToList();
        Assert.NotEmpty(plates);
        // Problems are gathered instead of asserted one at a time, so one failing run names every
        // bad label of the lesson at this size.
        var problems = new List<string>();
        // A label counts as shown when its plate is active and not fully faded out. A plate
        // without a fade is taken as opaque, with alpha 1.
        var shown = plates.Where(p => p.plate.SceneObject.ActiveInHierarchy && (p.fade?.Alpha ?? 1) > 0).ToList();
        foreach (var label in shown)
        {
            var rect = label.plate.GetWorldRect();
            // Font size is in canvas units, and the canvas scale turns it into window pixels. A
            // size of 24 at scale 0.75 gives 18 px, which just passes.
            var pixels = label.text.FontSize * label.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
            if (pixels < 18)
            {
                problems.Add($"'{label.text.Value}' is {pixels:0.#} px");
            }
            if (!Within(rect, window))
            {
                problems.Add($"'{label.text.Value}' at {rect} runs off the window");
            }
            foreach (var control in controls.Where(c => Overlap(rect, c.GetWorldRect())))
            {
                problems.Add($"'{label.text.Value}' at {rect} is under '{control.SceneObject.Name}' at {control.GetWorldRect()}");
            }
            // Measuring with unlimited width gives the length of the text without wrapping. It is
            // scaled to pixels because the plate's rectangle is already in pixels.
            if (rect.Width < label.text.Measure(float.PositiveInfinity).X * label.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor)
            {
                problems.Add($"'{label.text.Value}' is wider than its plate");
            }
            foreach (var other in shown.Where(o => o != label))
            {
                // The ordinal comparison reports an overlapping pair once: "Aorta" against "Vein"
                // is noted while the outer loop is at "Aorta", not again at "Vein".
                if (string.CompareOrdinal(label.text.Value, other.text.Value) < 0 && Overlap(rect, other.plate.GetWorldRect()))
                {
                    problems.Add($"'{label.text.Value}' and '{other.text.Value}' overlap");
                }
                // Covering a point works in one direction only, so this check runs for both orders
                // of a pair. It applies just while the other label's lines are shown, since its
                // dot marks nothing otherwise.
                if (other.lines is { } lines && other.LinesShown && Overlap(rect, ((RectTransform)lines.Find("Dot")!).GetWorldRect()))
                {
                    problems.Add($"'{label.text.Value}' covers the point '{other.text.Value}' names");
                }
            }
        }

        Assert.True(problems.Count == 0, $"{sceneName} at {width}×{height}: " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(EveryLesson))]
    public void Every_button_of_the_lesson_stays_inside_the_window_big_enough_to_press(string sceneName, int width, int height)
    {
        // The shorter side decides, in window pixels: a button of 120 × 36 fails although it is
        // wide enough.
        const float pressable = 40;
        using var lesson = new LabelScene(sceneName, width, height);
        var window = new PixelRect(0, 0, width, height);

        // Only active buttons are checked, and the list keeps the offenders, so an empty list
        // means success.
        var outside = lesson.Scene.GetRootObjects()
            .SelectMany(r => r.GetComponentsInChildren<Button>())
            .Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => (b.SceneObject.Name, Rect: ((RectTransform)b.Transform).GetWorldRect()))
            .Where(b => !Within(b.Rect, window) || MathF.Min(b.Rect.Width, b.Rect.Height) < pressable)
            .Select(b => $"'{b.Name}' at {b.Rect}")
            .ToList();

        Assert.True(outside.Count == 0, $"{sceneName} at {width}×{height}: " + string.Join("; ", outside));
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 720, 1280 } };

    /// <summary>The tile table names its parts with a 3D legend, not with plates: it and the tiles stay in the free area in every layout.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tiles_and_their_legend_stay_clear_of_the_title_and_controls_in_every_layout(int width, int height)
    {
        using var lesson = new LabelScene("element_tiles", width, height);
        var camera = lesson.Scene.FindComponent<Camera>()!;
        // The free area is read once, before the first layout is chosen, and the same rectangle
        // judges all four layouts.
        var free = lesson.Scene.FindComponent<ViewArea>()!.Rect;

        foreach (var layout in new[] { "Fan", "Ball", "Cylinder", "Flat" })
        {
            var button = lesson.Scene.Find($"LessonCanvas/SafeArea/LessonButtons/{layout}")!.Transform as RectTransform;
            var rect = button!.GetWorldRect();
            // The click goes through the pointer at the button's centre, so a button that cannot
            // be reached there does not change the layout. Two frames then run before positions
            // are read.
            lesson.Host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
            lesson.Host.Step(2);

            // The world bounds form a box around the panel. Testing its eight corners covers the
            // whole box, because a box in front of the camera projects inside the outline of its
            // projected corners.
            var legend = lesson.Scene.Find("ElementTiles/Legend/Panel")!.GetComponent<Renderer>()!.WorldBounds;
            foreach (var corner in Corners(legend))
            {
                var p = camera.WorldToScreenPoint(corner);
                Assert.True(free.Contains(new Vector2(p.X, p.Y)), $"{layout} at {width}×{height}: the legend's corner at {p} leaves {free}");
            }
            // Tiles are taken in child order: the first 6 in the fan, the first 20 in the other
            // layouts. Each is judged by its position, not by its edges.
            foreach (var tile in lesson.Scene.Find("ElementTiles/TableParent/Tiles")!.Transform.GetChildren().Take(layout == "Fan" ? 6 : 20))
            {
                var p = camera.WorldToScreenPoint(tile.Position);
                Assert.True(free.Contains(new Vector2(p.X, p.Y)), $"{layout} at {width}×{height}: the tile '{tile.SceneObject.Name}' at {p} leaves {free}");
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three low bits of i choose the sign along x, y and z. For i = 5, binary 101, the
        // corner is at +x, −y, +z from the centre.
        for (var i = 0; i < 8; i++)
        {
            yield return b.Center + (b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_start_view_is_framed_between_the_title_and_the_bottom_controls(string sceneName, int width, int height)
    {
        using var lesson = new LabelScene(sceneName, width, height);
        var record = LessonRegistry.Find(sceneName)!;
        var camera = lesson.Scene.FindComponent<Camera>();
        // Without a ViewFraming there is no start view to measure, so the test only confirms that
        // the scene has no main camera of its own and ends.
        if (camera?.GetComponent<ViewFraming>() is null)
        {
            // A lesson on a printed page is seen through the AR host's camera.
            Assert.Null(lesson.Scene.Find("Main Camera"));
            return;
        }
        var free = lesson.Scene.FindComponent<ViewArea>()!.Rect;
        var framing = camera.GetComponent<ViewFraming>()!;

        // The part of the start view the model fills, a tangent rectangle, lands inside the free area.
        var c = framing.Content;
        // X and Y hold the low corner and Z and W the high one. An empty rectangle would make the
        // corner checks below pass or fail for no good reason.
        Assert.True(c.Z > c.X && c.W > c.Y, $"{sceneName}: nothing framed");
        foreach (var (x, y) in new[] { (c.X, c.Y), (c.X, c.W), (c.Z, c.Y), (c.Z, c.W) })
        {
            // The point lies one unit ahead of the camera, so x and y are tangents of the viewing
            // angles: x = 0.5 is about 26.6° to the right.
            var along = camera.Transform.Forward + (camera.Transform.Right * x) + (camera.Transform.Up * y);
            var p = camera.WorldToScreenPoint(camera.Transform.Position + along);
            // One pixel of slack on each side absorbs rounding in the projection.
            Assert.True(p.X >= free.X - 1 && p.X <= free.XMax + 1 && p.Y >= free.Y - 1 && p.Y <= free.YMax + 1, $"{sceneName}: the framed view's corner at {p} leaves {free}");
        }
        // It fills the free area in one direction at least.
        var low = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward + (camera.Transform.Right * c.X) + (camera.Transform.Up * c.Y));
        var high = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward + (camera.Transform.Right * c.Z) + (camera.Transform.Up * c.W));
        // The width or the height must match the free area, less one pixel per side. The other
        // direction may have room left, because the model and the area seldom share the same
        // proportions.
        Assert.True(high.X - low.X >= free.Width - 2 || high.Y - low.Y >= free.Height - 2, $"{sceneName}: the framed view {low}–{high} leaves room in {free}");
    }

    /// <summary>
    /// Allows half a pixel beyond each edge: an inner left edge at −0.4 passes against 0, and one
    /// at −0.6 fails.
    /// </summary>
    private static bool Within(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles that touch, or share half a pixel or less, do not overlap. If one ends at 100, a
    /// neighbour starting at 99.6 is clear and one starting at 99.4 is not.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
