/*
 * Checks that the order of systems within a frame comes from the schedule and not from the order
 * in which code first touches them. One test asks for the engine's systems in a scrambled order
 * and reads each phase back from the schedule. The other shows why this matters: a tween and an
 * animation clip write the same scale, and the later writer in the frame must win in both set-ups.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.Tweening;

namespace Folio.Tests.Core;

/// <summary>The frame's systems run in one declared order, whatever first asked for them.</summary>
public class FrameScheduleTests
{
    /// <summary>
    /// Does no work; only its type and identity matter, to find the application's place in the
    /// schedule.
    /// </summary>
    private sealed class AppSystem : IFrameSystem
    {
        public void Advance(float deltaTime)
        {
        }
    }

    [Fact]
    public void Each_phase_runs_the_engine_systems_in_their_declared_order_then_the_applications()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var engine = host.Engine;
        // Added before any engine system is asked for, yet expected last in its phase below.
        var app = engine.AddSystem(new AppSystem(), FramePhase.Animate);
        // Asked for in the opposite order to the schedule's.
        _ = engine.Particles;
        _ = engine.Animators;
        _ = engine.Tweens;
        _ = engine.Interface;
        _ = engine.Tracking;
        _ = engine.Audio;

        var input = engine.Schedule.InOrder(FramePhase.Input);
        // Only the first two entries are checked by type; that pointer events belong to this phase
        // is checked through FrameSchedule.Phase at the end.
        Assert.Equal(3, input.Count);
        Assert.IsType<AudioSystem>(input[0]);
        Assert.IsType<TrackingService>(input[1]);
        // The whole list is compared, so a system added to this phase must be added here too.
        // Tweens come before animators, which the clip test below relies on.
        Assert.Equal([typeof(TweenRunner), typeof(AnimatorSystem), typeof(ParticleSimulation), typeof(AppSystem)], engine.Schedule.InOrder(FramePhase.Animate).ConvertAll(s => s.GetType()));
        Assert.Same(app, engine.Schedule.InOrder(FramePhase.Animate)[^1]);
        Assert.Single(engine.Schedule.InOrder(FramePhase.PreRender));
        Assert.Equal(FramePhase.Input, FrameSchedule.Phase(EngineSystem.PointerEvents));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_keying_a_scale_wins_over_a_tween_of_it_whichever_was_used_first(bool animatorFirst)
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { }));
        var scene = host.Scenes.LoadScene("s")!;
        var target = scene.CreateObject("button");
        // Both keys hold 2 and the clip loops, so it writes exactly 2 at whatever time it is
        // sampled and the final comparison needs no tolerance.
        var clip = new AnimationClipBuilder("hold", 1f, WrapMode.Loop).Scale("", Key.At(0f, new Vector3(2)), Key.At(1f, new Vector3(2))).Build();
        var controller = new AnimatorControllerBuilder("c").State("Hold", clip).Build();
        // The step between the two set-ups lets the first one run for a frame before the second
        // exists, so first use really differs between the cases.
        if (animatorFirst)
        {
            target.AddComponent(new Animator { Controller = controller });
            host.Step();
            host.Engine.Tweens.Scale(target.Transform, new Vector3(5), 0.1f).Ease(Ease.Linear);
        }
        else
        {
            host.Engine.Tweens.Scale(target.Transform, new Vector3(5), 0.1f).Ease(Ease.Linear);
            host.Step();
            target.AddComponent(new Animator { Controller = controller });
        }
        host.Step(3);
        // The tween pulls towards 5 in the same frames, but the animators run after it and
        // overwrite its value before the frame ends.
        Assert.Equal(new Vector3(2), target.Transform.LocalScale);
    }
}
