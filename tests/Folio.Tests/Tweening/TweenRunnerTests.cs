/*
 * Checks the life of a tween in the runner: looping, delay, pause, cancellation, completion,
 * handle reuse, error handling and waiting from a routine. Tests start tweens through a fresh
 * TweenWorld, step its host, then read the animated values, the handles' IsDone and the runner's
 * Count. Completion handlers mostly bump counters, so a missing, repeated or unwanted call shows
 * up as a wrong number. TweenWaiter is a small component that lets a routine wait on a tween and
 * records the frame in which it resumed.
 */
using System.Numerics;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;

namespace Folio.Tests.Tweening;

public class TweenRunnerTests
{
    /// <summary>A linear 0 → 1 value tween of one second per pass, looped, read after some seconds.</summary>
    [Theory]
    [InlineData(LoopMode.Once, 1, 1 / 64.0, 0.5, 0.5f, true)]
    [InlineData(LoopMode.Once, 1, 1 / 64.0, 1.0, 1f, false)]
    [InlineData(LoopMode.Restart, 3, 1 / 64.0, 1.25, 0.25f, true)]
    [InlineData(LoopMode.Restart, 3, 1 / 64.0, 2.5, 0.5f, true)]
    [InlineData(LoopMode.Restart, 3, 1 / 64.0, 3.0, 1f, false)]
    [InlineData(LoopMode.Restart, 3, 2.5, 2.5, 0.5f, true)]
    [InlineData(LoopMode.Restart, 3, 2.5, 5.0, 1f, false)]
    [InlineData(LoopMode.PingPong, 3, 1 / 64.0, 1.25, 0.75f, true)]
    [InlineData(LoopMode.PingPong, 3, 1 / 64.0, 3.0, 1f, false)]
    [InlineData(LoopMode.PingPong, 2, 1 / 64.0, 2.0, 0f, false)]
    [InlineData(LoopMode.PingPong, TweenRunner.Forever, 1 / 64.0, 100.25, 0.25f, true)]
    [InlineData(LoopMode.PingPong, TweenRunner.Forever, 1 / 64.0, 101.25, 0.75f, true)]
    [InlineData(LoopMode.Restart, TweenRunner.Forever, 1 / 64.0, 100.5, 0.5f, true)]
    public void Loops_play_their_passes_then_complete_once(LoopMode mode, int passes, double frame, double seconds, float expected, bool running)
    {
        using var world = new TweenWorld();
        // A frame of 2.5 s spans several one-second passes, so a single step must carry the
        // remainder over: 2.5 s lands at 0.5 in the third pass, and a second step overshoots the
        // end and stays at 1.
        world.Host.FrameTime = frame;
        // Starting from NaN makes the value check fail if the tween never calls its setter.
        var value = float.NaN;
        var completions = 0;
        // Ping-pong runs odd-numbered passes forwards and even-numbered ones backwards. Two passes
        // therefore end at 0 and three at 1, while 101.25 s falls in pass 102, going back, and
        // reads 1 - 0.25 = 0.75.
        var tween = world.Tweens.Value(world.Object("Owner"), 0f, 1f, 1f, v => value = v).Loop(mode, passes).OnComplete(() => completions++);

        world.Host.Run(seconds);

        Assert.Equal(expected, value, 0.0001f);
        Assert.Equal(running, !tween.IsDone);
        // A finished tween gets three more frames, in which a repeated completion would raise the
        // count above 1. A running one gets none, so its count must still be 0.
        world.Host.Step(running ? 0 : 3);
        Assert.Equal(running ? 0 : 1, completions);
    }

    [Fact]
    public void A_delayed_tween_applies_nothing_and_reads_its_start_value_when_the_delay_is_over()
    {
        using var world = new TweenWorld();
        var cube = world.Object("Cube").Transform;
        cube.LocalPosition = new Vector3(2, 0, 0);
        var tween = world.Tweens.MoveLocalX(cube, 10f, 1f).Delay(0.5f);

        world.Host.Run(0.25);
        Assert.Equal(2f, cube.LocalPosition.X);
        // The new x of 4 is set while the delay still runs. Half a second into the move x is 4 +
        // (10 - 4) / 2 = 7; a start value captured at creation would give 6. Y stays 1 because
        // only x is written.
        cube.LocalPosition = new Vector3(4, 1, 0);
        world.Host.Run(0.75);

        Assert.Equal(new Vector3(7, 1, 0), cube.LocalPosition);
        Assert.False(tween.IsDone);
        world.Host.Run(0.5);
        Assert.Equal(10f, cube.LocalPosition.X);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Completion_runs_once_when_a_tween_ends_by_itself_and_not_when_cancelled()
    {
        using var world = new TweenWorld();
        var a = world.Object("A").Transform;
        var b = world.Object("B").Transform;
        int natural = 0, byHandle = 0, byObject = 0, asked = 0;
        world.Tweens.Move(a, Vector3.One, 0.5f).OnComplete(() => natural++);
        var cancelled = world.Tweens.Scale(a, Vector3.Zero, 0.5f).OnComplete(() => byHandle++);
        world.Tweens.Move(b, Vector3.One, 0.5f).OnComplete(() => byObject++);
        // This one lasts 5 s, so it cannot end by itself within the test's run; being done later
        // proves that cancelling the object reached it as well as the move.
        var finished = world.Tweens.Scale(b, Vector3.Zero, 5f).OnComplete(() => asked++);

        world.Host.Run(0.25);
        world.Tweens.Cancel(cancelled);
        world.Tweens.Cancel(b.SceneObject);
        // Checked before another frame runs, so a completion called directly inside Cancel would
        // be seen here.
        Assert.Equal(0, byObject);
        world.Host.Run(1);

        Assert.Equal((1, 0, 0), (natural, byHandle, byObject));
        Assert.True(finished.IsDone);
        Assert.Equal(0, asked);

        var withCompletion = world.Tweens.Scale(b, Vector3.Zero, 5f).OnComplete(() => asked++);
        world.Host.Step();
        withCompletion.Cancel(runCompletion: true);
        // The second call finds a tween that has already ended, so the completion handler must not
        // run again and the count stays at 1.
        withCompletion.Cancel(runCompletion: true);
        Assert.Equal(1, asked);

        // Cancelling an object with completion ends only the tweens it had: the handler's new one stays.
        world.Tweens.Scale(b, Vector3.Zero, 5f).OnComplete(() =>
        {
            world.Tweens.MoveLocalX(b, 3f, 0.5f);
            world.Tweens.MoveLocalY(b, 4f, 0.5f).OnComplete(() => asked++);
        });
        world.Tweens.Cancel(b, runCompletion: true);
        // The two moves were created inside the cancel call. They reach 3 and 4 only if that call
        // left them alive, and the second one's handler then raises the count from 1 to 2.
        world.Host.Run(0.5);
        Assert.Equal((3f, 4f), (b.LocalPosition.X, b.LocalPosition.Y));
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_completion_handler_chains_the_next_tween_which_plays_from_the_next_frame()
    {
        using var world = new TweenWorld();
        var cover = world.Object("Cover").Transform;
        var probe = cover.SceneObject.AddComponent<ImageProbe>();
        world.Tweens.MoveY(cover, 30f, 0.5f).Ease(Ease.OutElastic).OnComplete(() =>
            world.Tweens.Alpha(probe, 0f, 0.5f).OnComplete(() => cover.SceneObject.SetActive(false)));

        world.Host.Run(0.5);
        // The elastic curve must land exactly on its target. The fade was created by the
        // completion handler in this same frame and has not changed alpha yet, so a quarter second
        // later it is precisely half done.
        Assert.Equal(30f, cover.Position.Y);
        Assert.Equal(1f, probe.Alpha);
        world.Host.Run(0.25);
        Assert.Equal(0.5f, probe.Alpha);
        world.Host.Run(0.25);

        Assert.Equal(0f, probe.Alpha);
        Assert.False(cover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_global_reset_stops_every_tween_including_paused_delayed_and_looping_ones()
    {
        using var world = new TweenWorld();
        var completions = 0;
        var objects = Enumerable.Range(0, 4).Select(i => world.Object($"O{i}").Transform).ToArray();
        world.Tweens.Scale(objects[0], Vector3.Zero, 0.5f).Ease(Ease.InOutCubic).PingPong().OnComplete(() => completions++);
        world.Tweens.RotateAround(objects[1], Vector3.UnitZ, -360f, 2.5f).Restart().OnComplete(() => completions++);
        world.Tweens.Move(objects[2], Vector3.One, 1f).OnComplete(() => completions++).Pause();
        world.Tweens.Move(objects[3], Vector3.One, 1f).Delay(5f).OnComplete(() => completions++);
        // The reset may come from a handler in the middle of the frame's tweens.
        world.Tweens.Value(world.Scene, 0f, 1f, 0.25f, _ => { }).OnComplete(world.Tweens.CancelAll);

        world.Host.Run(0.25);
        // Taken right after the reset, when both loops may have moved their objects partway. The
        // reset leaves them where they are, so these snapshots, not the starting values, are what
        // must hold a second later.
        var scale = objects[0].LocalScale;
        var rotation = objects[1].LocalRotation;
        world.Host.Run(1);

        Assert.Equal(0, world.Tweens.Count);
        Assert.All(objects, o => Assert.False(world.Tweens.IsTweening(o)));
        Assert.Equal(0, completions);
        Assert.Equal(scale, objects[0].LocalScale);
        Assert.Equal(rotation, objects[1].LocalRotation);
        // Its tween was still inside the 5 s delay when the reset came, so the object never left
        // the origin.
        Assert.Equal(Vector3.Zero, objects[3].Position);
    }

    [Fact]
    public void Cancel_and_pause_act_on_every_tween_of_one_object_and_leave_the_others_running()
    {
        using var world = new TweenWorld();
        var a = world.Object("A");
        var image = a.AddComponent<ImageProbe>();
        var b = world.Object("B").Transform;
        world.Tweens.MoveLocalX(a.Transform, 10f, 1f);
        world.Tweens.Alpha(image, 0f, 1f);
        world.Tweens.MoveLocalX(b, 10f, 1f);

        world.Host.Run(0.25);
        world.Tweens.Pause(b);
        world.Host.Run(0.25);
        // Paused at a quarter of the way, b stays at 2.5 while a goes on to 5. A paused tween
        // still counts as tweening.
        Assert.Equal(2.5f, b.LocalPosition.X);
        Assert.Equal(5f, a.Transform.LocalPosition.X);
        Assert.True(world.Tweens.IsTweening(b.SceneObject));

        // Cancelling by component ends the fade but not the move on the same object, whereas
        // cancelling by object below takes the rest.
        world.Tweens.Cancel(image);
        Assert.True(world.Tweens.IsTweening(a));
        Assert.False(world.Tweens.IsTweening(image));
        world.Tweens.Cancel(a);
        world.Tweens.Resume(b);
        world.Host.Run(0.25);

        Assert.False(world.Tweens.IsTweening(a.Transform));
        Assert.Equal(5f, a.Transform.LocalPosition.X);
        Assert.Equal(0.5f, image.Alpha);
        // Time spent paused does not count: b has played 0.25 s twice and stands at 5, although
        // 0.75 s have passed since it started.
        Assert.Equal(5f, b.LocalPosition.X);
        Assert.Equal(1, world.Tweens.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_or_component_end_silently_paused_and_looping_ones_too()
    {
        using var world = new TweenWorld();
        var hint = world.Object("Hint");
        var child = world.Object("Hand", hint.Transform);
        var keeper = world.Object("Keeper");
        var image = keeper.AddComponent<ImageProbe>();
        var completions = 0;
        var looping = world.Tweens.MoveLocalX(hint.Transform, 1f, 0.5f).Ease(Ease.InOutCubic).PingPong().OnComplete(() => completions++);
        // The child is never destroyed directly. Its two tweens have to end because destroying the
        // parent takes the child with it.
        world.Tweens.Scale(child.Transform, Vector3.One * 2, 0.5f).OnComplete(() => completions++);
        world.Tweens.Value(child.AddComponent<ImageProbe>(), 0f, 1f, 0.5f, _ => { }).OnComplete(() => completions++);
        world.Tweens.Pause(hint);
        world.Tweens.Alpha(image, 0f, 0.5f).OnComplete(() => completions++);
        world.Tweens.Move(keeper.Transform, Vector3.One, 0.5f).OnComplete(() => completions++);

        world.Host.Step();
        hint.Destroy();
        image.Destroy();
        world.Host.Step();

        Assert.True(looping.IsDone);
        // Only the keeper's move is left. The fade ended with its component even though the object
        // carrying that component lives on, which is why the final completion count is 1.
        Assert.Equal(1, world.Tweens.Count);
        world.Host.Run(1);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.One, keeper.Transform.Position);
    }

    [Fact]
    public void Closing_a_scene_ends_its_looping_tweens()
    {
        using var world = new TweenWorld();
        var lesson = world.Host.Scenes.CreateScene("Lesson");
        var button = lesson.CreateObject("PlayButton").Transform;
        world.Tweens.Scale(button, new Vector3(0.4f, 0.4f, 0f), 0.5f).Ease(Ease.InOutCubic).PingPong();
        world.Tweens.RotateAround(button, Vector3.UnitZ, -360f, 2.5f).Restart();

        world.Host.Step();
        // Unloading is asynchronous, so the host is stepped until the operation reports done, and
        // the count is read one frame after that.
        var unload = world.Host.Scenes.UnloadSceneAsync(lesson);
        world.Host.RunUntil(() => unload.IsDone);
        world.Host.Step();

        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        using var world = new TweenWorld();
        var cube = world.Object("Cube").Transform;
        var completions = 0;
        var first = world.Tweens.MoveLocalX(cube, 10f, 1f);
        first.Cancel();
        var second = world.Tweens.MoveLocalX(cube, 10f, 1f).OnComplete(() => completions++);
        // The precondition for the rest of the test: unless the slot is really reused, the stale
        // calls below would have no other tween to hit.
        Assert.Equal(first.Handle.Slot, second.Handle.Slot);

        world.Tweens.Cancel(first.Handle);
        world.Tweens.Pause(first.Handle);
        // Any of these settings leaking into the second tween would show: cubic easing or the
        // delay would change the 5 expected at half time, and the extra handler would add 10 to
        // the count.
        first.Ease(Ease.InCubic).Delay(5f).OnComplete(() => completions += 10);
        world.Host.Run(0.5);

        Assert.True(first.IsDone);
        Assert.False(world.Tweens.IsActive(first.Handle));
        Assert.Equal(5f, cube.LocalPosition.X);
        world.Host.Run(0.5);
        Assert.Equal(1, completions);
        // A default handle that was never started reports done, so code waiting on it does not
        // hang.
        Assert.True(default(Tween).IsDone);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_tweens_go_on()
    {
        using var world = new TweenWorld();
        var cube = world.Object("Cube").Transform;
        var completed = false;
        // The tween lasts 1 s but is done after 0.5 s, because an exception in its update handler
        // ends it. The log entry names the owning object.
        var broken = world.Tweens.Value(world.Object("Broken"), 0f, 1f, 1f, _ => { }).OnUpdate(_ => throw new InvalidOperationException("update failed"));
        world.Tweens.Value(world.Object("Sad"), 0f, 1f, 0.25f, _ => { }).OnComplete(() => throw new InvalidOperationException("completion failed"));
        world.Tweens.Move(cube, Vector3.One, 0.5f).OnComplete(() => completed = true);

        world.Host.Run(0.5);

        Assert.True(broken.IsDone);
        Assert.True(completed);
        Assert.Equal(Vector3.One, cube.Position);
        Assert.True(world.Log.Contains("'Broken'") && world.Log.Contains("update failed"));
        Assert.True(world.Log.Contains("'Sad'") && world.Log.Contains("completion failed"));
    }

    [Fact]
    public void A_routine_waits_for_a_tween()
    {
        using var world = new TweenWorld();
        // The component's OnStart begins the routine, which creates a 0.5 s tween, that is 32
        // frames.
        var waiter = world.Object("Waiter").AddComponent<TweenWaiter>();

        // Started in frame 1, the tween ends in the animate phase of frame 32; routines resume
        // before that phase, so the routine sees it done in frame 33.
        world.Host.Step(32);
        Assert.Equal(-1, waiter.ResumedAtFrame);
        world.Host.Step();

        Assert.Equal(33, waiter.ResumedAtFrame);
        Assert.Equal(0f, waiter.Transform.LocalScale.X);
    }

    [Fact]
    public void Bad_settings_are_logged_and_replaced_by_safe_ones()
    {
        using var world = new TweenWorld();
        var cube = world.Object("Cube").Transform;
        var gone = world.Object("Gone");
        gone.Destroy();
        world.Host.Step();

        // Asking for a tween on a destroyed object logs the problem and returns a handle that is
        // already done, so the caller needs no check of its own.
        Assert.True(world.Tweens.Move(gone.Transform, Vector3.One, 1f).IsDone);
        // Four settings are bad: negative duration, unknown ease, zero passes and NaN delay. Each
        // logs one line naming the cube, and the tween still completes at its target in one frame.
        var instant = world.Tweens.MoveLocalX(cube, 4f, -1f).Ease((Ease)999).Loop(LoopMode.Restart, 0).Delay(float.NaN);
        world.Host.Step();

        Assert.True(instant.IsDone);
        Assert.Equal(4f, cube.LocalPosition.X);
        Assert.Equal(4, world.Log.Recent.Count(l => l.Contains("'Cube'")));
        Assert.Contains(world.Log.Recent, l => l.Contains("'Gone'") && l.Contains("destroyed"));
        // An object constructed directly belongs to no scene, and the transition extension throws
        // for it instead of logging.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Template").Transform.TransitionLocalX(1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)999, 0.5f));
    }

    private sealed class TweenWaiter : Component
    {
        /// <summary>
        /// Starts at -1, which is no real frame number, so "not resumed yet" can be told apart from
        /// any recorded frame.
        /// </summary>
        public long ResumedAtFrame { get; private set; } = -1;

        protected internal override void OnStart() => StartRoutine(Shrink());

        private IEnumerator<Wait> Shrink()
        {
            // The routine continues only once the tween is done, so the frame stored next is the
            // one in which it resumed.
            yield return Wait.For(Engine.Tweens.Scale(Transform, Vector3.Zero, 0.5f));
            ResumedAtFrame = Engine.Clock.FrameCount;
        }
    }
}
