/*
 * Tests the cell_division lesson, where five stage buttons each play one stage's model and Play
 * only speaks the narration. ANimationStart controls the stages: while one plays, the other models
 * and buttons are hidden, and when it is done the buttons return and its model stays in its last
 * pose. The tests cover that cycle, the match between one stage's end and the next one's start,
 * refused and stopped stages, and visible movement in a real window. Parts are looked up with Any,
 * because many of them are hidden when checked.
 */
using Folio.Platform.Animation;
using System.Numerics;
using Folio.audio;
using Folio.lessons;
using Folio.lessons.models;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Lessons;

/// <summary>
/// Shares a collection with the other window tests because the last test opens a real window; xUnit
/// does not run the tests of one collection in parallel.
/// </summary>
[Collection("app window")]
public class CellDivisionLessonTests
{
    /// <summary>
    /// The scale of a stage button at rest. The pulse test expects more than this while the stage
    /// plays and exactly this once it is done.
    /// </summary>
    private const float StageButtonRest = 0.1831333f;

    private static ANimationStart Controller(LessonFixture lesson) => lesson.Find("CellDivision").GetComponent<ANimationStart>()!;

    /// <summary>The object at <paramref name="path"/>, shown or hidden (the scene's own search sees only shown ones).</summary>
    private static SceneObject Any(LessonFixture lesson, string path)
    {
        // Splits at the first slash: "CellDivision/Stage2/Nucleus" gives the root "CellDivision"
        // and the rest "Stage2/Nucleus". Without a slash the whole path names a root object. A
        // missing root makes First throw, and a missing child throws with the path, so a mistyped
        // path fails the test instead of returning null.
        var (root, rest) = path.IndexOf('/') is var slash and > 0 ? (path[..slash], path[(slash + 1)..]) : (path, "");
        var top = lesson.Scene.GetRootObjects().First(o => o.Name == root);
        return rest.Length == 0 ? top : top.Transform.Find(rest)?.SceneObject ?? throw new InvalidOperationException($"no object '{path}'");
    }

    [Fact]
    public void A_stage_button_plays_that_stage_alone_with_its_button_pulsing_and_Play_speaks_the_narration()
    {
        using var lesson = new LessonFixture("cell_division");
        var controller = Controller(lesson);

        lesson.Tap(lesson.Play);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("You grow because your cells divide.", lesson.Caption);
        // Play is the narration's only: no stage moves.
        Assert.False(controller.Started);
        Assert.Equal("Ready", lesson.Animator("CellDivision/Stage1").CurrentState.Name);

        lesson.Tap(lesson.Button("StageBtn2"));
        lesson.Host.Run(1.25);
        Assert.True(controller.Started);
        Assert.Equal("Play", lesson.Animator("CellDivision/Stage2").CurrentState.Name);
        // While stage 2 plays, its model and its button are the only ones of the five left
        // showing.
        for (var k = 1; k <= 5; k++)
        {
            Assert.Equal(k == 2, Any(lesson, $"CellDivision/Stage{k}").ActiveSelf);
            Assert.Equal(k == 2, Any(lesson, $"LessonCanvas/SafeArea/LessonButtons/StageBtn{k}").ActiveSelf);
        }
        Assert.True(lesson.Find("LessonCanvas/SafeArea/LessonButtons/StageBtn2").Transform.LocalScale.X > StageButtonRest + 0.01f, "the pressed stage's button pulses");

        Assert.True(lesson.RunUntilState("CellDivision/Stage2", "Done", 10));
        lesson.Host.Step();
        Assert.False(controller.Started);
        // At the end the five buttons come back, but the finished model stays on view and the
        // other four stay hidden.
        for (var k = 1; k <= 5; k++)
        {
            Assert.True(Any(lesson, $"LessonCanvas/SafeArea/LessonButtons/StageBtn{k}").ActiveSelf);
            Assert.Equal(k == 2, Any(lesson, $"CellDivision/Stage{k}").ActiveSelf);
        }
        // Compared exactly, so the pulse has to put the scale back and not merely stop close to
        // it.
        Assert.Equal(new Vector3(StageButtonRest), lesson.Find("LessonCanvas/SafeArea/LessonButtons/StageBtn2").Transform.LocalScale);
        // What stage 2 does: the threads have coiled into X chromosomes, the nucleus has gone, the centrioles are at the poles.
        Assert.False(Any(lesson, "CellDivision/Stage2/Threads/Thread1").ActiveSelf);
        Assert.True(Any(lesson, "CellDivision/Stage2/Chromosomes/Chromosome1").ActiveSelf);
        Assert.Equal(1f, Any(lesson, "CellDivision/Stage2/Chromosomes/Chromosome1").Transform.LocalScale.X, 3);
        Assert.Equal(0f, Any(lesson, "CellDivision/Stage2/Nucleus").GetComponent<StageFade>()!.Opacity, 3);
        Assert.Equal(CellDivisionModel.PoleX, Any(lesson, "CellDivision/Stage2/CentriolesRight").Transform.LocalPosition.X, 3);
    }

    /// <summary>How a part at a stage's end must match the part at the next stage's start.</summary>
    public enum Match
    {
        /// <summary>The same place, size and turn.</summary>
        Pose,

        /// <summary>The same place: the X becomes one of its chromatids.</summary>
        Place,

        /// <summary>The same place and size of the drawn shape: the long cell becomes its first pinch outline.</summary>
        Size,
    }

    /// <summary>
    /// World bounds measure the drawn shape. Two parts with different meshes can look the same size
    /// while their transform scales differ, so Match.Size compares these.
    /// </summary>
    private static Bounds Bounds(Transform part) => part.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;

    /// <summary>Each stage ends in the pose the next starts from, so the stages play on as one division.</summary>
    [Theory]
    [InlineData(1, "Membrane", "Membrane", Match.Pose)]
    [InlineData(2, "Chromosomes/Chromosome3", "Chromosomes/Chromosome3", Match.Pose)]
    [InlineData(2, "CentriolesLeft", "CentriolesLeft", Match.Pose)]
    [InlineData(3, "Chromosomes/Chromosome4", "Chromosomes/Chromosome4", Match.Place)]
    [InlineData(3, "Spindle/Fibre2Left", "Spindle/Fibre2Left", Match.Pose)]
    [InlineData(4, "Membrane", "Pinch/Frame1/Membrane", Match.Size)]
    [InlineData(4, "Chromosomes/Copy1", "GroupLeft/Chromatid1", Match.Pose)]
    [InlineData(4, "Chromosomes/Chromosome4", "GroupRight/Chromatid4", Match.Pose)]
    [InlineData(4, "CentriolesRight", "CentriolesRight", Match.Pose)]
    public void A_stage_ends_where_the_next_begins(int stage, string endPart, string startPart, Match match)
    {
        using var lesson = new LessonFixture("cell_division");
        lesson.Tap(lesson.Button($"StageBtn{stage}"));
        Assert.True(lesson.RunUntilState($"CellDivision/Stage{stage}", "Done", 12));
        // The end pose is read in the asserts below, after the next stage has started, so the
        // finished stage must keep its pose once it is hidden.
        var end = Any(lesson, $"CellDivision/Stage{stage}/{endPart}").Transform;
        lesson.Tap(lesson.Button($"StageBtn{stage + 1}"));
        lesson.Host.Step();
        var start = Any(lesson, $"CellDivision/Stage{stage + 1}/{startPart}").Transform;

        Assert.True(Vector3.Distance(end.Position, start.Position) < 0.01f, $"{endPart} ends at {end.Position}, {startPart} starts at {start.Position}");
        // Match.Place takes neither branch: for an X that turns into a single chromatid, only the
        // position checked above has to agree.
        if (match == Match.Pose)
        {
            Assert.True(Vector3.Distance(end.LossyScale, start.LossyScale) < 0.01f, $"{endPart} ends scaled {end.LossyScale}, {startPart} starts {start.LossyScale}");
            // A quaternion and its negative are the same turn, so a dot product near either 1 or
            // -1 passes. A limit of 0.999 allows about 5 degrees between the two.
            Assert.True(Quaternion.Dot(end.Rotation, start.Rotation) is > 0.999f or < -0.999f, $"{endPart} ends turned otherwise than {startPart} starts");
        }
        else if (match == Match.Size)
        {
            // The long cell becomes its first pinch outline: the same size.
            Assert.True(Vector3.Distance(Bounds(end).Size, Bounds(start).Size) < 0.03f, $"{endPart} ends {Bounds(end).Size} across, {startPart} starts {Bounds(start).Size}");
        }
    }

    [Fact]
    public void The_last_stage_splits_the_cell_in_two_with_a_pop_and_a_stage_pressed_again_plays_from_its_start()
    {
        using var lesson = new LessonFixture("cell_division");
        lesson.Tap(lesson.Button("StageBtn5"));
        var pop = lesson.Find("CellDivision/Stage5").GetComponent<ClipSounds>()!.sources[0]!;
        Assert.False(pop.IsPlaying);
        // Just after the split: the pop is sounding, the left cell has appeared and the last pinch
        // outline checked here has gone.
        lesson.Host.Run(6.05);
        Assert.True(pop.IsPlaying, "the pop sounds as the two cells part");
        Assert.True(Any(lesson, "CellDivision/Stage5/CellLeft").ActiveSelf);
        Assert.False(Any(lesson, "CellDivision/Stage5/Pinch/Frame10").ActiveSelf);

        Assert.True(lesson.RunUntilState("CellDivision/Stage5", "Done", 5));
        lesson.Host.Step();
        // The cells go on moving apart after the split, so the right one must end clearly beyond
        // PartedX.
        Assert.True(Any(lesson, "CellDivision/Stage5/CellRight").Transform.LocalPosition.X > CellDivisionModel.PartedX + 0.1f);
        Assert.Equal(1f, Any(lesson, "CellDivision/Stage5/GroupRight/Nucleus").GetComponent<StageFade>()!.Opacity, 3);

        // Pressed while the stage rests in Done. One step later the first pinch outline is back
        // and the separate cell is hidden, so the replay starts from the beginning, not from the
        // last pose.
        lesson.Tap(lesson.Button("StageBtn5"));
        lesson.Host.Step();
        Assert.Equal("Play", lesson.Animator("CellDivision/Stage5").CurrentState.Name);
        Assert.True(Any(lesson, "CellDivision/Stage5/Pinch/Frame1").ActiveSelf);
        Assert.False(Any(lesson, "CellDivision/Stage5/CellLeft").ActiveSelf);
    }

    /// <summary>
    /// Stages passed to StartAnimation count from 0, so with five of them -1 and 5 lie just outside
    /// the range at either end. In the last row index 2 still exists in both arrays; what differs
    /// is their length, 4 models against 5 buttons, and the stage is refused all the same.
    /// </summary>
    public static TheoryData<int, int, int> RefusedStages => new()
    {
        // stage pressed, models, and the animators, models and buttons each controller array holds
        { -1, 5, 5 },
        { 5, 5, 5 },
        { 2, 4, 5 },
    };

    [Theory]
    [MemberData(nameof(RefusedStages))]
    public void A_stage_out_of_range_or_missing_is_refused_with_one_log_line_and_hides_nothing(int stage, int models, int buttons)
    {
        using var lesson = new LessonFixture("cell_division");
        var controller = Controller(lesson);
        controller.devision = controller.devision[..models];
        controller.Buttons = controller.Buttons[..buttons];
        // Lines logged while the lesson opened are skipped by this count, so only those caused by
        // the call are judged.
        var before = lesson.Host.Engine.Log.Recent.Count;

        controller.StartAnimation(stage);
        // Three frames pass before the log is read, so a refusal that was logged again on each
        // frame would fail the single-line check.
        lesson.Host.Step(3);

        var lines = lesson.Host.Engine.Log.Recent.Skip(before).Where(l => l.Contains("ANimationStart", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains($"no stage {stage}", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("pressed", lesson.Host.Engine.Log.Recent.Skip(before));
        Assert.False(controller.Started);
        Assert.True(Any(lesson, "CellDivision/Stage1").ActiveSelf);
        for (var k = 1; k <= 5; k++)
        {
            Assert.True(Any(lesson, $"LessonCanvas/SafeArea/LessonButtons/StageBtn{k}").ActiveSelf);
        }
    }

    [Fact]
    public void Stop_freezes_the_stage_shown_at_the_start_for_the_rest_of_the_visit_and_leaves_the_others_playing()
    {
        using var lesson = new LessonFixture("cell_division");
        lesson.Tap(lesson.Play);
        // The button named Replay is what stops the stage here: the checks below find Stage1's
        // Animator disabled and its refusal logged as stopped.
        lesson.Tap(lesson.Button("Replay"));

        // The stages hidden when the lesson started still play.
        lesson.Tap(lesson.Button("StageBtn3"));
        Assert.True(lesson.RunUntilState("CellDivision/Stage3", "Done", 10));
        lesson.Host.Step();
        Assert.False(Controller(lesson).Started);

        // The stopped stage is refused whole: the other stage buttons stay, not hidden for a clip that never ends.
        lesson.Tap(lesson.Button("StageBtn1"));
        lesson.Host.Run(3);
        // Stage 1 must not have moved in those three seconds: its animator is still off and the
        // first copied piece is still hidden. Stage 3, the last one played, stays on view with its
        // button, so the refused press changed nothing on screen.
        Assert.False(Any(lesson, "CellDivision/Stage1").GetComponent<Animator>()!.Enabled);
        Assert.False(Any(lesson, "CellDivision/Stage1/Copies/Copy1/Piece1").ActiveSelf);
        Assert.True(Any(lesson, "CellDivision/Stage3").ActiveSelf);
        Assert.False(Controller(lesson).Started);
        Assert.True(Any(lesson, "LessonCanvas/SafeArea/LessonButtons/StageBtn3").ActiveSelf);
        Assert.Single(lesson.Host.Engine.Log.Recent, l => l.Contains("stage 1 is stopped", StringComparison.Ordinal));
    }

    [Fact]
    [Trait("Category", "window")]
    public void Every_stage_moves_the_cell_between_its_start_and_its_middle()
    {
        using var window = LessonWindow.Open("cell_division");
        var controller = window.Scene.Find("CellDivision")!.GetComponent<ANimationStart>()!;
        for (var k = 1; k <= 5; k++)
        {
            window.Press($"StageBtn{k}");
            // Seeking to set points of the clip, near its start and just past its middle, makes
            // the pictures independent of how fast frames are drawn.
            window.Seek($"CellDivision/Stage{k}", "Play", 0.02f);
            var start = window.Shot($"cell-stage{k}-start");
            window.Seek($"CellDivision/Stage{k}", "Play", 0.55f);
            var middle = window.Shot($"cell-stage{k}-middle");
            window.Seek($"CellDivision/Stage{k}", "Play", 0.985f);
            window.Shot($"cell-stage{k}-end");
            // The other stage buttons are hidden while a stage plays, so the next press has to
            // wait until Started is false. The seek to 0.985 leaves little to play, and the limit
            // of 600 frames keeps a stage that never ends from hanging the test.
            for (var i = 0; i < 600 && controller.Started; i++)
            {
                window.Frames(1);
            }
            // Only the start and middle pictures are compared; the one near the end is taken but
            // not checked.
            Assert.True(LessonWindow.Changed(start, middle, 0.25f, 0.15f, 0.75f, 0.7f) > 0.002, $"stage {k} should visibly move");
        }
    }
}
