using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.scenes;

namespace Folio.cameras;

/// <summary>
/// Gives a lesson's camera the way of moving its record names: a fly camera gets a
/// <see cref="CamController"/> with the two input profiles, a tilt camera a <see cref="GravityCamera"/>
/// round the model with the lessons' ranges; both get the reset-view button and the Home key. A fixed
/// camera stays put; an AR lesson keeps the tracking camera.
/// </summary>
public static class CameraRig
{
    public const string DesktopProfile = "data/desktop_camera.json";
    public const string MobileProfile = "data/mobile_camera.json";
    private const string ResetIcon = "sprites/icon_replay.png";

    /// <summary>Loads the profiles and the button's picture on the loader thread; a broken profile is reported when the scene is built.</summary>
    public static void Preload(LessonRecord lesson, ContentLibrary content)
    {
        if (lesson.Camera is not (CameraStyle.Fly or CameraStyle.Tilt))
        {
            return;
        }
        content.Load<Sprite>(ResetIcon);
        if (lesson.Camera == CameraStyle.Fly)
        {
            TryProfiles(content, out _);
        }
    }

    /// <summary>Sets up <paramref name="camera"/> as <paramref name="lesson"/> asks; returns the component that moves it, or null.</summary>
    public static Component? Add(LessonRecord lesson, Camera camera, SceneObject? model, LessonInterface ui)
    {
        Component? mover = lesson.Camera switch
        {
            CameraStyle.Fly => Fly(camera, ui.Content),
            CameraStyle.Tilt when model is not null => Tilt(camera, lesson, model),
            _ => null,
        };
        if (mover is not null)
        {
            AddReset(camera.SceneObject, ui);
        }
        return mover;
    }

    /// <summary>A fly controller on <paramref name="camera"/>'s object; null (the camera stays put) when a profile cannot be read, which is logged.</summary>
    public static CamController? Fly(Camera camera, ContentLibrary content, params Camera[] portalCameras)
    {
        if (TryProfiles(content, out var problem) is not { } profiles)
        {
            camera.Engine.Log.Error($"fly camera: {problem}; the view stays where it starts");
            return null;
        }
        return camera.SceneObject.AddComponent(new CamController
        {
            MainCamera = camera,
            PortalCameras = portalCameras,
            DesktopCamera = profiles.Desktop,
            MobileCamera = profiles.Mobile,
        });
    }

    /// <summary>The reset-view button beside Home, and the Home key, for the camera on <paramref name="cameraObject"/>.</summary>
    public static void AddReset(SceneObject cameraObject, LessonInterface ui)
    {
        cameraObject.AddComponent<ViewReset>();
        ui.ResetViewButton(ui.Content.Load<Sprite>(ResetIcon), cameraObject, nameof(ViewReset), nameof(ViewReset.ResetView));
    }

    private static GravityCamera Tilt(Camera camera, LessonRecord lesson, SceneObject model) =>
        camera.SceneObject.AddComponent(new GravityCamera
        {
            target = model,
            // The pivot is the point the start view looks at, so the model stays in the middle as it swings.
            centerOffset = lesson.CameraTarget - model.Transform.Position,
            horizontalRange = 60f,
            verticalRange = 30f,
            filterWindowSize = 5,
        });

    private static (DesktopCamera Desktop, MobileCamera Mobile)? TryProfiles(ContentLibrary content, out string problem)
    {
        try
        {
            problem = "";
            return (content.Load<DesktopCamera>(DesktopProfile), content.Load<MobileCamera>(MobileProfile));
        }
        catch (ContentException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
