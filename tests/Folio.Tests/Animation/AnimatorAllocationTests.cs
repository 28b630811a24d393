/*
 * Holds a playing animator to zero managed allocations per frame, with one looping clip that
 * moves, turns, scales and switches objects, writes a field and fires events.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame_once_bound()
    {
        using var stage = new AnimationStage(frameTime: 1.0 / 60);
        stage.Model.AddComponent<Counter>();
        stage.Child("Arm/Hand").AddComponent<Gauge>();
        var clip = new AnimationClipBuilder("busy", 1f, WrapMode.Loop)
            .Position("Arm", Key.At(0f, Vector3.Zero), Key.At(0.5f, Vector3.One, KeyInterpolation.Smooth), Key.At(1f, Vector3.Zero))
            .Euler("Arm/Hand", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 360, 0)))
            .Rotation("Arm", Key.At(0f, Quaternion.Identity), Key.At(1f, Quaternion.CreateFromYawPitchRoll(1, 0, 0)))
            .Scale("", Key.At(0f, Vector3.One), Key.At(1f, new Vector3(2)))
            .Active("Arm/Hand", Key.At(0f, true), Key.At(0.5f, false, KeyInterpolation.Step), Key.At(0.75f, true))
            .Float("Arm/Hand:Gauge.Level", Key.At(0f, 0f), Key.At(1f, 1f))
            .Event(0f, "Alert", "Started")
            .Event(0.5f, "Tick")
            .Event(0.95f, "Alert", "Ended")
            .Build();
        var controller = new AnimatorControllerBuilder("busy").Bool("Start").State("Idle").State("Run", clip)
            .Transition("Idle", "Run", When.True("Start")).Build();
        var animator = stage.Animate(controller);
        animator.SetBool("Start", true);
        // Two seconds of warm-up, so that entering Run, binding and the first loops are over
        // before counting starts.
        stage.Step(120);

        // Counts this thread's bytes only, so tests running on other threads do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            animator.SetBool("Start", true);
            stage.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 300 frames are 5 loops of the 1 second clip, with 3 events each; the warm-up's calls
        // count too, which leaves room. Without this check, a clip that never played would pass by
        // allocating nothing.
        Assert.True(stage.Model.GetComponent<Counter>()!.Calls >= 3 * 5);
    }

    /// <summary>
    /// Counts calls where EventLog would add them to a list, whose growth would itself allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Calls { get; private set; }

        public void Alert(string message) => Calls += message.Length > 0 ? 1 : 0;

        public void Tick() => Calls++;
    }

    private sealed class Gauge : Component
    {
        public float Level = -1f;
    }
}
