using System.Numerics;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

/// <summary>A headless engine with one live scene and a screen canvas at one canvas unit per pixel.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new CodeSceneSource());
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Step();
        Scene = Host.Scenes.CreateScene("interface");
        Canvas = AddCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public InterfaceSystem Interface => Host.Engine.Interface;

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform!;

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var obj = Scene.Add(new SceneObject(name, new RectTransform()));
        var canvas = obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> with its anchors and pivot at the bottom-left: <paramref name="rect"/> is its place in the parent.</summary>
    public RectTransform Element(string name, Transform parent, PixelRect rect)
    {
        var t = new RectTransform();
        _ = new SceneObject(name, t);
        t.SetParent(parent, worldPositionStays: false);
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(rect.Width, rect.Height);
        t.AnchoredPosition = new Vector2(rect.X, rect.Y);
        return t;
    }

    public Image Image(string name, Transform parent, PixelRect rect) => Element(name, parent, rect).SceneObject.AddComponent<Image>();

    public Button Button(string name, Transform parent, PixelRect rect)
    {
        var image = Image(name, parent, rect);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>Draws a frame so that the pointer sees what was just built.</summary>
    public void Frame(int frames = 1) => Host.Step(frames);

    public void Press(Key key, bool shift = false)
    {
        Host.Input.Keys.Add(key);
        if (shift)
        {
            Host.Input.Keys.Add(Key.LeftShift);
        }
        Host.Step();
        Host.Input.Keys.Clear();
        Host.Step();
    }

    /// <summary>Down at <paramref name="from"/>, then one frame at each point of <paramref name="path"/>, then up.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Host.PointerDown(from);
        Host.Step();
        foreach (var p in path)
        {
            Host.PointerMove(p);
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it receives, in order, as "kind@x,y".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Add("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Add("end", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);

    private void Add(string kind, PointerEventData e) => Events.Add($"{kind}@{e.Position.X},{e.Position.Y}");
}
