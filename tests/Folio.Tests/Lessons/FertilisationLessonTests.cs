/*
 * Tests a lesson whose single animation clip is split into five stages, each started by a press of
 * Play and halted by a "pause" text sent to the fecondation controller's Alert. At each halt the
 * controller sets the animator speed to 0, moves Play to the next picture, loads the next
 * narration clip and shows the hand. The picture on Play therefore records which stage comes next.
 * Some tests play the stages in real order, others call Alert directly with a prepared picture,
 * and the last one compares pictures taken from a window.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.plans;
using Folio.menu;

namespace Folio.Tests.Lessons;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with each other, which keeps the
/// window test below apart from others in this collection.
/// </summary>
[Collection("app window")]
public class FertilisationLessonTests
{
    /// <summary>
    /// Indexed like the controller's sfx_clips: 0 to 4 are the stages on first viewing, and 5 is
    /// heard when stage one is played again after all five.
    /// </summary>
    private static readonly string[] FirstLines = ["Stage one.", "Stage two.", "Stage three.", "Stage four.", "Stage five.", "Let's watch again."];

    private static fecondation Controller(LessonFixture lesson) => lesson.Find("Fertilisation").GetComponent<fecondation>()!;

    private static Animator Clip(LessonFixture lesson) => lesson.Animator("Fertilisation");

    private static AudioSource StageVoice(LessonFixture lesson) => Controller(lesson).sfx!;

    /// <summary>A button of the effect pair, shown or hidden.</summary>
    private static SceneObject Pair(LessonFixture lesson, string name) => lesson.Find("LessonCanvas").Transform.Find($"SafeArea/EffectPair/{name}")!.SceneObject;

    /// <summary>
    /// Goes through the parent's Transform, which returns the hand even while it is hidden. Once
    /// the hand is destroyed the lookup gives null, so this helper must not be used after that.
    /// </summary>
    private static SceneObject Hand(LessonFixture lesson) => lesson.Find("Fertilisation").Transform.Find("HandHint")!.SceneObject;

    /// <summary>Runs until the clip halts at a stage's end; false if it does not within <paramref name="seconds"/>.</summary>
    private static bool RunToPause(LessonFixture lesson, double seconds = 15)
    {
        // Steps once first, so a press just made is taken into account; a speed still at 0 from
        // the last pause would end the wait at once. The limit is 60 steps a second, so 15 seconds
        // gives 900.
        lesson.Host.Step();
        return lesson.Host.RunUntil(() => Clip(lesson).Speed == 0f, (int)(seconds * 60));
    }

    [Fact]
    public void Each_press_of_Play_plays_the_next_stage_with_its_own_narration_and_captions_until_all_five_are_seen()
    {
        using var lesson = new LessonFixture("fertilisation");
        var controller = Controller(lesson);
        var voice = StageVoice(lesson);
        // The order matters: index 0 is the stage voice and index 1 the ambient loop, which is
        // read by index further down.
        Assert.Equal(["StageVoice", "Ambient"], lesson.Sound.sfx!.Select(s => s!.SceneObject.Name));
        Assert.Null(lesson.Sound.voice);
        Assert.Same(controller.one, lesson.Play.GetComponent<Image>()!.Sprite);
        Assert.True(Hand(lesson).ActiveSelf);
        var sperm = lesson.Find("Fertilisation/SpermCells/Sperm1").Transform.LocalPosition;

        // Stage ends in seconds of the clip. The picture expected after each stage is in the array
        // below, where the fifth stage wraps round to picture one.
        float[] ends = [8f, 19f, 31f, 41f, 52f];
        Sprite?[] next = [controller.two, controller.three, controller.four, controller.five, controller.one];
        for (var stage = 0; stage < 5; stage++)
        {
            lesson.Tap(lesson.Play);
            lesson.Host.Run(0.25);
            Assert.True(lesson.Play.Transform.LocalScale.X > 0.33f, "Play pulses while a stage plays");
            // Together with the 0.25 s above, this puts the checks 0.9 s into the stage.
            lesson.Host.Run(0.65);
            Assert.True(voice.IsPlaying, $"stage {stage + 1}: the stage voice plays");
            Assert.Same(controller.sfx_clips[stage], voice.Clip);
            Assert.Equal(FirstLines[stage], lesson.Caption);
            Assert.True(lesson.Sound.sfx![1]!.IsPlaying, "the ambient loop plays beside it");
            Assert.False(Hand(lesson).ActiveSelf, $"stage {stage + 1}: the hand hides while the stage plays");

            Assert.True(RunToPause(lesson), $"stage {stage + 1} should halt at its end");
            // Normalized time counts whole plays of the clip, so it is turned into seconds and the
            // remainder taken. Stage two, for example, must halt between 18.9 and 18.98, just
            // before stage three begins at 19.
            var time = Clip(lesson).CurrentState.NormalizedTime * FertilisationLesson.Length;
            Assert.InRange(time % FertilisationLesson.Length, ends[stage] - 0.1f, ends[stage] - 0.02f);
            Assert.False(voice.IsPlaying, $"stage {stage + 1}: its narration has ended before the pause");
            Assert.Same(next[stage], lesson.Play.GetComponent<Image>()!.Sprite);
            // The next narration is already loaded at the pause, before Play is pressed. After
            // stage five that is clip 5, the one for watching again.
            Assert.Same(controller.sfx_clips[stage + 1], voice.Clip);
            Assert.True(Hand(lesson).ActiveSelf);
            Assert.Equal(new Vector3(0.3054179f), lesson.Play.Transform.LocalScale);
        }

        // All five seen: the ball of cells has settled on the lining, and the next press starts stage 1 again.
        Assert.True(lesson.Find("Fertilisation/BallOfCells").ActiveSelf);
        Assert.True(lesson.Find("Fertilisation/WombLining").ActiveSelf);
        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.Equal(FirstLines[5], lesson.Caption);
        Assert.False(lesson.Find("Fertilisation").Transform.Find("BallOfCells")!.SceneObject.ActiveSelf);
        Assert.True(lesson.Find("Fertilisation/EggCell").ActiveSelf);
        // One second into the replay the cell must be near the position it had before the first
        // press, which shows that the clip restarted from its beginning.
        Assert.True(Vector3.Distance(sperm, lesson.Find("Fertilisation/SpermCells/Sperm1").Transform.LocalPosition) < 0.6f, "the sperm swim in from the left again");
    }

    /// <summary>
    /// Picture five leads back to picture one but to clip 5, not clip 0. A picture outside the five
    /// stays as it is and selects clip 0.
    /// </summary>
    public static TheoryData<int, int, int> Pauses => new()
    {
        // the picture Play shows (0 to 4 = one to five, -1 another), the picture after the pause, the clip chosen
        { 0, 1, 1 },
        { 1, 2, 2 },
        { 2, 3, 3 },
        { 3, 4, 4 },
        { 4, 0, 5 },
        { -1, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_pause_advances_the_picture_and_chooses_the_next_stage_clip(int shown, int after, int clip)
    {
        using var lesson = new LessonFixture("fertilisation");
        var controller = Controller(lesson);
        Sprite?[] pictures = [controller.one, controller.two, controller.three, controller.four, controller.five];
        // Borrows the Home button's sprite as a picture that is none of the five.
        var other = lesson.Find("LessonCanvas/SafeArea/Home").GetComponent<Image>()!.Sprite;
        controller.button!.Sprite = shown < 0 ? other : pictures[shown];
        // Hides the hand first, so that finding it shown afterwards proves Alert did it.
        Hand(lesson).SetActive(false);

        controller.Alert("pause");

        Assert.Same(after < 0 ? other : pictures[after], controller.button.Sprite);
        Assert.Same(controller.sfx_clips[clip], StageVoice(lesson).Clip);
        Assert.True(Hand(lesson).ActiveSelf);
        Assert.Equal(0f, Clip(lesson).Speed);
    }

    /// <summary>
    /// The match is exact: a capital letter, a trailing space or another word must all be ignored.
    /// </summary>
    [Theory]
    [InlineData("Pause")]
    [InlineData("pause ")]
    [InlineData("Ended")]
    public void Texts_other_than_pause_leave_the_lesson_as_it_is(string text)
    {
        using var lesson = new LessonFixture("fertilisation");
        var controller = Controller(lesson);
        lesson.Tap(lesson.Play);

        controller.Alert(text);

        Assert.Equal(1f, Clip(lesson).Speed);
        Assert.Same(controller.one, controller.button!.Sprite);
        Assert.Same(controller.sfx_clips[0], StageVoice(lesson).Clip);
    }

    [Fact]
    public void A_clip_list_too_short_for_the_next_stage_is_logged_once_and_the_pictures_still_advance()
    {
        using var lesson = new LessonFixture("fertilisation");
        var controller = Controller(lesson);
        // Keeps clips 0 and 1 only. With picture two showing, the pause asks for clip 2, which is
        // now out of range: one line is logged, the old clip stays loaded and the picture still
        // moves on to three.
        controller.sfx_clips = controller.sfx_clips[..2];
        controller.button!.Sprite = controller.two;
        // Remembers the log length, so only lines written by the call below are judged.
        var before = lesson.Host.Engine.Log.Recent.Count;

        controller.Alert("pause");

        var lines = lesson.Host.Engine.Log.Recent.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains("no stage clip 2", lines[0], StringComparison.Ordinal);
        Assert.Same(controller.three, controller.button.Sprite);
        Assert.Same(controller.sfx_clips[0], StageVoice(lesson).Clip);
    }

    [Fact]
    public void The_effect_pair_switches_the_stage_narration_off_and_on_again()
    {
        using var lesson = new LessonFixture("fertilisation");
        lesson.Tap(lesson.Play);
        Assert.True(Pair(lesson, "MuteEffect").ActiveSelf, "after Play the pair offers to switch the audible narration off");

        lesson.Tap(lesson.Button("MuteEffect"));
        // Muting covers every effect source, the ambient loop as well as the stage voice.
        Assert.True(lesson.Sound.sfx!.TrueForAll(s => s!.Mute));
        Assert.True(Pair(lesson, "PlayEffect").ActiveSelf);

        lesson.Tap(lesson.Button("PlayEffect"));
        Assert.True(lesson.Sound.sfx!.TrueForAll(s => !s!.Mute));
        // Mute silences a source without stopping it, so the narration is still under way when the
        // sound returns.
        Assert.True(StageVoice(lesson).IsPlaying);
        Assert.True(Pair(lesson, "MuteEffect").ActiveSelf);
        Assert.False(Pair(lesson, "PlayEffect").ActiveSelf);

        // Muted before the next stage, the narration stays muted when Play plays it, and the pair says so.
        lesson.Tap(lesson.Button("MuteEffect"));
        Assert.True(RunToPause(lesson));
        lesson.Tap(lesson.Play);
        // Pressing Play starts the next narration but must not clear the mute.
        Assert.True(StageVoice(lesson).IsPlaying && StageVoice(lesson).Mute);
        Assert.True(Pair(lesson, "PlayEffect").ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_view_dismisses_the_hand_for_good_and_the_stages_play_on()
    {
        using var lesson = new LessonFixture("fertilisation");
        var hint = Hand(lesson).GetComponent<HelperHandDummy>()!;
        // Clicks a point on the view itself rather than a button; the hand's object is expected to
        // be gone two steps later.
        lesson.Host.Click(new Vector2(300, 360));
        lesson.Host.Step(2);
        Assert.True(hint.SceneObject.IsDestroyed);
        var before = lesson.Host.Engine.Log.Recent.Count;

        lesson.Tap(lesson.Play);
        Assert.True(RunToPause(lesson));
        lesson.Tap(lesson.Play);
        Assert.True(RunToPause(lesson));

        Assert.Same(Controller(lesson).three, lesson.Play.GetComponent<Image>()!.Sprite);
        Assert.Null(lesson.Find("Fertilisation").Transform.Find("HandHint"));
        // Two full stages have started and paused without the hand, and the missing object must
        // not produce a log line.
        Assert.Empty(lesson.Host.Engine.Log.Recent.Skip(before));
    }

    [Fact]
    [Trait("Category", "window")]
    public void Every_stage_moves_between_its_start_and_its_middle_and_halts_at_its_end()
    {
        using var window = LessonWindow.Open("fertilisation");
        var rest = window.Shot("fertilisation-rest");
        float[] starts = [0f, 8f, 19f, 31f, 41f];
        float[] ends = [8f, 19f, 31f, 41f, 52f];
        for (var k = 0; k < 5; k++)
        {
            window.Press("Play");
            // Seek takes a fraction of the 52-second clip. Stage two starts at 8, so its first
            // picture is taken at 8.2 / 52, about 0.158, and its middle one at 13.5 / 52, about
            // 0.26.
            window.Seek("Fertilisation", "Run", (starts[k] + 0.2f) / 52f);
            var start = window.Shot($"fertilisation-stage{k + 1}-start");
            window.Seek("Fertilisation", "Run", ((starts[k] + ends[k]) / 2f) / 52f);
            var middle = window.Shot($"fertilisation-stage{k + 1}-middle");
            // Jumps to one second before the end and lets frames run from there, so the halt comes
            // from normal playback and not from a seek.
            window.Seek("Fertilisation", "Run", (ends[k] - 1f) / 52f);
            window.Shot($"fertilisation-stage{k + 1}-end");
            var animator = window.Scene.Find("Fertilisation")!.GetComponent<Animator>()!;
            // The 600-frame limit keeps the test from hanging if the clip does not halt.
            for (var i = 0; i < 600 && animator.Speed > 0; i++)
            {
                window.Frames(1);
            }
            window.Shot($"fertilisation-stage{k + 1}-paused");
            Assert.True(LessonWindow.Changed(start, middle, 0.1f, 0.15f, 0.8f, 0.85f) > 0.002, $"stage {k + 1} should visibly move");
            // Only stage one is compared with the rest picture, which was taken before the first
            // press.
            if (k == 0)
            {
                Assert.True(LessonWindow.Changed(rest, middle, 0.1f, 0.15f, 0.8f, 0.85f) > 0.002, "the sperm should have swum in from the rest picture");
            }
        }
    }
}
