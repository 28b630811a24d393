/*
 * Measures one headless engine frame while 1 or 50 animators play the same looping clip. Setup
 * builds one controller shared by the models, sets each going and runs the scene past its start.
 * Frame then steps that same host, so animation state carries over from call to call until Cleanup
 * disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.Bench.Animation;

/// <summary>
/// One engine frame with playing animators, each writing six tracks (position, Euler, quaternion,
/// scale, active flag, a component field) and raising three events per one-second loop.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private HeadlessHost host = null!;

    [Params(1, 50)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new CodeSceneSource(), 1.0 / 60);
        var scene = host.Scenes.CreateScene("bench");
        // Paths start at the animated model: "" is the model itself, "Arm/Hand" its grandchild,
        // and "Gauge.Level" a component and field, so renaming any of these below breaks the
        // match.
        var clip = new AnimationClipBuilder("busy", 1f, WrapMode.Loop)
            .Position("Arm", Key.At(0f, Vector3.Zero), Key.At(0.5f, Vector3.One, KeyInterpolation.Smooth), Key.At(1f, Vector3.Zero))
            .Euler("Arm/Hand", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 360, 0)))
            .Rotation("Arm", Key.At(0f, Quaternion.Identity), Key.At(1f, Quaternion.CreateFromYawPitchRoll(1, 0, 0)))
            .Scale("", Key.At(0f, Vector3.One), Key.At(1f, new Vector3(2)))
            .Active("Arm/Hand", Key.At(0f, true), Key.At(0.5f, false), Key.At(0.75f, true))
            .Float("Arm/Hand:Gauge.Level", Key.At(0f, 0f), Key.At(1f, 1f))
            .Event(0f, "Alert", "Started")
            .Event(0.5f, "Tick")
            .Event(0.95f, "Alert", "Ended")
            .Build();
        var controller = new AnimatorControllerBuilder("busy").Bool("Start").State("Idle").State("Run", clip)
            .Transition("Idle", "Run", When.True("Start")).Build();
        for (var i = 0; i < Animators; i++)
        {
            var model = scene.CreateObject($"Model{i}");
            model.AddComponent<Listener>();
            var arm = new SceneObject("Arm");
            arm.Transform.SetParent(model.Transform, worldPositionStays: false);
            var hand = new SceneObject("Hand");
            hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
            hand.AddComponent<Gauge>();
            // Run, the state with the clip, is reached from Idle only while Start is true.
            model.AddComponent(new Animator { Controller = controller }).SetBool("Start", true);
        }
        // 120 steps of 1/60 s make two seconds, about two passes of the clip.
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Sixty calls cover one loop, so only a few of them raise an event.
    /// </summary>
    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Listener : Component
    {
        public int Calls;

        /// <summary>
        /// One loop adds 13 to Calls: 7 for "Started", 1 for Tick and 5 for "Ended".
        /// </summary>
        public void Alert(string message) => Calls += message.Length;

        public void Tick() => Calls++;
    }

    private sealed class Gauge : Component
    {
        public float Level = -1f;
    }
}
