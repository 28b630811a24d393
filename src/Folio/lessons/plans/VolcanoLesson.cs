using System.Numerics;
using Folio.Platform.Rendering;
using Folio.lessons.models;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Inside a volcano", on its printed page: the Magma slider at the right edge raises the lava
/// in the chamber and the vent and, above 0.6, down the cone's sides; while the magma is low only steam
/// and gases rise from the crater.
/// </summary>
internal static class VolcanoLesson
{
    public const float StartMagma = 0.3f;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "volcano",
        Title = "Inside a volcano",
        Book = Books.EarthSky,
        RootName = "volcano",
        Camera = CameraStyle.AR,
        CameraPosition = new(-0.04f, 0.3f, -0.3f),
        CameraTarget = new(-0.04f, 0.09f, 0.01f),
        Model = VolcanoModel.Build,
        Narration = "volcano",
        Loops = ["rumble", "steam"],
        ArPage = "volcano",
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var control = Folio.scenes.Ui.Rect(kit.Ui.Area.Transform, "MagmaControl", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(150, 340), new Vector2(-95, 20));
        var slider = LessonSlider.Build(control, kit, "Magma", 250, upright: true, 0, 1, StartMagma, (0, "low"), (0.6f, "lava"), (1, "high"));
        kit.Model.AddComponent(new SVolcane
        {
            VolcanoM = kit.Part("Volcano/Cone").GetComponent<Renderer>()!.SharedMaterial,
            mainSlider = slider,
            smoke = kit.Part("Volcano/CraterSmoke").GetComponent<ParticleSystem>(),
        });
    }
}
