using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.ar;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// A lesson scene: the lesson's model in its start view under a sky, a sun with shadows, the lesson's
/// title and the home button that closes the lesson.
/// </summary>
public static class LessonScene
{
    public static void Build(Scene scene, ContentLibrary content, PreparedModels models, string sceneName)
    {
        var info = LessonModels.Info(sceneName);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 200f;
        camera.SkyTop = Color.FromHex("#56B4E9");
        camera.SkyHorizon = Color.FromHex("#EAF4FB");
        if (info is not null)
        {
            cameraObject.Transform.Position = info.CameraPosition;
            cameraObject.Transform.LookAt(info.CameraTarget, info.CameraUp);
        }

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E8");
        light.Intensity = 1.5f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.6f;
        var fill = scene.CreateObject("Fill Light");
        fill.Transform.EulerAngles = new Vector3(20, 150, 0);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = Color.FromHex("#CFE3F5");
        fillLight.Intensity = 0.45f;

        var model = models.AddTo(scene, sceneName);
        LessonHints.Add(scene, model);

        LessonInterface(scene, content, "LessonUI", "LessonCanvas", info?.Title ?? sceneName);
    }

    /// <summary>
    /// The interface every lesson has: its title on a glass plate at the top and the home button at the
    /// bottom left, bound to the <see cref="AR_UI"/> on a new object <paramref name="buttonsName"/>.
    /// Returns that object and the safe area the lesson can add its own buttons to.
    /// </summary>
    public static (SceneObject Buttons, SceneObject Area) LessonInterface(Scene scene, ContentLibrary content, string buttonsName, string canvasName, string title)
    {
        var buttons = scene.CreateObject(buttonsName);
        buttons.AddComponent<AR_UI>();
        var canvas = Ui.Canvas(scene, canvasName, 0);
        var area = Ui.Fill(canvas.Transform, "SafeArea");
        area.AddComponent<SafeArea>();
        var plate = Ui.Rect(area.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(820, 84), new Vector2(0, -62));
        Ui.Image(plate, content.Load<Sprite>("sprites/panel_glass.png"), Ui.Hex(0xFFFFFF, 0.86f));
        Ui.Text(Ui.Fill(plate.Transform, "Label", 12), title, 34, Ui.DarkGrey, bold: true);
        var home = Ui.IconButton(area.Transform, "Home", new Vector2(0, 0), new Vector2(74, 74), content.Load<Sprite>("sprites/circle.png"), content.Load<Sprite>("sprites/icon_home.png"), Ui.Orange, 92);
        home.OnClick.Persistent.Add(new PersistentListener(buttons, nameof(AR_UI), nameof(AR_UI.HomeBtn)));
        return (buttons, area);
    }
}
