/*
 * Measures the time and allocations of advancing 1,000 tweens by a sixtieth of a second. Setup
 * gives each tween its own object and deals out five kinds by index, all set to ping-pong or
 * restart so the load does not run out as invocations add up. The benchmark calls Advance on the
 * tween system alone, leaving the rest of the host's frame out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Tweening;

namespace Folio.Bench.Tweening;

/// <summary>One frame of 1,000 running tweens: looping moves, scales, spins, fades and value tweens with handlers.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBench
{
    private const int TweenCount = 1000;
    private HeadlessHost host = null!;
    private IFrameSystem tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new CodeSceneSource());
        var scene = host.Scenes.CreateScene("Bench");
        var runner = host.Engine.Tweens;
        var sum = 0f;
        for (var i = 0; i < TweenCount; i++)
        {
            var t = scene.CreateObject($"O{i}").Transform;
            // Durations run from 0.5 to 2 seconds in quarter steps; index 9 gives 0.5 + 2 * 0.25 =
            // 1. As 7 and 5 share no factor, every kind meets every duration.
            var seconds = 0.5f + i % 7 * 0.25f;
            _ = (i % 5) switch
            {
                0 => runner.MoveY(t, 30f, seconds).Ease(Ease.OutElastic).PingPong(),
                1 => runner.ScaleXY(t, new Vector2(1.5f, 1.5f), seconds).Ease(Ease.InOutCubic).PingPong(),
                2 => runner.RotateAround(t, Vector3.UnitZ, -360f, seconds).Restart(),
                3 => runner.Move(t, new Vector3(1, 2, 3), seconds).Ease(Ease.OutBounce).Restart().OnUpdate(p => sum += p),
                _ => runner.Value(t, 0f, 1f, seconds, v => sum += v).Ease(Ease.Smooth).PingPong(),
            };
        }
        tweens = runner;
        // Let every tween read its start value before measuring.
        host.Step();
    }

    [Benchmark]
    public void AdvanceOneFrame() => tweens.Advance(1f / 60);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
