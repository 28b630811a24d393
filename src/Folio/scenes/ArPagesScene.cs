using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.ar;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// The AR host scene "ar_pages": the printed pages of the breathing and the volcano lessons lying on a
/// desk, each with its lesson standing on it (content in metres, origin at the page centre, +y out of the
/// page), seen from above, with the title and the home and exit buttons.
/// </summary>
public static class ArPagesScene
{
    public const string Name = "ar_pages";

    private const float PageWidth = 0.297f;
    private const float PageHeight = 0.210f;

    private static readonly (string Target, Vector3 PageCentre)[] Pages =
    [
        ("breathing_lungs", new Vector3(-0.17f, 0, 0)),
        ("volcano", new Vector3(0.17f, 0, 0)),
    ];

    /// <summary>Loads the page prints and builds both lessons' content on the loader thread.</summary>
    public static void Preload(ContentLibrary content, PreparedModels models)
    {
        foreach (var (target, _) in Pages)
        {
            content.Load<Texture2D>($"targets/{target}.png");
            models.Prepare(target);
        }
    }

    public static void Build(Scene scene, ContentLibrary content, PreparedModels models)
    {
        var cameraObject = scene.CreateObject("ARCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 0.5f, -0.42f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.02f, 0.01f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 20f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#8A6A4A");

        var sun = scene.CreateObject("Desk Lamp");
        sun.Transform.EulerAngles = new Vector3(55, -25, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF3E0");
        light.Intensity = 1.4f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.5f;

        Parts.Mesh(scene.CreateObject("Desk"), "Top", Primitives.Box(1.6f, 0.03f, 1.0f), LessonMaterials.Lit("desk", Color.FromHex("#A07850"), 0.1f), new Vector3(0, -0.016f, 0.1f));
        foreach (var (target, centre) in Pages)
        {
            var page = scene.CreateObject(target);
            page.Transform.Position = centre;
            var paper = LessonMaterials.Lit(target + " page", Color.White, 0.05f);
            paper.MainTexture = content.Load<Texture2D>($"targets/{target}.png");
            Parts.Mesh(page, "Print", Primitives.Plane(1f, 1), paper, new Vector3(0, 0.0005f, 0), default, new Vector3(PageWidth, 1, PageHeight));
            var lesson = models.AddTo(scene, target);
            if (lesson is not null)
            {
                // The content is modelled in page coordinates, standing at its anchor already.
                lesson.Transform.SetParent(page.Transform, worldPositionStays: false);
            }
        }

        var (ui, area) = LessonScene.LessonInterface(scene, content, "ARCanvas", "ARInterface", "Printed pages: breathing and the volcano");
        var disc = content.Load<Sprite>("sprites/circle.png");
        var exit = Ui.IconButton(area.Transform, "Exit", new Vector2(1, 1), new Vector2(-74, -62), disc, content.Load<Sprite>("sprites/icon_exit.png"), Ui.Vermilion, 80);
        exit.OnClick.Persistent.Add(new PersistentListener(ui, nameof(AR_UI), nameof(AR_UI.ExitApplication)));
    }
}
