using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Events;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "A wooden block on a ramp": the first press lets the block slide down the rough ramp and
/// stop soon after the foot, then the same block slides again on ice, much further, to the pad at the
/// far end; the next press puts it back at the top on the rough ramp.
/// </summary>
internal static class WoodSlideLesson
{
    /// <summary>Friction on the rough bark: the block stops 0.6 past the ramp's foot.</summary>
    public const float RoughFriction = 0.49f;

    /// <summary>Friction on the ice, about a fifth of the rough one: the block glides the length of the floor.</summary>
    public const float IceFriction = 0.105f;

    /// <summary>The lesson's gravity in units a second squared, slow enough to follow: the rough ramp takes 3 s.</summary>
    public const float Gravity = 2.3f;

    /// <summary>When the ice run's slide starts, after the block is back at the top.</summary>
    public const float IceRelease = 1f;

    private const float RoughSeconds = 12f;
    private const float IceSeconds = 14f;
    private const float ResetSeconds = 2f;
    private const float KeyStep = 0.05f;

    /// <summary>The motion arrow's length in the block's own scale at one unit a second.</summary>
    private const float ArrowPerSpeed = 0.5f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "wood_slide",
        Title = "A wooden block on a ramp",
        Book = Books.PhysicsChemistry,
        RootName = "WoodRamp",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(4.8f, 1.25f, -6.9f),
        CameraTarget = new(4.8f, 0.5f, 0),
        Model = WoodSlideModel.Build,
        Narration = "wood_slide",
        Sounds = ["scrape", "ice_glide", "thud"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var ramp = kit.Model;
        var animator = kit.Animate(ramp, Controller());
        ramp.AddComponent(new Animate_betterFly { BetterFly_Animator = animator, button = kit.Ui.PlayImage, Worm = kit.Part("WoodBlock") });
        var controllers = kit.Part("Controllers");
        controllers.AddComponent(new WoodController { animator = animator });
        var falling = new SceneEvent();
        falling.Persistent.Add(new PersistentListener(controllers, nameof(WoodController), nameof(WoodController.WoodFallingEnd)));
        ramp.AddComponent(new AnimationEvents { Event = falling });
        kit.ClipSounds(ramp, "scrape", "ice_glide", "thud");
        kit.PlayCalls(ramp, nameof(Animate_betterFly), nameof(Animate_betterFly.Animate));
    }

    /// <summary>
    /// Idle → RoughSlide (12 s) → RoughHold when "Start"; RoughHold → IceSlide (14 s) → IceHold when
    /// "without_friction", which the rough run's last event sets; IceHold → Reset (2 s) → Idle when not "Start".
    /// </summary>
    public static AnimatorController Controller()
    {
        var rough = new Slide(RoughFriction, 0f);
        var ice = new Slide(IceFriction, IceRelease);
        var start = WoodSlideModel.BlockPose(0);
        var roughStop = WoodSlideModel.BlockPose(rough.Travel(RoughSeconds));
        var iceStop = WoodSlideModel.BlockPose(ice.Travel(IceSeconds));

        var roughClip = Slid(new AnimationClipBuilder("RoughSlide", RoughSeconds), rough, RoughSeconds, null)
            .Active("RoughSurface", Key.At(0f, true))
            .Active("IceSurface", Key.At(0f, false))
            .Position("Pad", Key.At(0f, WoodSlideModel.PadCentre(1)))
            .Scale("Pad", Key.At(0f, Vector3.One))
            .Event(0f, "Alert", "Started")
            .Event(0f, "PlaySound", "scrape")
            .Event(RoughSeconds - 0.1f, nameof(AnimationEvents.NotifyEvent))
            .Build();

        // The ice run begins where the rough one stopped: the block is carried back to the top first.
        var iceClip = Slid(new AnimationClipBuilder("IceSlide", IceSeconds), ice, IceSeconds, (roughStop, 0.5f))
            .Active("RoughSurface", Key.At(0f, true), Key.At(0.25f, false))
            .Active("IceSurface", Key.At(0f, false), Key.At(0.25f, true))
            .Event(IceRelease, "PlaySound", "ice_glide")
            .Event(IceSeconds - 0.05f, "Alert", "Ended");
        if (ice.Contact is { } contact)
        {
            // The block runs into the foam pad: the pad gives a little and springs back.
            iceClip
                .Scale("Pad", Key.At(contact, Vector3.One, KeyInterpolation.Smooth), Key.At(contact + 0.15f, new Vector3(0.75f, 1, 1), KeyInterpolation.Smooth), Key.At(contact + 0.45f, Vector3.One))
                .Position("Pad", Key.At(contact, WoodSlideModel.PadCentre(1), KeyInterpolation.Smooth), Key.At(contact + 0.15f, WoodSlideModel.PadCentre(0.75f), KeyInterpolation.Smooth), Key.At(contact + 0.45f, WoodSlideModel.PadCentre(1)))
                .Event(contact, "PlaySound", "thud");
        }

        // Back to the top: lifted clear of the ramp on the way up, and the rough covering back half way.
        var reset = new AnimationClipBuilder("Reset", ResetSeconds)
            .Position("WoodBlock", Key.At(0f, iceStop.Position, KeyInterpolation.Smooth), Key.At(1.8f, start.Position))
            .Euler("WoodBlock", Key.At(0f, new Vector3(0, 0, iceStop.Tilt), KeyInterpolation.Smooth), Key.At(1.8f, new Vector3(0, 0, start.Tilt)))
            .Active("WoodBlock/MotionArrow", Key.At(0f, false))
            .Active("WoodBlock/FrictionArrow", Key.At(0f, false))
            .Active("RoughSurface", Key.At(0f, false), Key.At(1f, true))
            .Active("IceSurface", Key.At(0f, true), Key.At(1f, false))
            .Event(0f, "Alert", "Started")
            .Event(ResetSeconds - 0.05f, "Alert", "Ended")
            .Build();

        return new AnimatorControllerBuilder("WoodRamp")
            .Bool("Start").Bool("without_friction")
            .State("Idle")
            .State("RoughSlide", roughClip)
            .State("RoughHold")
            .State("IceSlide", iceClip.Build())
            .State("IceHold")
            .State("Reset", reset)
            .Transition("Idle", "RoughSlide", When.True("Start"))
            .ExitTransition("RoughSlide", "RoughHold")
            .Transition("RoughHold", "IceSlide", When.True("without_friction"))
            .ExitTransition("IceSlide", "IceHold")
            .Transition("IceHold", "Reset", When.False("Start"))
            .ExitTransition("Reset", "Idle")
            .Build();
    }

    /// <summary>
    /// The block's keys for one slide: its path and tilt, the motion arrow as long as the speed and the
    /// friction arrow as long as the friction force, both shown only while it moves.
    /// </summary>
    private static AnimationClipBuilder Slid(AnimationClipBuilder clip, Slide slide, float seconds, ((Vector3 Position, float Tilt) From, float Seconds)? carry)
    {
        var position = new List<Key<Vector3>>();
        var tilt = new List<Key<Vector3>>();
        var motion = new List<Key<Vector3>>();
        var friction = new List<Key<Vector3>>();
        var moving = new List<Key<bool>> { Key.At(0f, false) };
        if (carry is { } back)
        {
            position.Add(Key.At(0f, back.From.Position, KeyInterpolation.Smooth));
            tilt.Add(Key.At(0f, new Vector3(0, 0, back.From.Tilt), KeyInterpolation.Smooth));
        }
        var first = carry?.Seconds ?? 0f;
        var steps = (int)MathF.Round((seconds - first) / KeyStep);
        for (var i = 0; i <= steps; i++)
        {
            var t = first + (i * KeyStep);
            var pose = WoodSlideModel.BlockPose(slide.Travel(t));
            var speed = slide.Speed(t);
            position.Add(Key.At(t, pose.Position));
            tilt.Add(Key.At(t, new Vector3(0, 0, pose.Tilt)));
            motion.Add(Key.At(t, new Vector3(Math.Max(speed * ArrowPerSpeed, 0.05f), 1, 1)));
            friction.Add(Key.At(t, new Vector3(Math.Max(slide.Friction(t) / RoughFriction, 0.05f), 1, 1)));
            var slides = speed > 0;
            if (moving[^1].Value != slides)
            {
                moving.Add(Key.At(t, slides));
            }
        }
        return clip
            .Position("WoodBlock", [.. position])
            .Euler("WoodBlock", [.. tilt])
            .Scale("WoodBlock/MotionArrow", [.. motion])
            .Scale("WoodBlock/FrictionArrow", [.. friction])
            .Active("WoodBlock/MotionArrow", [.. moving])
            .Active("WoodBlock/FrictionArrow", [.. moving]);
    }

    /// <summary>
    /// One slide from rest at the top with sliding friction <paramref name="Mu"/>, let go at
    /// <paramref name="Release"/>: steady acceleration down the ramp (gravity's pull along it less
    /// friction), steady slowing on the floor, until it stops or meets the pad.
    /// </summary>
    public sealed record Slide(float Mu, float Release)
    {
        private static readonly float Sin = MathF.Sin(WoodSlideModel.Slope * MathF.PI / 180f);
        private static readonly float Cos = MathF.Cos(WoodSlideModel.Slope * MathF.PI / 180f);

        private float DownRamp => Gravity * (Sin - (Mu * Cos));

        private float OnFloor => Gravity * Mu;

        /// <summary>Seconds from the release to the ramp's foot.</summary>
        public float RampSeconds => MathF.Sqrt(2 * WoodSlideModel.RampTravel / DownRamp);

        public float FootSpeed => DownRamp * RampSeconds;

        /// <summary>How far past the foot the floor would stop the block, pad or not.</summary>
        public float StopPastFoot => FootSpeed * FootSpeed / (2 * OnFloor);

        /// <summary>The farthest the centre can go past the foot: the block's front against the pad.</summary>
        private static float PadReach => WoodSlideModel.PadFace - WoodSlideModel.BlockHalfLength;

        /// <summary>The clip time at which the block meets the pad, or null when friction stops it first.</summary>
        public float? Contact
        {
            get
            {
                if (StopPastFoot <= PadReach)
                {
                    return null;
                }
                var arrival = MathF.Sqrt((FootSpeed * FootSpeed) - (2 * OnFloor * PadReach));
                return Release + RampSeconds + ((FootSpeed - arrival) / OnFloor);
            }
        }

        /// <summary>When the block comes to rest (on the floor or against the pad).</summary>
        public float Rest => Contact ?? (Release + RampSeconds + (FootSpeed / OnFloor));

        public float Speed(float t)
        {
            var s = t - Release;
            if (s <= 0 || t >= Rest)
            {
                return 0;
            }
            return s <= RampSeconds ? DownRamp * s : FootSpeed - (OnFloor * (s - RampSeconds));
        }

        /// <summary>How far the block's centre has gone from the start at clip time <paramref name="t"/>.</summary>
        public float Travel(float t)
        {
            var s = Math.Min(t, Rest) - Release;
            if (s <= 0)
            {
                return 0;
            }
            if (s <= RampSeconds)
            {
                return 0.5f * DownRamp * s * s;
            }
            var floor = s - RampSeconds;
            return WoodSlideModel.RampTravel + (FootSpeed * floor) - (0.5f * OnFloor * floor * floor);
        }

        /// <summary>The sliding friction force per unit of weight's worth of gravity, while the block moves: μ × the normal force.</summary>
        public float Friction(float t)
        {
            if (Speed(t) <= 0)
            {
                return 0;
            }
            return t - Release <= RampSeconds ? Mu * Cos : Mu;
        }
    }
}
