using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Hosting;

/// <summary>The start scene until the home menu joins: a camera and the application's name.</summary>
public static class PlaceholderHome
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        scene.CreateObject("Frame rate").AddComponent<FrameRate>();
    }

    /// <summary>Asks for 60 frames per second, as the home menu does.</summary>
    private sealed class FrameRate : Component
    {
        protected override void OnStart() => Engine.Clock.TargetFrameRate = 60;
    }
}
