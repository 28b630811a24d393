using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.lessons.models;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "The water cycle": Play runs the 41 s cycle once, in step with the narration: the resting
/// cloud melts away, the Sun warms the sea, vapour rises, a cloud forms and the wind carries it over the
/// land, rain falls on the hills and snow on the peak, the river and the groundwater run back to the sea,
/// and the four arrows pulse in turn. It ends with the cloud over the peak and its rain falling again.
/// </summary>
internal static class WaterCycleLesson
{
    public const float CycleSeconds = 41f;

    private const float VapourRate = 16f;
    private const float GroundwaterRate = 2.5f;

    /// <summary>The arrows in the cycle's order, with the span each one is the active stage.</summary>
    private static readonly (string Name, float From, float To)[] Stages =
    [
        ("EvaporationArrow", 4.9f, 11f), ("CondensationArrow", 11f, 18.4f), ("PrecipitationArrow", 21.8f, 28.7f), ("CollectionArrow", 28.7f, 35f),
    ];

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "water_cycle",
        Title = "The water cycle",
        Book = Books.EarthSky,
        RootName = "WaterCycle",
        Camera = CameraStyle.Fly,
        CameraPosition = new(0, 2.9f, -7.4f),
        CameraTarget = new(0, 1.15f, 0),
        Model = WaterCycleModel.Build,
        Narration = "water_cycle",
        Loops = ["waves", "rain", "wind"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var diorama = kit.Model;
        kit.Part("Cloud").AddComponent(new Tint());
        kit.Part("River").AddComponent(new Tint { Colour = RiverColour.ToVector4() });
        var animator = kit.Animate(diorama, Controller());
        diorama.AddComponent(new Cycle
        {
            Water_Animator = animator,
            button = kit.Ui.PlayImage,
            Rain = kit.Part("Rain"),
            Voice = kit.Voice,
        });
        kit.PlayCalls(diorama, nameof(Cycle), nameof(Cycle.StartAnimate));
    }

    private static Color RiverColour => Light(BLU).WithAlpha(0.9f);

    /// <summary>Rest (the cloud over the peak, raining) → Begin on "Reset" from any state → Cycle when "Start" → Rest.</summary>
    public static AnimatorController Controller()
    {
        var overPeak = WaterCycleModel.CloudOverPeak;
        var overLand = new Vector3(1.2f, 2.5f, 0.15f);
        var white = WHT.ToVector4();
        var grey = MGR.ToVector4();
        var clip = new AnimationClipBuilder("Cycle", CycleSeconds)
            // The resting cloud melts away; the cycle's own cloud takes its place at the end.
            .Scale("OldCloud", Key.At(0f, Vector3.One, KeyInterpolation.Smooth), Key.At(2f, new Vector3(0.2f)), Key.At(40.9f, Vector3.One))
            .Active("OldCloud", Key.At(0f, true), Key.At(2f, false), Key.At(40.9f, true))
            .Scale("Sun", Key.At(0.5f, Vector3.One, KeyInterpolation.Smooth), Key.At(5f, new Vector3(1.2f)), Key.At(11f, new Vector3(1.2f), KeyInterpolation.Smooth), Key.At(13f, Vector3.One))
            // Evaporation.
            .Active("Vapour", Key.At(0f, false), Key.At(4.9f, true), Key.At(16f, false))
            .Float("Vapour:ParticleSystem.RateOverTime", Key.At(4.9f, VapourRate), Key.At(11f, VapourRate), Key.At(12.5f, 0f))
            // Condensation: the cloud grows high over the sea, then the wind takes it over the land, greying.
            .Active("Cloud", Key.At(0f, false), Key.At(11f, true), Key.At(40.9f, false))
            .Scale("Cloud",
                Key.At(11f, new Vector3(0.15f), KeyInterpolation.Smooth), Key.At(18f, Vector3.One, KeyInterpolation.Smooth),
                Key.At(18.4f, Vector3.One, KeyInterpolation.Smooth), Key.At(21.8f, new Vector3(1.5f, 1.15f, 1.2f)),
                Key.At(35f, new Vector3(1.5f, 1.15f, 1.2f), KeyInterpolation.Smooth), Key.At(40.5f, Vector3.One))
            .Position("Cloud",
                Key.At(18.4f, WaterCycleModel.CloudOverSea, KeyInterpolation.Smooth), Key.At(21.8f, overLand),
                Key.At(35f, overLand, KeyInterpolation.Smooth), Key.At(40.5f, overPeak))
            .Vector4("Cloud:Tint.Colour", Key.At(0f, white), Key.At(19f, white), Key.At(21.8f, grey), Key.At(28.7f, grey), Key.At(32f, white))
            // Precipitation: rain on the hills, snow on the peak.
            .Active("CycleRain", Key.At(0f, false), Key.At(21.8f, true), Key.At(28.7f, false))
            .Active("CycleSnow", Key.At(0f, false), Key.At(22.4f, true), Key.At(28.7f, false))
            // Collection: the river brightens and the groundwater creeps back to the sea.
            .Vector4("River:Tint.Colour", Key.At(28.7f, RiverColour.ToVector4()), Key.At(30f, SKY.WithAlpha(0.95f).ToVector4()), Key.At(34f, SKY.WithAlpha(0.95f).ToVector4()), Key.At(35f, RiverColour.ToVector4()))
            .Float("GroundwaterFlow:ParticleSystem.RateOverTime", Key.At(28.7f, 0f, KeyInterpolation.Step), Key.At(28.75f, GroundwaterRate), Key.At(34f, GroundwaterRate), Key.At(34.05f, 0f));
        for (var i = 0; i < Stages.Length; i++)
        {
            var (arrow, from, to) = Stages[i];
            // Swollen while its stage plays, then one pulse each in turn at the end.
            var pulse = 35f + (i * 1.5f);
            clip.Scale($"CycleArrows/{arrow}",
                Key.At(from - 0.3f, Vector3.One, KeyInterpolation.Smooth), Key.At(from, new Vector3(1.2f)),
                Key.At(to - 0.3f, new Vector3(1.2f), KeyInterpolation.Smooth), Key.At(to, Vector3.One),
                Key.At(pulse, Vector3.One, KeyInterpolation.Smooth), Key.At(pulse + 0.75f, new Vector3(1.25f), KeyInterpolation.Smooth), Key.At(pulse + 1.5f, Vector3.One));
            clip.Active($"CycleArrows/{arrow}/Highlight",
                Key.At(0f, false), Key.At(from, true), Key.At(to, false), Key.At(pulse, true), Key.At(pulse + 1.5f, false));
        }
        var cycle = clip.Event(0f, "Alert", "Started").Event(CycleSeconds - 0.05f, "Alert", "Ended").Build();
        return new AnimatorControllerBuilder("Water_Animator")
            .Trigger("Reset").Bool("Start")
            .State("Rest")
            .State("Begin")
            .State("Cycle", cycle)
            .AnyStateTransition("Begin", When.Triggered("Reset"))
            .Transition("Begin", "Cycle", When.True("Start"))
            .ExitTransition("Cycle", "Rest")
            .Build();
    }
}
