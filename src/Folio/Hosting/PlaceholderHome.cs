using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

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

        var canvas = scene.Add(new SceneObject("Canvas", new RectTransform()));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        Label(canvas.Transform, "Title", "Folio", 120, bold: true, new Vector2(0, 40));
        Label(canvas.Transform, "Subtitle", "Science lessons", 32, bold: false, new Vector2(0, -60));
    }

    private static void Label(Transform parent, string name, string value, int size, bool bold, Vector2 offset)
    {
        var rect = new RectTransform();
        var obj = new SceneObject(name, rect);
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1000, size * 1.5f);
        rect.AnchoredPosition = offset;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Vector4(1, 1, 1, 1);
    }

    /// <summary>Asks for 60 frames per second, as the home menu does.</summary>
    private sealed class FrameRate : Component
    {
        protected override void OnStart() => Engine.Clock.TargetFrameRate = 60;
    }
}
