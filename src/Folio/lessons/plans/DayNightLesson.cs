using System.Numerics;
using Folio.Platform.Animation;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Day and night": Play spins the Earth west to east, one turn in 24 s (an hour a second),
/// with the small disc of the view from above the North Pole turning the same way; the same button
/// pauses and carries on. The shaders light the half of each that faces the Sun.
/// </summary>
internal static class DayNightLesson
{
    public const float DaySeconds = 24f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "day_and_night",
        Title = "Day and night",
        Book = Books.EarthSky,
        RootName = "DayNight",
        Camera = CameraStyle.Fixed,
        CameraPosition = DayNightModel.CameraPosition,
        CameraTarget = DayNightModel.CameraTarget,
        Model = DayNightModel.Build,
        Narration = "day_and_night",
        Loops = ["space_pad"],
        PlayPauses = true,
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var earth = kit.Part("EarthTilt/Earth");
        kit.Part("EarthTilt/Earth/Globe").AddComponent(new nightCycle { earth = earth.Transform });
        var disc = kit.Part("PoleDiscMount/PoleDisc");
        disc.AddComponent(new nightCycle_va { earth = disc.Transform });

        // The one button pauses; without this a press would start only the effects, never the narration.
        kit.Sound.quarvo = true;
        var root = kit.Model;
        var animator = kit.Animate(root, Controller());
        root.AddComponent(new PlayPause { PauseAnimator = animator, button = kit.Ui.PlayImage });
        kit.PlayCalls(root, nameof(PlayPause), nameof(PlayPause.StartAnimate));
    }

    /// <summary>Still → Spin (24 s, looping) when "Start": the Earth's y from 0 to −360, the pole disc's z from 0 to 360.</summary>
    public static AnimatorController Controller()
    {
        var spin = new AnimationClipBuilder("Spin", DaySeconds, WrapMode.Loop)
            .Euler("EarthTilt/Earth", Key.At(0f, Vector3.Zero), Key.At(DaySeconds, new Vector3(0, -360, 0)))
            .Euler("PoleDiscMount/PoleDisc", Key.At(0f, Vector3.Zero), Key.At(DaySeconds, new Vector3(0, 0, 360)))
            .Build();
        return new AnimatorControllerBuilder("DayNight")
            .Bool("Start")
            .State("Still")
            .State("Spin", spin)
            .Transition("Still", "Spin", When.True("Start"))
            .Build();
    }
}
