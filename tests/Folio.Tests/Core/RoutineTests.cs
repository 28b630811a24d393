/*
 * Checks when routines resume and what ends them. Each test starts a local iterator through an
 * Owner component in a live scene and drives frames with Step, so timing is counted in frames and
 * not in real time. Results come from lists and counters the iterators capture, or from the
 * engine's routine table, asked by handle. StartRoutine runs an iterator up to its first wait
 * before it returns, and several expected values rest on that.
 */
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    private sealed class Done : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Logs the frame count at the start and after each of two waits, three entries in all. The
    /// wait comes from a delegate, so it is asked for anew at each yield.
    /// </summary>
    private static IEnumerator<Wait> Twice(List<long> resumed, Func<Wait> wait, FrameClock clock)
    {
        resumed.Add(clock.FrameCount);
        yield return wait();
        resumed.Add(clock.FrameCount);
        yield return wait();
        resumed.Add(clock.FrameCount);
    }

    /// <summary>
    /// The first entry is 0 because the routine runs to its first wait inside StartRoutine, before
    /// a frame has passed. A wait of 0.1 s is 6 frames of 1/60 s, which gives 6 and then 12. An
    /// end-of-frame wait made at the end of frame 1 is not met again in that frame, so its second
    /// resume is in frame 2.
    /// </summary>
    public static TheoryData<string, long[]> Waits => new()
    {
        // Started before frame 1; at 60 frames a second (frame time 1/60 s).
        { "next-frame", [0, 1, 2] },
        { "seconds-0.1", [0, 6, 12] },
        { "end-of-frame", [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_at_its_moment(string kind, long[] frames)
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var resumed = new List<long>();
        // The last arm takes any other name as end-of-frame, so a new kind in Waits needs its own
        // arm here.
        Func<Wait> wait = kind switch
        {
            "next-frame" => () => Wait.NextFrame,
            "seconds-0.1" => () => Wait.Seconds(0.1),
            _ => () => Wait.EndOfFrame,
        };
        owner.StartRoutine(Twice(resumed, wait, host.Engine.Clock));
        // Twenty frames go past the latest expected resume, frame 12.
        host.Step(20);
        Assert.Equal(frames, resumed);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_cameras_and_before_destruction()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var victim = scene.CreateObject("victim");
        var seen = new List<string>();
        IEnumerator<Wait> Routine()
        {
            // Runs inside StartRoutine and only marks the victim. The routine then resumes late in
            // the next step, while the victim is marked but not yet destroyed; by the time Step
            // returns it is gone.
            victim.Destroy();
            yield return Wait.EndOfFrame;
            seen.Add($"marked={victim.IsMarkedForDestroy} destroyed={victim.IsDestroyed}");
        }
        host.Step();
        owner.StartRoutine(Routine());
        host.Step();
        Assert.Equal(["marked=True destroyed=False"], seen);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Waits_for_an_operation_and_for_another_routine()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var op = new Done();
        var log = new List<string>();
        IEnumerator<Wait> Child()
        {
            yield return Wait.For(op);
            log.Add("child");
        }
        IEnumerator<Wait> Parent()
        {
            // The child starts within the parent's own first step and is already waiting on the
            // operation when the parent begins to wait on the child's handle.
            var child = owner.StartRoutine(Child());
            yield return Wait.For(child);
            log.Add("parent");
        }
        owner.StartRoutine(Parent());
        // Five frames with the operation still open must resume neither routine.
        host.Step(5);
        Assert.Empty(log);
        op.IsDone = true;
        // The child has to finish before the parent's wait is met, hence the order of the two log
        // entries.
        host.Step(2);
        Assert.Equal(["child", "parent"], log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("unload")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var steps = 0;
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                // Counts resumes, so a routine that outlives its owner shows up as a growing
                // number.
                steps++;
                yield return Wait.NextFrame;
            }
        }
        var handle = owner.StartRoutine(Forever());
        host.Step(2);
        switch (how)
        {
            case "destroy": owner.SceneObject.Destroy(); break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
            default: host.Scenes.UnloadSceneAsync(scene); break;
        }
        // One frame lets a destroy or an unload take effect before the count is read. The three
        // frames after it must add nothing.
        host.Step();
        var after = steps;
        host.Step(3);
        Assert.Equal(after, steps);
        Assert.False(host.Engine.Routines.IsRunning(handle));
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_routine_that_reused_its_slot()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        IEnumerator<Wait> Once()
        {
            yield return Wait.NextFrame;
        }
        IEnumerator<Wait> Long()
        {
            yield return Wait.Seconds(10);
        }
        var first = owner.StartRoutine(Once());
        // Lets the first routine resume and end, which frees its slot for the next one.
        host.Step(2);
        var second = owner.StartRoutine(Long());
        // The test means something only if the slot really was reused; otherwise stopping the old
        // handle could not touch the second routine.
        Assert.Equal(first.Slot, second.Slot);

        owner.StopRoutine(first);

        Assert.True(host.Engine.Routines.IsRunning(second));
        Assert.False(host.Engine.Routines.IsRunning(first));
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_returns_a_handle_that_is_not_running()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var owner = scene.CreateObject("o").AddComponent<Owner>();
        var ran = false;
        IEnumerator<Wait> Instant()
        {
            ran = true;
            yield break;
        }
        // The iterator ends inside this call. The handle is still valid as a value, but the table
        // no longer reports it as running.
        var handle = owner.StartRoutine(Instant());
        Assert.True(ran);
        Assert.True(handle.IsValid);
        Assert.False(host.Engine.Routines.IsRunning(handle));
    }
}
