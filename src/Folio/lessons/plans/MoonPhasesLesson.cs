using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons.models;
using Folio.widgets;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "The phases of the Moon": the slider sends the Moon round the Earth, anticlockwise as seen
/// from above the North Pole (one turn for the slider's 30 units, about a month of days), the sunlight
/// from the right always lights the Moon's right-facing half, and the disc in the corner shows how much
/// of that half we see from the Earth.
/// </summary>
internal static class MoonPhasesLesson
{
    public const float MonthUnits = 30f;
    public const float StartValue = 7.5f;

    /// <summary>The slider's plate: its name, the track and the phase names under it.</summary>
    private const float ControlHeight = 96;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "moon_phases",
        Title = "The phases of the Moon",
        Book = Books.EarthSky,
        RootName = "MoonPhases",
        Camera = CameraStyle.Fixed,
        // Straight down on the orbit, the North Pole towards the camera, with room above for the title and
        // below for the slider.
        CameraPosition = new(1.5f, 16.5f, -1.05f),
        CameraTarget = new(1.5f, 0, -1.05f),
        CameraUp = Vector3.UnitZ,
        Model = MoonPhasesModel.Build,
        Narration = "moon_phases",
        Loops = ["space_pad"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        SunlightFromTheRight(kit.Scene);
        var control = Folio.scenes.Ui.At(kit.Ui.Area.Transform, "PhaseControl", new Vector2(0.5f, 0.5f), new Vector2(720, ControlHeight));
        var slider = LessonSlider.Build(control, kit, "Moon's trip round the Earth (0–30, about days)", 600, upright: false, 0, MonthUnits, StartValue,
            (0, "New moon"), (7.5f, "First quarter"), (15, "Full moon"), (22.5f, "Last quarter"), (30, "New moon"));
        kit.Ui.AddToRow(control);
        RowAsTallAsTheSlider(kit);

        var orbit = kit.Part("OrbitFrame/MoonOrbit");
        orbit.AddComponent(new MoonPhases { slider = slider });
        kit.Part("PhaseDisc").AddComponent(new MoonSystem { earth = orbit.Transform });
    }

    /// <summary>
    /// The slider with its name and marks is taller than a row of buttons: the row grows upwards to hold
    /// it, so the view (framed above the row) keeps clear of its plate and the captions under the row do
    /// not cover its marks.
    /// </summary>
    private static void RowAsTallAsTheSlider(LessonKit kit)
    {
        if (kit.Ui.Row.GetComponent<OrientationPlacement>() is not { } placement)
        {
            return;
        }
        placement.wide = Taller(placement.wide);
        placement.tall = Taller(placement.tall);
    }

    private static Placement Taller(Placement row) =>
        row with { Size = row.Size with { Y = ControlHeight }, Position = row.Position + new Vector2(0, (ControlHeight - row.Size.Y) / 2) };

    /// <summary>
    /// Points the scene's sun along −x, as the lesson's Sun icon shows it, without shadows, and puts out the
    /// fill light, so each ball is lit on its Sun side only.
    /// </summary>
    private static void SunlightFromTheRight(Scene scene)
    {
        if (scene.Find("Sun") is { } sun && sun.GetComponent<Light>() is { } light)
        {
            sun.Transform.EulerAngles = new Vector3(0, -90, 0);
            light.Shadows = LightShadows.None;
        }
        scene.Find("Fill Light")?.SetActive(false);
    }
}
