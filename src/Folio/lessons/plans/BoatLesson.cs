using System.Numerics;
using Folio.Platform.Animation;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "A boat with and without friction": "With friction" gives the boat one push and the
/// water's drag slows it to a stop near buoy 3.6; then "Without friction" opens and the same push on
/// imaginary water keeps the boat going at one speed until it leaves the view.
/// </summary>
internal static class BoatLesson
{
    /// <summary>Each run lasts 12 s; the push takes the first second.</summary>
    public const float RunSeconds = 12f;

    public const float PushSeconds = 1f;

    /// <summary>The speed the push gives, in units (buoy spacings) a second.</summary>
    public const float TopSpeed = 1.2f;

    /// <summary>The drag's time constant: after the push the speed falls as e^(−t/2.5).</summary>
    public const float DragSeconds = 2.5f;

    /// <summary>Below this the boat counts as stopped: the arrows go and the wake dies.</summary>
    private const float RestSpeed = 0.03f;

    private const float KeyStep = 0.1f;

    /// <summary>Foam specks a second at the top speed.</summary>
    private const float WakeRate = 70f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "boat_friction",
        Title = "A boat with and without friction",
        Book = Books.PhysicsChemistry,
        RootName = "BoatFriction",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(4.5f, 1.3f, -7f),
        CameraTarget = new(4.5f, 0.45f, 0),
        Model = BoatModel.Build,
        Narration = "boat_friction",
        Loops = ["water_lap"],
        Sounds = ["motor"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var boat = kit.Part("Boat");
        kit.Animate(boat, Controller());
        kit.ClipSounds(boat, "motor");
        boat.AddComponent(new BoatCourse { IdealOverlay = kit.Part("IdealOverlay"), ForeverTag = kit.Part("ForeverTag") });
        var controller = boat.AddComponent(new BoatController());
        kit.Ui.RowButton("WithFriction", "With friction", boat, nameof(BoatController), nameof(BoatController.withFriction), width: 230);
        var without = kit.Ui.RowButton("WithoutFriction", "Without friction", boat, nameof(BoatController), nameof(BoatController.withoutFriction), width: 260);
        without.Interactable = false;
        controller.without_friction = without;
    }

    /// <summary>
    /// AtStart → WithFriction when "friction" → Stopped; Stopped → WithoutFriction when not "friction" →
    /// AtStart. Each run is 12 s and starts the motor at 0 s; the friction run ends with
    /// <c>AnimationWithFrictionEnd</c> at 11.9 s.
    /// </summary>
    public static AnimatorController Controller()
    {
        var withFriction = Run("WithFriction", frictionless: false)
            .Event(RunSeconds - 0.1f, nameof(BoatController.AnimationWithFrictionEnd))
            .Build();
        var withoutFriction = Run("WithoutFriction", frictionless: true).Build();
        return new AnimatorControllerBuilder("Boat")
            .Bool("friction")
            .State("AtStart")
            .State("WithFriction", withFriction)
            .State("Stopped")
            .State("WithoutFriction", withoutFriction)
            .Transition("AtStart", "WithFriction", When.True("friction"))
            .ExitTransition("WithFriction", "Stopped")
            .Transition("Stopped", "WithoutFriction", When.False("friction"))
            .ExitTransition("WithoutFriction", "AtStart")
            .Build();
    }

    /// <summary>The boat's speed <paramref name="t"/> seconds into a run: the push, then steady or dying away.</summary>
    public static float Speed(float t, bool frictionless)
    {
        if (t <= PushSeconds)
        {
            return TopSpeed * Math.Max(t, 0f) / PushSeconds;
        }
        return frictionless ? TopSpeed : TopSpeed * MathF.Exp(-(t - PushSeconds) / DragSeconds);
    }

    /// <summary>How far the boat has gone <paramref name="t"/> seconds into a run (the integral of <see cref="Speed"/>).</summary>
    public static float Distance(float t, bool frictionless)
    {
        var pushed = Math.Clamp(t, 0f, PushSeconds);
        var push = 0.5f * TopSpeed * pushed * pushed / PushSeconds;
        var coast = Math.Max(t - PushSeconds, 0f);
        return push + (frictionless ? TopSpeed * coast : TopSpeed * DragSeconds * (1f - MathF.Exp(-coast / DragSeconds)));
    }

    /// <summary>
    /// One run from x 0: the boat's path, the propeller spinning through the push, the motion arrow (and
    /// with friction the drag arrow, drag being proportional to speed) as long as the speed, the wake as
    /// thick as the speed, the overlay and, at the end of the frictionless run, the tag.
    /// </summary>
    private static AnimationClipBuilder Run(string name, bool frictionless)
    {
        var path = new List<Key<Vector3>>();
        var arrow = new List<Key<Vector3>>();
        var wake = new List<Key<float>>();
        var moving = new List<Key<bool>> { Key.At(0f, false) };
        var keys = (int)MathF.Round(RunSeconds / KeyStep);
        for (var i = 0; i <= keys; i++)
        {
            var t = i * KeyStep;
            var speed = Speed(t, frictionless);
            path.Add(Key.At(t, new Vector3(Distance(t, frictionless), 0, 0)));
            arrow.Add(Key.At(t, new Vector3(Math.Max(speed / TopSpeed, 0.05f), 1, 1)));
            wake.Add(Key.At(t, WakeRate * speed / TopSpeed));
            if (moving[^1].Value != speed > RestSpeed)
            {
                moving.Add(Key.At(t, speed > RestSpeed));
            }
        }
        var clip = new AnimationClipBuilder(name, RunSeconds)
            .Position("", [.. path])
            .Euler("Motor/Propeller", Key.At(0f, Vector3.Zero), Key.At(PushSeconds, new Vector3(1440, 0, 0), KeyInterpolation.Smooth))
            .Scale("MotionArrow", [.. arrow])
            .Active("MotionArrow", [.. moving])
            .Float("Wake:ParticleSystem.RateOverTime", [.. wake])
            .Bool($"{nameof(BoatCourse)}.{nameof(BoatCourse.Ideal)}", Key.At(0f, frictionless))
            .Event(0f, "PlaySound", "motor");
        if (frictionless)
        {
            // The tag comes up as the boat nears the right edge of the view.
            return clip
                .Active("FrictionArrow", Key.At(0f, false))
                .Bool($"{nameof(BoatCourse)}.{nameof(BoatCourse.Forever)}", Key.At(0f, false), Key.At(7.5f, true));
        }
        return clip
            .Scale("FrictionArrow", [.. arrow])
            .Active("FrictionArrow", [.. moving])
            .Bool($"{nameof(BoatCourse)}.{nameof(BoatCourse.Forever)}", Key.At(0f, false));
    }
}
