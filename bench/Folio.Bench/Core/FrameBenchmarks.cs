/*
 * Measures one step of a headless engine over 900 Spinner objects, which move in their per-frame
 * update, and 100 Pulser objects, which change scale from a routine. Setup builds, loads and steps
 * the scene, so the timed method holds only the step, and scene state carries on from one timed
 * call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.Bench.Core;

/// <summary>One frame of a 1,000-object scene, each object with a component that moves it every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Transform.LocalPosition += new Vector3(0, Engine.Clock.DeltaTime, 0);
    }

    private sealed class Pulser : Component
    {
        protected internal override void OnStart() => StartRoutine(Pulse());

        /// <summary>
        /// Never ends by itself: it holds scale 1.1 for a quarter of a second, scale 1 until the
        /// next frame, then starts again.
        /// </summary>
        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                Transform.LocalScale = Vector3.One * 1.1f;
                yield return Wait.Seconds(0.25);
                Transform.LocalScale = Vector3.One;
                yield return Wait.NextFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var source = new CodeSceneSource().Add("bench", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = scene.CreateObject($"object{i}");
                // Objects 0, 10, … 990 pulse.
                if (i % 10 == 0)
                {
                    o.AddComponent<Pulser>();
                }
                else
                {
                    o.AddComponent<Spinner>();
                }
            }
        });
        host = new HeadlessHost(source, log: new Log());
        host.Scenes.LoadScene("bench");
        // Keeps first-frame work, such as starting the routines, out of the timing.
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
