using System.Numerics;
using Folio.Platform.Animation;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Digestion in the stomach": Play runs the 37 s digestion once: the swallowed food slides
/// down the oesophagus, the walls squeeze, gastric juice turns the food into a thick liquid and the ring of
/// muscle at the exit lets it on into the small intestine in portions.
/// </summary>
internal static class StomachLesson
{
    private const int FoodPieces = 6;

    private static readonly Vector3 BolusStart = new(0.28f, 1.2f, 0.02f);
    private static readonly Vector3 RingShut = Vector3.One;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "stomach",
        Title = "Digestion in the stomach",
        Book = Books.LifeSciences,
        RootName = "Stomach",
        Camera = CameraStyle.Fly,
        CameraPosition = new(0, 0, -3.2f),
        CameraTarget = new(0.15f, 0.2f, 0),
        Model = StomachModel.Build,
        Narration = "stomach",
        Loops = ["gurgle"],
        Sounds = ["swallow"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var stomach = kit.Model;
        var animator = kit.Animate(stomach, Controller());
        stomach.AddComponent(new stomachPLay { Stomach_Animator = animator, button = kit.Ui.PlayImage });
        kit.ClipSounds(stomach, "swallow");
        kit.PlayCalls(stomach, nameof(stomachPLay), nameof(stomachPLay.StartAnimate));
    }

    /// <summary>Idle (the food waiting at the top) → Digest (37 s) → Done, which holds the end, when "Start".</summary>
    public static AnimatorController Controller()
    {
        var rest = new AnimationClipBuilder("Rest", 1f)
            .Position("Food/Bolus", Key.At(0f, BolusStart))
            .Active("Food/Bolus", Key.At(0f, true))
            .Active("Chyme", Key.At(0f, false))
            .Active("GastricJuice", Key.At(0f, false));
        for (var i = 1; i <= FoodPieces; i++)
        {
            rest.Active($"Food/FoodPiece{i}", Key.At(0f, false));
        }
        for (var i = 1; i <= 3; i++)
        {
            rest.Active($"SqueezeRing{i}", Key.At(0f, false));
        }
        return new AnimatorControllerBuilder("Stomach")
            .Bool("Start")
            .State("Idle", rest.Build())
            .State("Digest", Digest())
            .State("Done")
            .Transition("Idle", "Digest", When.True("Start"))
            .ExitTransition("Digest", "Done")
            .Build();
    }

    private static AnimationClip Digest()
    {
        var opened = new Vector3(1.6f, 1f, 1.6f);
        var clip = new AnimationClipBuilder("Digest", 37f)
            // 0.5–6 the swallowed food slides down the oesophagus; the entry ring lets it in at 5–6.5.
            .Position("Food/Bolus", Key.At(0.5f, BolusStart, KeyInterpolation.Smooth), Key.At(5f, new Vector3(0.18f, 0.58f, 0.01f)), Key.At(6.5f, new Vector3(0f, -0.05f, 0.18f)))
            .Active("Food/Bolus", Key.At(0f, true), Key.At(6.5f, false))
            .Scale("EntryRing", Key.At(5f, RingShut, KeyInterpolation.Smooth), Key.At(5.6f, opened), Key.At(6f, opened, KeyInterpolation.Smooth), Key.At(6.5f, RingShut))
            // 11–15 three squeeze waves travel down the wall.
            .Wave(1, 11f).Wave(2, 12.2f).Wave(3, 13.4f)
            // 15–25 the lining lets out gastric juice; the food breaks down into the thick liquid.
            .Active("GastricJuice", Key.At(0f, false), Key.At(15f, true), Key.At(29f, false))
            .Active("Chyme", Key.At(0f, false), Key.At(15f, true))
            .Scale("Chyme", Key.At(15f, new Vector3(0.2f)), Key.At(25f, Vector3.One), Key.At(31f, Vector3.One, KeyInterpolation.Step), Key.At(32f, new Vector3(0.8f), KeyInterpolation.Step), Key.At(33.2f, new Vector3(0.6f), KeyInterpolation.Step), Key.At(34.4f, new Vector3(0.4f)))
            .Position("Chyme", Key.At(30f, StomachModel.ChymeCentre, KeyInterpolation.Smooth), Key.At(35f, StomachModel.ChymeCentre + new Vector3(0.2f, -0.02f, 0)))
            // 30–35 the exit ring opens and lets the liquid on in portions.
            .Scale("ExitRing", Key.At(30f, RingShut, KeyInterpolation.Smooth), Key.At(31f, opened), Key.At(34.5f, opened, KeyInterpolation.Smooth), Key.At(35.5f, RingShut))
            .Event(0f, "Alert", "Started")
            .Event(0.5f, "PlaySound", "swallow")
            .Event(36.95f, "Alert", "Ended");
        for (var i = 1; i <= FoodPieces; i++)
        {
            // The pieces land one after another, then shrink as the juice works on them.
            var landed = 6.5f + (i * 0.5f);
            clip.Active($"Food/FoodPiece{i}", Key.At(0f, false), Key.At(6.5f + ((i - 1) * 0.5f), true), Key.At(25f, false))
                .Scale($"Food/FoodPiece{i}", Key.At(landed - 0.5f, new Vector3(0.3f)), Key.At(landed, Vector3.One), Key.At(15f, Vector3.One), Key.At(24.5f, new Vector3(0.15f)));
        }
        return clip.Build();
    }

    /// <summary>A squeeze ring showing from <paramref name="from"/> for 1.6 s, swelling a little and easing back (its mesh sits off its object's origin, so only a little).</summary>
    private static AnimationClipBuilder Wave(this AnimationClipBuilder clip, int ring, float from) => clip
        .Active($"SqueezeRing{ring}", Key.At(0f, false), Key.At(from, true), Key.At(from + 1.6f, false))
        .Scale($"SqueezeRing{ring}", Key.At(from, new Vector3(0.98f), KeyInterpolation.Smooth), Key.At(from + 0.8f, new Vector3(1.02f), KeyInterpolation.Smooth), Key.At(from + 1.6f, Vector3.One));
}
