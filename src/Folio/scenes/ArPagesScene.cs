using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Input;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Folio.ar;
using Folio.widgets;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// The AR host scene "ar_pages": the tracking camera with the desk lamp that lights what stands on a page,
/// one image target per printed lesson page (each loads the content scene of its name when found and
/// shows a thin outline of the page), the authoring previews, and the home and exit buttons.
/// </summary>
public static class ArPagesScene
{
    public const string Name = "ar_pages";

    public const float PageWidth = 0.297f;
    public const float PageHeight = 0.210f;

    /// <summary>The printed pages this scene watches for, each named after its content scene.</summary>
    public static readonly string[] Targets = [.. ArContentScenes.Lessons.Select(l => l.Target)];

    /// <summary>Loads the page prints for the previews; runs on the loader thread.</summary>
    public static void Preload(ContentLibrary content)
    {
        foreach (var target in Targets)
        {
            content.Load<Texture2D>(PrintPath(target));
        }
    }

    /// <summary>
    /// The "ARCamera" of an AR scene: the tracking service places the pages in front of it and sets its
    /// field of view to the camera image's; the grey shows until the first camera frame.
    /// </summary>
    public static SceneObject TrackingCameraObject(Scene scene)
    {
        var cameraObject = scene.CreateObject("ARCamera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 20f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#404040");
        cameraObject.AddComponent<TrackingCamera>();
        return cameraObject;
    }

    public static void Build(LessonMaterials materials, Scene scene, ContentLibrary content)
    {
        TrackingCameraObject(scene);

        // The lights of an AR lesson: content scenes bring none of their own. The pages are placed in front
        // of the camera however the pupil holds it, so the lights are set from the camera's point of view:
        // a lamp over the pupil's left shoulder and the room's light from the right.
        var lamp = scene.CreateObject("Desk Lamp");
        lamp.Transform.EulerAngles = new Vector3(30, 20, 0);
        var light = lamp.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF3E0");
        light.Intensity = 1.4f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.5f;
        var room = scene.CreateObject("Room Light");
        room.Transform.EulerAngles = new Vector3(10, -35, 0);
        var fill = room.AddComponent<Light>();
        fill.Color = Color.FromHex("#DDE8F5");
        fill.Intensity = 0.5f;

        var outline = materials.Unlit("Page outline", Color.FromHex("#E69F00"));
        var previews = scene.CreateObject("ChildTargets");
        for (var i = 0; i < Targets.Length; i++)
        {
            var target = Targets[i];
            // Until the tracker places it, a page waits where a page on the desk would lie.
            var rest = new Vector3((i - 1) * 0.34f, -0.35f, 0.55f);
            var page = scene.CreateObject(target);
            page.Transform.Position = rest;
            page.AddComponent(new ImageTarget { TargetName = target });
            page.AddComponent<ARManager>();
            Parts.Mesh(page, "PageOutline", MeshShapes.Lines(PageCorners(), 0.002f, true), outline, new Vector3(0, 0.0005f, 0), new Vector3(90, 0, 0));

            var print = materials.Lit(target + " print", Color.White, 0.05f);
            print.MainTexture = content.Load<Texture2D>(PrintPath(target));
            Parts.Mesh(previews, target + " preview", Primitives.Plane(1f, 1), print, rest, default, new Vector3(PageWidth, 1, PageHeight));
        }

        var titled = LessonInterface.TitleAndHome(scene, content, "ARCanvas", "ARInterface", "Point the camera at a printed lesson page");
        var (ui, area) = (titled.Buttons, titled.Area);
        ui.AddComponent(new HideWhileTracking { hint = area.Transform.Find("Title")!.SceneObject });
        var disc = content.Load<Sprite>("sprites/circle.png");
        var exit = Ui.IconButton(area.Transform, "Exit", new Vector2(1, 1), new Vector2(-74, -62), disc, content.Load<Sprite>("sprites/icon_exit.png"), Ui.Vermilion, 80);
        var question = QuitQuestion.Build(scene, content, ui, nameof(AR_UI), nameof(AR_UI.ExitApplication));
        exit.OnClick.Persistent.Add(new PersistentListener(question.SceneObject, nameof(QuitQuestion), nameof(QuitQuestion.Ask)));

        var system = scene.CreateObject("ARSystem");
        system.AddComponent(new SceneOrientation { orientation = ScreenOrientation.LandscapeLeft });
        system.AddComponent<CameraFocusController>();
    }

    private static string PrintPath(string target) => $"targets/{target}.png";

    /// <summary>The page's edge in its own plane (x right, y towards the top edge), for the outline.</summary>
    private static List<Vector2> PageCorners()
    {
        const float x = PageWidth / 2, y = PageHeight / 2;
        return [new(-x, -y), new(-x, y), new(x, y), new(x, -y)];
    }
}
