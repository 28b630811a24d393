/*
 * Runs the boat_friction lesson from the first press to a replay, then checks the motion formulas
 * of BoatLesson by themselves. The frictionless button opens only after the run with friction has
 * stopped, so the order of the taps matters. The speeds and distances in the theory explain the
 * positions that the lesson test expects.
 */
using Folio.Platform.Audio;
using Folio.audio;
using Folio.lessons;
using Folio.lessons.plans;

namespace Folio.Tests.Lessons;

public class BoatLessonTests
{
    private static AudioSource Motor(LessonFixture lesson) =>
        lesson.Find("BoatFriction/Boat").GetComponent<ClipSounds>()!.sources.Single(s => s!.SceneObject.Name == "motor")!;

    /// <summary>A part of the course, shown or hidden.</summary>
    private static Platform.Scenes.SceneObject Part(LessonFixture lesson, string path) => lesson.Find("BoatFriction").Transform.Find(path)!.SceneObject;

    [Fact]
    public void With_friction_the_boat_stops_near_buoy_3_6_and_then_without_friction_it_keeps_going_out_of_view()
    {
        using var lesson = new LessonFixture("boat_friction");
        var boat = lesson.Find("BoatFriction/Boat");
        var without = lesson.Button("WithoutFriction");

        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.True(lesson.Voice!.IsPlaying);
        Assert.Equal("Press With friction. The boat gets one push, and then its motor stops.", lesson.Caption);

        // The second run is closed until the first has ended.
        Assert.False(without.Interactable);
        lesson.Tap(without);
        lesson.Host.Step(10);
        Assert.Equal("AtStart", lesson.Animator("BoatFriction/Boat").CurrentState.Name);

        lesson.Tap(lesson.Button("WithFriction"));
        Assert.Equal("WithFriction", lesson.Animator("BoatFriction/Boat").CurrentState.Name);
        Assert.True(Motor(lesson).IsPlaying);
        lesson.Host.Run(2);
        // By the theory's motion the boat slows from about 0.80 at 2 s to 0.24 at 5 s, so an arrow
        // that follows the speed ends well under half its early length.
        var early = Part(lesson, "Boat/FrictionArrow").Transform.LocalScale.X;
        lesson.Host.Run(3);
        Assert.True(Part(lesson, "Boat/FrictionArrow").Transform.LocalScale.X < early * 0.5f, "the drag should shrink as the boat slows");
        Assert.False(Part(lesson, "IdealOverlay").ActiveSelf);

        Assert.True(lesson.RunUntilState("BoatFriction/Boat", "Stopped", 10));
        // Close to 3.6 but short of it: the theory gives 3.563 at 12 s.
        Assert.InRange(boat.Transform.LocalPosition.X, 3.45f, 3.65f);
        Assert.True(without.Interactable);
        Assert.False(Part(lesson, "Boat/MotionArrow").ActiveSelf);

        lesson.Tap(without);
        Assert.Equal("WithoutFriction", lesson.Animator("BoatFriction/Boat").CurrentState.Name);
        lesson.Host.Run(0.5);
        Assert.True(Part(lesson, "IdealOverlay").ActiveSelf);
        Assert.False(Part(lesson, "Boat/FrictionArrow").ActiveSelf);
        lesson.Host.Run(5);
        var x = boat.Transform.LocalPosition.X;
        lesson.Host.Run(2);
        // Without drag the speed stays at 1.2 a second, so two seconds add 2.4.
        Assert.InRange(boat.Transform.LocalPosition.X - x, 2.3f, 2.5f);

        // The animator is back in AtStart while the boat itself is still out of view; the next run
        // puts it back at the start.
        Assert.True(lesson.RunUntilState("BoatFriction/Boat", "AtStart", 6));
        Assert.True(boat.Transform.LocalPosition.X > 10, "the frictionless boat should have left the view");
        Assert.True(Part(lesson, "ForeverTag").ActiveSelf);

        // Again with friction: back at the start on real water.
        lesson.Tap(lesson.Button("WithFriction"));
        lesson.Host.Step();
        Assert.InRange(boat.Transform.LocalPosition.X, 0, 0.05f);
        Assert.False(Part(lesson, "IdealOverlay").ActiveSelf);
        Assert.False(Part(lesson, "ForeverTag").ActiveSelf);
        LessonLog.AssertClipsBound(lesson);
    }

    /// <summary>
    /// The push lasts one second and ends at speed 1.2 and distance 0.6. With friction the speed
    /// then falls as 1.2 * e^(-0.4 * (t - 1)): at 3.5 s it is 1.2 / e = 0.44146, and the distance
    /// is 0.6 + (1.2 - 0.44146) / 0.4 = 2.49636, tending to 3.6. Without friction the distance is
    /// 0.6 + 1.2 * (t - 1), so 6 s gives 6.6.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f)]
    [InlineData(1f, false, 1.2f, 0.6f)]
    [InlineData(3.5f, false, 0.44146f, 2.49636f)]
    [InlineData(12f, false, 0.0147f, 3.5632f)]
    [InlineData(1f, true, 1.2f, 0.6f)]
    [InlineData(6f, true, 1.2f, 6.6f)]
    [InlineData(12f, true, 1.2f, 13.8f)]
    public void The_push_then_drag_or_no_drag_gives_these_speeds_and_distances(float t, bool frictionless, float speed, float distance)
    {
        Assert.Equal(speed, BoatLesson.Speed(t, frictionless), 3);
        Assert.Equal(distance, BoatLesson.Distance(t, frictionless), 3);
    }
}
