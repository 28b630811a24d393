/*
 * Plays the labelling activity in the heart and eye lessons by dragging name plates onto the rings
 * that mark the parts. Open taps the LabelParts button, Drag carries a plate with real pointer
 * moves, and Ring looks up where a named part's ring is on screen. The tests then check the marks,
 * score and sounds, the hiding of the lesson's own labels, the reset, and that a placed plate
 * follows its moving part.
 */
using System.Numerics;
using Folio.Platform.UI;
using Folio.lessons.labels;
using Folio.Tests.Lessons;
using Folio.widgets;
using Folio.widgets.activities;

namespace Folio.Tests.Widgets;

/// <summary>The labelling activities of the heart and the eye, played through the pointer as a pupil does.</summary>
public sealed class LabellingTests
{
    private static LabellingActivity Open(LessonFixture lesson)
    {
        var activity = lesson.Find("LabellingCanvas").GetComponent<LabellingActivity>()!;
        // The same button opens and closes the activity, so a tap on one already open would shut
        // it.
        Assert.False(activity.IsOpen);
        lesson.Tap(lesson.Button("LabelParts"));
        lesson.Host.Step(2);
        Assert.True(activity.IsOpen);
        return activity;
    }

    private static Vector2 Centre(NamePlate plate) => ((RectTransform)plate.Transform).GetWorldCorners().Center;

    /// <summary>Drags <paramref name="plate"/> by its middle so that its middle is let go on <paramref name="goal"/>.</summary>
    private static void Drag(LessonFixture lesson, NamePlate plate, Vector2 goal)
    {
        var from = Centre(plate);
        // The travel up to the drag threshold only starts the drag: the plate moves by what comes after it.
        var start = from + new Vector2(8, 0);
        // The goal is shifted by the same 8 pixels as the start, so that they cancel out. From
        // (100, 100) to a goal of (300, 200) the pointer goes from (108, 100) to (308, 200), and
        // the plate travels the needed (200, 100).
        var to = goal + (start - from);
        lesson.Host.PointerDown(from);
        lesson.Host.Step();
        // Step 0 goes to the start point and uses up the threshold; the six after it share the
        // travel evenly, one frame each.
        for (var i = 0; i <= 6; i++)
        {
            lesson.Host.PointerMove(Vector2.Lerp(start, to, i / 6f));
            lesson.Host.Step();
        }
        lesson.Host.PointerUp();
        lesson.Host.Step();
    }

    private static Vector2 Ring(LabellingActivity activity, string label)
    {
        // spots and spotLabels run in parallel, so a label's index is also the index of its ring.
        // An unknown label gives -1 and the lookup throws.
        var spot = activity.spots[activity.spotLabels.IndexOf(label)];
        return new Vector2(spot.Position.X, spot.Position.Y);
    }

    [Theory]
    [InlineData("heart", 5)]
    [InlineData("eye", 4)]
    public void Every_plate_dropped_on_its_own_ring_is_right_and_the_last_one_finishes_the_activity(string scene, int parts)
    {
        using var lesson = new LessonFixture(scene);
        var activity = Open(lesson);
        Assert.Equal(parts, activity.plates.Count);
        Assert.All(activity.spots, s => Assert.True(s.SceneObject.ActiveSelf, $"the ring of {s.SceneObject.Name} is not on screen"));
        Assert.All(activity.spots, s => Assert.InRange(s.Position.X, 300, 1100));

        // Iterates over a copy, so the loop stays valid even if a drop changes the activity's
        // list.
        foreach (var plate in activity.plates.ToList())
        {
            Drag(lesson, plate, Ring(activity, plate.label));
            Assert.Equal(PlateMark.Right, plate.mark);
        }

        Assert.True(activity.IsFinished);
        Assert.True(activity.wellDone!.ActiveSelf);
        Assert.Equal($"{parts} of {parts} right", activity.score!.Value);
        Assert.True(activity.finished!.IsPlaying);
        Assert.All(activity.plates, p => Assert.Same(MarkSprites.Tick, p.Transform.Find("Mark")!.SceneObject.GetComponent<Image>()!.Sprite));
    }

    [Theory]
    [InlineData("heart", true)]
    [InlineData("eye", true)]
    [InlineData("eye", false)]
    public void The_lessons_own_labels_are_hidden_while_the_activity_is_open_and_come_back_as_they_were(string scene, bool shownBefore)
    {
        using var lesson = new LessonFixture(scene);
        // The lesson's labels name the very parts the plates ask for: left on screen they would give every answer away.
        var labels = lesson.Find(LabelKit.CanvasName);
        // Set before the activity opens, because closing it must bring back this state rather than
        // simply show the labels.
        labels.SetActive(shownBefore);
        lesson.Host.Step();

        Open(lesson);
        Assert.False(labels.ActiveSelf);

        // The second tap on the button closes the activity again.
        lesson.Tap(lesson.Button("LabelParts"));
        lesson.Host.Step(2);

        Assert.Equal(shownBefore, labels.ActiveSelf);
    }

    [Fact]
    public void A_plate_on_the_wrong_ring_is_marked_with_a_cross_and_a_dull_sound_and_can_be_moved_on()
    {
        using var lesson = new LessonFixture("heart");
        var activity = Open(lesson);
        var aorta = activity.plates.Single(p => p.label == "Aorta");

        // Dropped on a ring that exists but belongs to another part; this must count as a wrong
        // answer, unlike a drop away from the rings, which leaves no mark.
        Drag(lesson, aorta, Ring(activity, "Vena cava"));

        Assert.Equal(PlateMark.Wrong, aorta.mark);
        var mark = aorta.Transform.Find("Mark")!.SceneObject;
        Assert.True(mark.ActiveSelf);
        Assert.Same(MarkSprites.Cross, mark.GetComponent<Image>()!.Sprite);
        Assert.Equal(Ui(0xD55E00), aorta.GetComponent<Image>()!.Color);
        Assert.True(activity.wrong!.IsPlaying);
        Assert.False(activity.right!.IsPlaying);
        Assert.Equal("0 of 5 right", activity.score!.Value);

        // The plate is picked up from where the wrong drop left it, so this also shows that a
        // wrong answer does not lock it.
        Drag(lesson, aorta, Ring(activity, "Aorta"));

        Assert.Equal(PlateMark.Right, aorta.mark);
        Assert.Same(MarkSprites.Tick, mark.GetComponent<Image>()!.Sprite);
        Assert.True(activity.right.IsPlaying);
        Assert.Equal("1 of 5 right", activity.score.Value);
    }

    [Fact]
    public void A_plate_let_go_away_from_the_rings_stays_loose_and_start_again_puts_every_plate_back()
    {
        using var lesson = new LessonFixture("eye");
        var activity = Open(lesson);
        // ToList fixes the positions now. Without it the query would run again at the comparison
        // below and compare the plates with themselves.
        var homes = activity.plates.Select(Centre).ToList();
        var pupil = activity.plates.Single(p => p.label == "Pupil");
        var iris = activity.plates.Single(p => p.label == "Iris");

        Drag(lesson, pupil, new Vector2(1000, 150));
        Drag(lesson, iris, Ring(activity, "Iris"));
        // A loose plate has no mark and -1 as its ring index, the same state that the reset must
        // restore for each plate.
        Assert.Equal((PlateMark.None, -1), (pupil.mark, pupil.placedOn));
        Assert.Equal(PlateMark.Right, iris.mark);

        lesson.Tap(lesson.Find("LabellingCanvas/Board/Tray/StartAgain").GetComponent<Button>()!);

        Assert.Equal(homes, activity.plates.Select(Centre));
        Assert.All(activity.plates, p => Assert.Equal((PlateMark.None, -1), (p.mark, p.placedOn)));
        Assert.Equal("0 of 4 right", activity.score!.Value);
    }

    [Fact]
    public void A_placed_plate_follows_its_part_as_the_lesson_moves_it()
    {
        using var lesson = new LessonFixture("eye");
        var activity = Open(lesson);
        var white = activity.plates.Single(p => p.label == "White of the eye");
        Drag(lesson, white, Ring(activity, "White of the eye"));
        var before = Centre(white);

        lesson.Tap(lesson.Play);
        lesson.Host.Run(6);

        Assert.Equal(PlateMark.Right, white.mark);
        // Guards the next check: had the part hardly moved, a plate that failed to follow could
        // still pass.
        Assert.True(Vector2.Distance(before, Centre(white)) > 20, "the plate stayed put while the eye turned and opened");
        // A placed plate rests at the point Beside gives for its ring, not on the ring itself, and
        // that point is worked out from where the ring is now.
        Assert.Equal(activity.Beside(activity.spotLabels.IndexOf("White of the eye")), Centre(white));
    }

    private static Vector4 Ui(int rgb) => Folio.scenes.Ui.Hex(rgb);
}
