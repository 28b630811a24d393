using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "A dam makes electricity": the first press opens the gates, water runs down the pipe, the
/// turbine and generator spin up, pulses run along the power lines and the homes light; the next press
/// closes the gates and everything runs down to rest. A press while the gates move is refused.
/// </summary>
internal static class WaterDamLesson
{
    /// <summary>How far the gates rise out of the pipe's mouth.</summary>
    private const float GateLift = 0.4f;

    /// <summary>Penstock water and foam while the gates are open.</summary>
    private const float WaterRate = 18f;
    private const float FoamRate = 30f;
    private const float PulseRate = 3f;

    private static readonly string[] Spinning = ["Powerhouse/Turbine", "Powerhouse/GeneratorRotor"];

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "water_dam",
        Title = "A dam makes electricity",
        Book = Books.PhysicsChemistry,
        RootName = "WaterDam",
        Camera = CameraStyle.Fly,
        CameraPosition = new(-4.1f, 2.9f, -3.2f),
        CameraTarget = new(-0.8f, 0.3f, -0.45f),
        Model = WaterDamModel.Build,
        Narration = "water_dam",
        Loops = ["gen_hum"],
        Sounds = ["water_rush", "gate_close"],
        Teach = Teach,
    };

    /// <summary>The homes' windows, lit one after another.</summary>
    public static IEnumerable<string> Windows()
    {
        for (var i = 1; i <= 5; i++)
        {
            yield return $"Town/House{i}/Windows";
        }
    }

    private static void Teach(LessonKit kit)
    {
        var dam = kit.Model;
        var animator = kit.Animate(dam, Controller());
        foreach (var path in Spinning)
        {
            kit.Part(path).AddComponent(new TurnRate { Driver = animator });
        }
        foreach (var path in Windows())
        {
            kit.Part(path).AddComponent(new GlowLevel());
        }
        var water = kit.Source("water_rush", loop: false, volume: 0.3f);
        water.SceneObject.Name = "DamWater";
        dam.AddComponent(new WaterDam
        {
            Stomach_Animator = animator,
            button = kit.Ui.PlayImage,
            audioSource = water,
            open_loop = water.Clip,
            close = kit.Content.Load<AudioClip>(LessonRecord.EffectPath("gate_close")),
            VoixOff = kit.Voice,
        });
        kit.PlayCalls(dam, nameof(WaterDam), nameof(WaterDam.StartAnimate));
        // Leaving the lesson silences the narration before the scene goes.
        kit.Ui.Home.OnClick.Persistent.Insert(0, new PersistentListener(dam, nameof(WaterDam), nameof(WaterDam.StopVoice)));
    }

    /// <summary>
    /// Closed → Opening (12 s) → Running (1 s loop) → Closing (8 s) → Closed, on the bool "Start".
    /// </summary>
    public static AnimatorController Controller()
    {
        var opening = new AnimationClipBuilder("Opening", 12f);
        foreach (var (gate, shut) in WaterDamModel.Gates)
        {
            opening.Position(gate, GateKeys(shut, 0f, 3f, up: true));
        }
        opening.Float("PenstockWater:ParticleSystem.RateOverTime", Key.At(2f, 0f, KeyInterpolation.Step), Key.At(2.05f, WaterRate))
            .Float("Foam:ParticleSystem.RateOverTime", Key.At(0f, 0f), Key.At(4f, 0f), Key.At(5f, FoamRate))
            .Float("Pulses:ParticleSystem.RateOverTime", Key.At(8f, 0f, KeyInterpolation.Step), Key.At(8.05f, PulseRate));
        foreach (var part in Spinning)
        {
            opening.Float($"{part}:TurnRate.TurnsPerSecond", Key.At(4f, 0f, KeyInterpolation.Smooth), Key.At(8f, 1f));
        }
        var w = 0;
        foreach (var window in Windows())
        {
            var from = 9f + (w++ * 0.5f);
            opening.Float($"{window}:GlowLevel.Level", Key.At(from, 0f), Key.At(from + 1f, 1f));
        }
        var open = opening.Event(0f, "Alert", "Started").Event(11.95f, "Alert", "Ended").Build();

        var running = new AnimationClipBuilder("Running", 1f, WrapMode.Loop);
        foreach (var part in Spinning)
        {
            running.Float($"{part}:TurnRate.TurnsPerSecond", Key.At(0f, 1f));
        }

        var closing = new AnimationClipBuilder("Closing", 8f);
        foreach (var (gate, shut) in WaterDamModel.Gates)
        {
            closing.Position(gate, GateKeys(shut, 0f, 3f, up: false));
        }
        closing.Float("PenstockWater:ParticleSystem.RateOverTime", Key.At(0f, WaterRate), Key.At(1f, WaterRate), Key.At(3f, 0f))
            .Float("Foam:ParticleSystem.RateOverTime", Key.At(0f, FoamRate), Key.At(3f, FoamRate), Key.At(5f, 0f))
            .Float("Pulses:ParticleSystem.RateOverTime", Key.At(0f, PulseRate, KeyInterpolation.Step), Key.At(3f, 0f));
        foreach (var part in Spinning)
        {
            closing.Float($"{part}:TurnRate.TurnsPerSecond", Key.At(0f, 1f), Key.At(2f, 1f, KeyInterpolation.Smooth), Key.At(7f, 0f));
        }
        foreach (var window in Windows())
        {
            closing.Float($"{window}:GlowLevel.Level", Key.At(4f, 1f), Key.At(6f, 0f));
        }
        var close = closing.Event(0f, "Alert", "Started").Event(0.05f, "Close").Event(7.95f, "Alert", "Ended").Build();

        return new AnimatorControllerBuilder("WaterDam")
            .Bool("Start")
            .State("Closed")
            .State("Opening", open)
            .State("Running", running.Build())
            .State("Closing", close)
            .Transition("Closed", "Opening", When.True("Start"))
            .ExitTransition("Opening", "Running")
            .Transition("Running", "Closing", When.False("Start"))
            .ExitTransition("Closing", "Closed")
            .Build();
    }

    /// <summary>A gate's rise (or drop) between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    private static Key<Vector3>[] GateKeys(Vector3 shut, float from, float to, bool up)
    {
        var raised = shut + new Vector3(0, GateLift, 0);
        return [Key.At(from, up ? shut : raised, KeyInterpolation.Smooth), Key.At(to, up ? raised : shut)];
    }
}
