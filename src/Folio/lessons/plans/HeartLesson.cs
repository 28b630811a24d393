using System.Numerics;
using Folio.Platform.Animation;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "The heart: a double pump": the first press opens the front wall while the heart beats,
/// later presses close and reopen it; the button spins while the wall moves.
/// </summary>
internal static class HeartLesson
{
    /// <summary>One beat: 75 a minute.</summary>
    private const float BeatSeconds = 0.8f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "heart",
        Title = "The heart: a double pump",
        Book = Books.LifeSciences,
        RootName = "Heart",
        Camera = CameraStyle.Fly,
        CameraPosition = new(0, 0.2f, -3.5f),
        CameraTarget = new(0, 0.1f, 0),
        Model = HeartModel.Build,
        Narration = "heart",
        Loops = ["heartbeat"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var heart = kit.Model;
        var animator = kit.Animate(heart, Controller());

        // The heart's play pictures carry their own glyph: a heart to press, a beating heart while it runs.
        var normal = kit.Sprite("play_heart");
        kit.Ui.PlayImage.Sprite = normal;
        kit.Ui.PlayIcon.SceneObject.SetActive(false);
        heart.AddComponent(new Animate_Cardio
        {
            Cardio_Animator = animator,
            button = kit.Ui.PlayImage,
            normal = normal,
            playing = kit.Sprite("playing_heart"),
        });
        kit.PlayCalls(heart, nameof(Animate_Cardio), nameof(Animate_Cardio.Animate));
    }

    /// <summary>
    /// Idle → Open (16 s: beats, the front wall swings 110° open, the oxygen-poor blood flows from 7 s and
    /// the oxygen-rich from 10 s) → OpenHold (beating, flowing) → Close (4 s, the flow stops at 3.5 s) →
    /// ClosedHold → Reopen (4 s, the flow starts at 1 s) → OpenHold, on "Start" and "Reverse".
    /// </summary>
    public static AnimatorController Controller()
    {
        var closed = Vector3.Zero;
        var open = new Vector3(0, 110, 0);
        var openClip = Beating(new AnimationClipBuilder("Open", 16f), 0, 16)
            .Euler("FrontWall", Key.At(4f, closed), Key.At(7f, open, KeyInterpolation.Smooth))
            .Active("BloodPoor", Key.At(0f, false), Key.At(7f, true))
            .Active("BloodRich", Key.At(0f, false), Key.At(10f, true))
            .Event(0f, "Alert", "Started")
            .Event(15.95f, "Alert", "Ended")
            .Build();
        var close = Beating(new AnimationClipBuilder("Close", 4f), 0, 4)
            .Euler("FrontWall", Key.At(0f, open, KeyInterpolation.Smooth), Key.At(3.5f, closed))
            .Flow(Key.At(0f, true), Key.At(3.5f, false))
            .Event(0f, "Alert", "Started")
            .Event(3.95f, "Alert", "Ended")
            .Build();
        var reopen = Beating(new AnimationClipBuilder("Reopen", 4f), 0, 4)
            .Euler("FrontWall", Key.At(0f, closed, KeyInterpolation.Smooth), Key.At(3.5f, open))
            .Flow(Key.At(0f, false), Key.At(1f, true))
            .Event(0f, "Alert", "Started")
            .Event(3.95f, "Alert", "Ended")
            .Build();
        var openHold = Beating(new AnimationClipBuilder("OpenHold", BeatSeconds * 5, WrapMode.Loop), 0, BeatSeconds * 5)
            .Euler("FrontWall", Key.At(0f, open))
            .Flow(Key.At(0f, true))
            .Build();
        var closedHold = Beating(new AnimationClipBuilder("ClosedHold", BeatSeconds * 5, WrapMode.Loop), 0, BeatSeconds * 5)
            .Euler("FrontWall", Key.At(0f, closed))
            .Flow(Key.At(0f, false))
            .Build();
        return new AnimatorControllerBuilder("Heart")
            .Bool("Start").Bool("Reverse")
            .State("Idle")
            .State("Open", openClip)
            .State("OpenHold", openHold)
            .State("Close", close)
            .State("ClosedHold", closedHold)
            .State("Reopen", reopen)
            .Transition("Idle", "Open", When.True("Start"))
            .ExitTransition("Open", "OpenHold")
            .Transition("OpenHold", "Close", When.True("Reverse"))
            .ExitTransition("Close", "ClosedHold")
            .Transition("ClosedHold", "Reopen", When.False("Reverse"))
            .ExitTransition("Reopen", "OpenHold")
            .Build();
    }

    /// <summary>Both streams of blood on or off together.</summary>
    private static AnimationClipBuilder Flow(this AnimationClipBuilder clip, params Key<bool>[] keys) =>
        clip.Active("BloodPoor", keys).Active("BloodRich", keys);

    /// <summary>Beats from <paramref name="from"/> to <paramref name="to"/>: the walls squeeze in each beat and relax.</summary>
    private static AnimationClipBuilder Beating(AnimationClipBuilder clip, float from, float to)
    {
        var keys = new List<Key<Vector3>>();
        for (var t = from; t + BeatSeconds <= to + 1e-4f; t += BeatSeconds)
        {
            keys.Add(Key.At(t, Vector3.One, KeyInterpolation.Smooth));
            keys.Add(Key.At(t + 0.15f, new Vector3(0.96f), KeyInterpolation.Smooth));
            keys.Add(Key.At(t + 0.45f, new Vector3(0.93f), KeyInterpolation.Smooth));
        }
        keys.Add(Key.At(Math.Min(to, keys[^1].Time + 0.3f), Vector3.One));
        var span = keys.ToArray();
        return clip.Scale("BackWall", span).Scale("FrontWall", span);
    }
}
