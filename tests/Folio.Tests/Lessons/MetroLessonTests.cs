/*
 * Drives the metro lesson through its "Explode" button and checks where the parts of the train go.
 * Expected places come from MetroLesson.Offsets and Lift, added to the rest positions, while the
 * animator's state names tell when a movement has ended. The tests cover the full way out and
 * back, the view while the train is apart, and presses that arrive during a movement.
 */
using System.Numerics;
using Folio.audio;
using Folio.lessons.plans;

namespace Folio.Tests.Lessons;

public class MetroLessonTests
{
    [Fact]
    public void The_button_takes_the_train_apart_above_the_track_and_puts_it_back_together()
    {
        using var lesson = new LessonFixture("metro_exploded");
        // Flattens the groups into one entry per part, since several parts can share an offset.
        var parts = MetroLesson.Offsets.SelectMany(o => o.Parts.Select(p => (Path: p, o.Offset))).ToList();
        // Rest positions must be read before the button is pressed, because both the places apart
        // and the return are measured from them.
        var rest = parts.ToDictionary(p => p.Path, p => lesson.Find($"Metro/{p.Path}").Transform.LocalPosition);
        var whoosh = lesson.Find("Metro").GetComponent<ClipSounds>()!.sources.Single(s => s!.SceneObject.Name == "whoosh")!;

        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.True(lesson.Voice!.IsPlaying);
        Assert.Equal("A metro train runs on electricity.", lesson.Caption);

        var button = lesson.Button("Explode");
        lesson.Tap(button);
        Assert.Equal("Explode", lesson.Animator("Metro").CurrentState.Name);
        Assert.True(whoosh.IsPlaying);
        lesson.Host.Run(0.5);
        // Parts leave one after another: half a second in, the wheelset has not moved at all while
        // the roof is already higher.
        Assert.Equal(rest["Wheelset1"], lesson.Find("Metro/Wheelset1").Transform.LocalPosition);
        Assert.True(lesson.Find("Metro/Roof").Transform.LocalPosition.Y > rest["Roof"].Y, "the roof should set off first");

        Assert.True(lesson.RunUntilState("Metro", "Exploded", 4));
        foreach (var (path, offset) in parts)
        {
            // A part's place apart is its rest position plus its group's offset plus the common
            // lift straight up.
            var apart = rest[path] + offset + new Vector3(0, MetroLesson.Lift, 0);
            Assert.True(Vector3.Distance(apart, lesson.Find($"Metro/{path}").Transform.LocalPosition) < 1e-3f, $"{path} is not at its place apart");
        }
        var wheel = lesson.Find("Metro/Wheelset1").Transform.Position.Y;
        Assert.True(wheel - 0.175f > 0, "the wheels should stay above the rails");

        lesson.Tap(button);
        Assert.Equal("Assemble", lesson.Animator("Metro").CurrentState.Name);
        Assert.True(lesson.RunUntilState("Metro", "Assembled", 4));
        foreach (var (path, _) in parts)
        {
            Assert.True(Vector3.Distance(rest[path], lesson.Find($"Metro/{path}").Transform.LocalPosition) < 1e-3f, $"{path} is not back in the train");
        }
        LessonLog.AssertClipsBound(lesson);
    }

    [Fact]
    public void Taken_apart_every_part_stays_in_view_between_the_title_and_the_lesson_buttons()
    {
        using var lesson = new LessonFixture("metro_exploded");
        var camera = lesson.Find("Main Camera").GetComponent<Folio.Platform.Rendering.Camera>()!;
        var title = ((Folio.Platform.UI.RectTransform)lesson.Find("LessonCanvas/SafeArea/Title").Transform).GetWorldRect();
        var row = ((Folio.Platform.UI.RectTransform)lesson.Button("Explode").Transform).GetWorldRect();
        lesson.Tap(lesson.Button("Explode"));
        Assert.True(lesson.RunUntilState("Metro", "Exploded", 4));

        foreach (var path in MetroLesson.Offsets.SelectMany(o => o.Parts))
        {
            var seen = SkyAndHeatWindowTests.Screen(camera, lesson.Find($"Metro/{path}"));
            // 1280 is the width of the fixture's window in pixels.
            Assert.True(seen.X >= 0 && seen.X + seen.Width <= 1280, $"{path} leaves the sides of the view ({seen})");
            // Screen y grows upwards, so the title's Y is its lower edge and the row's Y plus its
            // height is its upper edge.
            Assert.True(seen.Y + seen.Height <= title.Y && seen.Y >= row.Y + row.Height, $"{path} is not between the title ({title}) and the buttons ({row}): {seen}");
        }
    }

    /// <summary>Presses in a row, and where the train ends up once it has settled.</summary>
    [Theory]
    [InlineData(1, "Exploded")]
    [InlineData(2, "Assembled")]
    [InlineData(3, "Exploded")]
    public void Presses_while_it_moves_are_kept_and_it_settles_as_the_last_one_asks(int presses, string settled)
    {
        using var lesson = new LessonFixture("metro_exploded");
        for (var i = 0; i < presses; i++)
        {
            // The 0.3 seconds between presses is shorter than the movement, so later presses
            // arrive while the train is still moving. An odd number must end apart and an even
            // number together.
            lesson.Tap(lesson.Button("Explode"));
            lesson.Host.Run(0.3);
        }

        lesson.Host.Run(8);
        Assert.Equal(settled, lesson.Animator("Metro").CurrentState.Name);
    }
}
