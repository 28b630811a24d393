using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.lessons.models;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "How the eye sees": the eye starts facing the pupil; presses cycle in threes: see the light
/// (the eye turns side on, opens, the rays run from the tree to an upside-down image and signals run to
/// the brain), the iris (bright light shrinks the pupil, dim light widens it), and back to the start.
/// </summary>
internal static class EyeLesson
{
    private const float PupilBuilt = 0.09f;
    private const float PupilBright = 0.04f;
    private const float PupilDim = 0.13f;

    /// <summary>The eye's turn about y with its front towards the camera (the start), side on, and three-quarters.</summary>
    private static readonly Vector3 FrontView = new(0, 90, 0);
    private static readonly Vector3 SideView = Vector3.Zero;
    private static readonly Vector3 ThreeQuarterView = new(0, 45, 0);

    /// <summary>Where the top half goes to open the eye: up, and leaning away from the camera.</summary>
    private static readonly Vector3 TopLifted = new(0, 0.8f, 0);
    private static readonly Vector3 TopTilted = new(0, 0, 30);

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "eye",
        Title = "How the eye sees",
        Book = Books.LifeSciences,
        RootName = "Eye",
        Camera = CameraStyle.Fly,
        // Off the eye's side, on the side the lesson's key light comes from, a little above, and far enough
        // back that the tree, the opened eye and the brain fit one view.
        CameraPosition = new(4.6f, 0.9f, 0.3f),
        CameraTarget = new(0, 0.15f, 0.3f),
        Model = EyeModel.Build,
        Narration = "eye",
        Loops = ["birds"],
        Sounds = ["iris"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var eye = kit.Model;
        var animator = kit.Animate(eye, Controller());
        eye.AddComponent(new Animate_eye { BetterFly_Animator = animator, button = kit.Ui.PlayImage });
        kit.ClipSounds(eye, "iris");
        kit.PlayCalls(eye, nameof(Animate_eye), nameof(Animate_eye.Animate));
    }

    /// <summary>
    /// Idle (the start pose) → SeeLight (20 s) → SeeHold when "Start" → Iris (12 s) → IrisHold when "Start"
    /// is cleared → Return (5 s) → Idle when "return".
    /// </summary>
    public static AnimatorController Controller()
    {
        var rest = StartPose(new AnimationClipBuilder("Rest", 1f)).Build();
        var seeLight = new AnimationClipBuilder("SeeLight", 20f)
            .Euler("", Key.At(0f, FrontView, KeyInterpolation.Smooth), Key.At(3f, SideView))
            .Active("Tree", Key.At(0f, false), Key.At(1.5f, true))
            .Active("LampIcon", Key.At(0f, false), Key.At(3f, true))
            .Position("TopHalf", Key.At(3f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(5f, TopLifted))
            .Euler("TopHalf", Key.At(3f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(5f, TopTilted))
            .Ray("TopRay", 5f, 8.5f)
            .Ray("FootRay", 5.3f, 8.8f)
            .Active("RetinaImage", Key.At(0f, false), Key.At(10f, true))
            .Float("RetinaImage:MaterialTint.Alpha", Key.At(10f, 0f), Key.At(12f, 1f))
            .Active("Signals", Key.At(0f, false), Key.At(12f, true))
            .Event(0f, "Alert", "Started")
            .Event(19.95f, "Alert", "Ended")
            .Build();
        var seeHold = new AnimationClipBuilder("SeeHold", 1f, WrapMode.Loop).Euler("", Key.At(0f, SideView)).Build();
        var iris = new AnimationClipBuilder("Iris", 12f)
            .Euler("", Key.At(0f, SideView, KeyInterpolation.Smooth), Key.At(2f, ThreeQuarterView))
            .Scale("LampIcon", Key.At(2f, Vector3.One, KeyInterpolation.Smooth), Key.At(3f, new Vector3(1.5f)), Key.At(5.5f, new Vector3(1.5f), KeyInterpolation.Smooth), Key.At(6.5f, new Vector3(0.7f)))
            .Vector4("LampIcon:MaterialTint.Colour", Key.At(2f, Colour(YEL)), Key.At(3f, Colour(Light(YEL))), Key.At(5.5f, Colour(Light(YEL))), Key.At(6.5f, Colour(Dark(YEL))))
            .Active("LampIcon/Bright", Key.At(0f, false), Key.At(2f, true), Key.At(5.5f, false))
            .Active("LampIcon/Dim", Key.At(0f, false), Key.At(6f, true))
            .Scale("PupilRing", Key.At(2f, new Vector3(PupilBuilt), KeyInterpolation.Smooth), Key.At(5f, new Vector3(PupilBright)), Key.At(6f, new Vector3(PupilBright), KeyInterpolation.Smooth), Key.At(9f, new Vector3(PupilDim)))
            .Event(0f, "Alert", "Started")
            .Event(2f, "PlaySound", "iris")
            .Event(6f, "PlaySound", "iris")
            .Event(11.95f, "Alert", "Ended")
            .Build();
        var irisHold = new AnimationClipBuilder("IrisHold", 1f, WrapMode.Loop).Euler("", Key.At(0f, ThreeQuarterView)).Build();
        var back = new AnimationClipBuilder("Return", 5f)
            .Euler("", Key.At(1f, ThreeQuarterView, KeyInterpolation.Smooth), Key.At(4f, FrontView))
            .Position("TopHalf", Key.At(0f, TopLifted, KeyInterpolation.Smooth), Key.At(2f, Vector3.Zero))
            .Euler("TopHalf", Key.At(0f, TopTilted, KeyInterpolation.Smooth), Key.At(2f, Vector3.Zero))
            .Active("TopRay", Key.At(0f, false))
            .Active("FootRay", Key.At(0f, false))
            .Active("RetinaImage", Key.At(0f, false))
            .Active("Signals", Key.At(0f, false))
            .Active("Tree", Key.At(0f, true), Key.At(3f, false))
            .Active("LampIcon", Key.At(0f, true), Key.At(3f, false))
            .Scale("PupilRing", Key.At(1f, new Vector3(PupilDim), KeyInterpolation.Smooth), Key.At(4f, new Vector3(PupilBuilt)))
            .Scale("LampIcon", Key.At(1f, new Vector3(0.7f), KeyInterpolation.Smooth), Key.At(3f, Vector3.One))
            .Vector4("LampIcon:MaterialTint.Colour", Key.At(1f, Colour(Dark(YEL))), Key.At(3f, Colour(YEL)))
            .Active("LampIcon/Dim", Key.At(0f, false))
            .Event(0f, "Alert", "Started")
            .Event(4.95f, "Alert", "Ended")
            .Build();
        return new AnimatorControllerBuilder("Eye")
            .Bool("Start").Bool("return")
            .State("Idle", rest)
            .State("SeeLight", seeLight)
            .State("SeeHold", seeHold)
            .State("Iris", iris)
            .State("IrisHold", irisHold)
            .State("Return", back)
            .Transition("Idle", "SeeLight", When.True("Start"), When.False("return"))
            .ExitTransition("SeeLight", "SeeHold")
            .Transition("SeeHold", "Iris", When.False("Start"), When.False("return"))
            .ExitTransition("Iris", "IrisHold")
            .Transition("IrisHold", "Return", When.True("return"))
            .ExitTransition("Return", "Idle")
            .Build();
    }

    /// <summary>
    /// The start: the eye closed and facing the camera, the pupil as built; no rays, image or signals, and
    /// the tree and the lamp (which would stand between the eye and the camera) hidden.
    /// </summary>
    private static AnimationClipBuilder StartPose(AnimationClipBuilder clip) => clip
        .Euler("", Key.At(0f, FrontView))
        .Position("TopHalf", Key.At(0f, Vector3.Zero))
        .Euler("TopHalf", Key.At(0f, Vector3.Zero))
        .Active("TopRay", Key.At(0f, false))
        .Active("FootRay", Key.At(0f, false))
        .Active("RetinaImage", Key.At(0f, false))
        .Active("Signals", Key.At(0f, false))
        .Active("Tree", Key.At(0f, false))
        .Active("LampIcon", Key.At(0f, false))
        .Scale("PupilRing", Key.At(0f, new Vector3(PupilBuilt)))
        .Scale("LampIcon", Key.At(0f, Vector3.One))
        .Vector4("LampIcon:MaterialTint.Colour", Key.At(0f, Colour(YEL)))
        .Active("LampIcon/Bright", Key.At(0f, false))
        .Active("LampIcon/Dim", Key.At(0f, false));

    /// <summary>A ray switched on at <paramref name="from"/>, growing from the tree to the cornea until <paramref name="reach"/>, then bending on inside the eye.</summary>
    private static AnimationClipBuilder Ray(this AnimationClipBuilder clip, string ray, float from, float reach) => clip
        .Active(ray, Key.At(0f, false), Key.At(from, true))
        .Scale($"{ray}/Outside", Key.At(from, new Vector3(0.001f)), Key.At(reach, Vector3.One))
        .Active($"{ray}/Inside", Key.At(0f, false), Key.At(reach, true));

    private static Vector4 Colour(Color c) => new(c.R, c.G, c.B, c.A);
}
