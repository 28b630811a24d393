using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.audio;
using Folio.lessons.models;
using static Folio.lessons.models.FertilisationModel;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Fertilisation in five stages": one looping clip that halts at the end of each stage.
/// Play shows the digit of the stage it plays next; each press plays that stage with its own narration
/// (the stage voice, one of the sound manager's effects, with its captions), and a hand points at Play
/// while the clip waits.
/// </summary>
internal static class FertilisationLesson
{
    /// <summary>The clip's length: it wraps from the end of stage 5 to the start of stage 1.</summary>
    public const float Length = 52f;

    /// <summary>Where each stage ends in the clip (each starts where the one before ends).</summary>
    public static readonly float[] StageEnds = [8f, 19f, 31f, 41f, 52f];

    /// <summary>The stage narrations, in the order of the controller's clips: stages 1 to 5, then stage 1 again.</summary>
    public static readonly string[] StageClips = ["fertilisation_clip0", "fertilisation_clip1", "fertilisation_clip2", "fertilisation_clip3", "fertilisation_clip4", "fertilisation_clip5"];

        /// <summary>The play button's pictures, with the digit of the stage it plays next.</summary>
    private static readonly string[] StagePictures = ["play_stage_1", "play_stage_2", "play_stage_3", "play_stage_4", "play_stage_5"];

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "fertilisation",
        Title = "Fertilisation in five stages",
        Book = Books.LifeSciences,
        RootName = "Fertilisation",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(-0.3f, 0, -2.7f),
        CameraTarget = new(-0.3f, 0, 0),
        Model = FertilisationModel.Build,
        Loops = ["fluid"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var root = kit.Model;
        var animator = kit.Animate(root, Controller());
        var voice = StageVoice(kit);
        var clips = new List<AudioClip?>();
        foreach (var name in StageClips)
        {
            var clip = kit.Content.Load<AudioClip>($"audio/narration/{name}.ogg");
            kit.Ui.Captions.Add(clip, kit.Content.Load<CueSheet>(LessonRecord.CuesPath(name)));
            clips.Add(clip);
        }
        voice.Clip = clips[0];
        kit.Ui.Captions.voice = voice;

        var play = kit.Ui.PlayImage;
        var stages = Array.ConvertAll(StagePictures, kit.Sprite);
        play.Sprite = stages[0];
        // The stage pictures carry their own ▶.
        kit.Ui.PlayIcon.SceneObject.SetActive(false);
        root.AddComponent(new fecondation
        {
            PauseAnimator = animator,
            button = play,
            one = stages[0],
            two = stages[1],
            three = stages[2],
            four = stages[3],
            five = stages[4],
            hand = kit.Part("HandHint"),
            sfx = voice,
            sfx_clips = clips,
        });
        kit.PlayCalls(root, nameof(fecondation), nameof(fecondation.StartAnimate));
        EffectPair(kit);
    }

    /// <summary>
    /// The stage voice leads the sound manager's effects, before the ambient loop: the play handler plays
    /// both, and the effect pair switches the narration on and off.
    /// </summary>
    private static AudioSource StageVoice(LessonKit kit)
    {
        var effects = kit.Sound.sfx ??= [];
        if (effects.Count > 0 && effects[0] is { } ambient)
        {
            ambient.SceneObject.Name = "Ambient";
        }
        var obj = new SceneObject("StageVoice");
        obj.Transform.SetParent(kit.Sounds.Transform, worldPositionStays: false);
        var voice = obj.AddComponent(new AudioSource { PlayOnAwake = false, Channel = AudioChannel.Voice });
        effects.Insert(0, voice);
        return voice;
    }

    private static void EffectPair(LessonKit kit)
    {
        kit.Sounds.AddComponent(new FertilisationSound { sound = kit.Sound, effectsOnButton = kit.Ui.PlayEffect, effectsOffButton = kit.Ui.MuteEffect });
        kit.Ui.PlayEffect.OnClick.Persistent.Add(new PersistentListener(kit.Sounds, nameof(FertilisationSound), nameof(FertilisationSound.EffectsOn)));
        kit.Ui.Play.OnClick.Persistent.Add(new PersistentListener(kit.Sounds, nameof(FertilisationSound), nameof(FertilisationSound.ShowPair)));
    }

    /// <summary>Idle → Run when "Start" is set; Run plays the looping clip of the five stages.</summary>
    public static AnimatorController Controller() =>
        new AnimatorControllerBuilder("PauseAnimator")
            .Bool("Start")
            .State("Idle")
            .State("Run", Stages())
            .Transition("Idle", "Run", When.True("Start"))
            .Build();

    public static AnimationClip Stages()
    {
        var clip = new AnimationClipBuilder("Stages", Length, WrapMode.Loop);
        var hand = new List<Key<bool>> { Key.At(0f, true) };
        var start = 0f;
        foreach (var end in StageEnds)
        {
            // Hidden while the stage plays, shown again just before its pause, so the paused pose agrees with the controller showing it.
            hand.Add(Key.At(start + 0.05f, false));
            hand.Add(Key.At(end - 0.1f, true));
            clip.Event(end - 0.05f, "Alert", "pause");
            start = end;
        }
        clip.Active("HandHint", [.. hand]);
        Swimming(clip);
        Entry(clip);
        Fusion(clip);
        Divisions(clip);
        Settling(clip);
        return clip.Build();
    }

    /// <summary>Stages 1 and 2: the sperm swim in on sine paths and gather; one gets in, the others bounce off and drift away.</summary>
    private static void Swimming(AnimationClipBuilder clip)
    {
        for (var i = 0; i < SpermCount; i++)
        {
            var index = i;
            var path = $"SpermCells/Sperm{i + 1}";
            var from = SpermStart(i);
            var at = SpermGather(i);
            var across = Vector3.Normalize(Vector3.Cross(at - from, Vector3.UnitZ));
            var phase = i * 1.7f;
            Vector3 Swim(float t)
            {
                var u = StageKeys.Ease(t, 0f, 7.5f);
                return Vector3.Lerp(from, at, u) + (across * 0.07f * MathF.Sin((t * 5f) + phase) * (1f - u));
            }
            Func<float, Vector3> where;
            float until;
            if (i == 0)
            {
                // Through the outer layer in stage 2, to the egg's nucleus in stage 3.
                var inside = at * 0.62f;
                var nucleus = new Vector3(-0.17f, 0, 0);
                where = t => t <= 8f ? Swim(t) : t <= 19f ? Vector3.Lerp(at, inside, StageKeys.Ease(t, 8.5f, 11.5f)) : Vector3.Lerp(inside, nucleus, StageKeys.Ease(t, 19.5f, 26.5f));
                until = 27f;
                clip.Active($"{path}/Tail", Key.At(0f, true), Key.At(12f, false));
            }
            else
            {
                var away = at + (Vector3.Normalize(at) * 2.2f) + new Vector3(0, (Noise.Hash(index, 5, 7) - 0.5f) * 0.8f, 0);
                where = t => t <= 8f ? Swim(t) : Vector3.Lerp(at, away, StageKeys.Ease(t, 11.5f, 18.5f));
                until = 18.9f;
            }
            Follow(clip, path, until, where);
            clip.Active(path, Key.At(0f, true), Key.At(until, false));
            Wag(clip, $"{path}/Tail", phase, until);
        }
    }

    /// <summary>Stage 2: the outer layer flashes as the sperm gets in, and thickens so no other can.</summary>
    private static void Entry(AnimationClipBuilder clip)
    {
        clip.Active("LayerFlash", Key.At(0f, false), Key.At(11.5f, true), Key.At(13.5f, false));
        clip.Float("LayerFlash:StageFade.Opacity", Key.At(11.5f, 1f, KeyInterpolation.Smooth), Key.At(13.5f, 0f));
        // Thickened in stage 2, then shed as the ball of cells leaves it in stage 5.
        var layer = new[] { Key.At(11.5f, Vector3.One, KeyInterpolation.Smooth), Key.At(13f, new Vector3(1.06f)), Key.At(41.5f, new Vector3(1.06f), KeyInterpolation.Smooth), Key.At(43f, new Vector3(1.4f)) };
        clip.Scale("OuterLayer", layer).Scale("OuterLayerCells", layer);
        clip.Active("OuterLayer", Key.At(0f, true), Key.At(43f, false));
        clip.Active("OuterLayerCells", Key.At(0f, true), Key.At(43f, false));
    }

    /// <summary>Stage 3: the two nuclei meet and merge into the zygote's one.</summary>
    private static void Fusion(AnimationClipBuilder clip)
    {
        clip.Position("EggNucleus", Key.At(24f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(26.5f, new Vector3(0.05f, 0, 0)));
        clip.Active("EggNucleus", Key.At(0f, true), Key.At(27f, false));
        clip.Active("Zygote", Key.At(0f, false), Key.At(27f, true), Key.At(33f, false));
        clip.Scale("Zygote", Key.At(27f, Vector3.One, KeyInterpolation.Smooth), Key.At(30f, new Vector3(0.5f, 1.15f, 1.15f)));
    }

    /// <summary>Stage 4: the zygote divides into 2 cells at 33 s, 4 at 36 s and 8 at 39 s.</summary>
    private static void Divisions(AnimationClipBuilder clip)
    {
        clip.Scale("EggCell", Key.At(31.5f, Vector3.One, KeyInterpolation.Smooth), Key.At(33f, new Vector3(1.06f, 0.94f, 1f)));
        clip.Active("EggCell", Key.At(0f, true), Key.At(33f, false));
        foreach (var (name, from, to) in new[] { ("Embryo2", 33f, 36f), ("Embryo4", 36f, 39f), ("Embryo8", 39f, 42f) })
        {
            clip.Active(name, Key.At(0f, false), Key.At(from, true), Key.At(to, false));
            clip.Scale(name, Key.At(from, new Vector3(0.85f), KeyInterpolation.Smooth), Key.At(from + 0.8f, Vector3.One));
        }
    }

    /// <summary>Stage 5: the lining slides into view and the ball of cells drifts down to settle in it at 50 s.</summary>
    private static void Settling(AnimationClipBuilder clip)
    {
        clip.Active("WombLining", Key.At(0f, false), Key.At(41f, true));
        clip.Position("WombLining", Key.At(41f, LiningBelow, KeyInterpolation.Smooth), Key.At(45f, LiningAt));
        clip.Active("BallOfCells", Key.At(0f, false), Key.At(42f, true));
        clip.Position("BallOfCells", Key.At(44f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(50f, Settled));
        clip.Scale("BallOfCells", Key.At(42f, new Vector3(0.9f), KeyInterpolation.Smooth), Key.At(43f, Vector3.One));
    }

    /// <summary>A sperm along <paramref name="where"/> until <paramref name="until"/>, its head turned the way it moves.</summary>
    private static void Follow(AnimationClipBuilder clip, string path, float until, Func<float, Vector3> where)
    {
        var positions = new List<Key<Vector3>>();
        var turns = new List<Key<Vector3>>();
        var samples = (int)MathF.Ceiling(until / StageKeys.Sample);
        var heading = Heading(where(StageKeys.Sample) - where(0f));
        for (var n = 0; n <= samples; n++)
        {
            var t = MathF.Min(n * StageKeys.Sample, until);
            var step = where(t + 0.05f) - where(t);
            if (step.LengthSquared() > 1e-8f)
            {
                var next = Heading(step);
                // Kept within half a turn of the last heading, so the keys turn the short way.
                next.Y = heading.Y + (((next.Y - heading.Y + 540f) % 360f) - 180f);
                heading = next;
            }
            positions.Add(Key.At(t, where(t)));
            turns.Add(Key.At(t, heading));
        }
        clip.Position(path, [.. positions]).Euler(path, [.. turns]);
    }

    /// <summary>The tail beating from side to side, four times a second, while the sperm swims.</summary>
    private static void Wag(AnimationClipBuilder clip, string path, float phase, float until)
    {
        var keys = new List<Key<Vector3>>();
        var side = phase % 2f < 1f ? 1f : -1f;
        for (var t = 0f; t < until; t += 0.125f)
        {
            keys.Add(Key.At(t, new Vector3(0, side * 14f, 0), KeyInterpolation.Smooth));
            side = -side;
        }
        keys.Add(Key.At(until, Vector3.Zero));
        clip.Euler(path, [.. keys]);
    }
}
