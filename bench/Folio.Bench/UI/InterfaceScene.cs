/*
 * Builds a fixed menu scene in a headless host, for measuring the cost of interface frames. The
 * constructor does the work: it creates the canvas, hangs header, list, scrollbar and footer below
 * it through Element, and then steps the host. Components that refer to other elements are added
 * after those elements exist, so the order of the blocks matters. Callers then drive frames
 * through Host, or the interface alone through Interface, and dispose the scene to release the
 * host.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.Bench.UI;

/// <summary>
/// A menu screen of about two hundred interface elements: a scaled canvas with a header, a scroll view
/// holding a vertical list of topic items (image, label, button), a scrollbar, a slider and a few
/// toggles in a canvas group.
/// </summary>
internal sealed class InterfaceScene : IDisposable
{
    /// <summary>
    /// An item adds two elements, itself and its label, so the default 90 give 180; the fixed part
    /// adds 19, which makes 199 in total.
    /// </summary>
    public InterfaceScene(int items = 90)
    {
        Host = new HeadlessHost(new CodeSceneSource());
        var scene = Host.Scenes.CreateScene("menu");
        var canvasObject = scene.Add(new SceneObject("Canvas", new RectTransform()));
        canvasObject.AddComponent(new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 1 });
        canvasObject.AddComponent<Canvas>();
        var root = (RectTransform)canvasObject.Transform;

        var header = Element("Header", root, 0, 1, 1, 1, new Vector2(0, 200));
        header.Pivot = new Vector2(0.5f, 1);
        header.SceneObject.AddComponent<Image>();
        Element("Title", header, 0, 0, 1, 1, Vector2.Zero).SceneObject.AddComponent(new Text { Value = "Science", FontSize = 60 });

        // The height is the canvas height less 400, which leaves 200 each for the header and the
        // footer; change these numbers together.
        var viewport = Element("Viewport", root, 0, 0, 1, 1, new Vector2(-100, -400));
        viewport.SceneObject.AddComponent<Image>();
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = Element("Content", viewport, 0, 1, 1, 1, Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        // Child heights are not controlled, so items keep their own 160. With the spacing, 90
        // items ask for 90 × 160 + 89 × 10 = 15290, and the size fitter below turns that into the
        // content's height.
        content.SceneObject.AddComponent(new VerticalLayoutGroup { Spacing = 10, ControlChildWidth = true, ControlChildHeight = false, ChildForceExpandHeight = false });
        content.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        for (var i = 0; i < items; i++)
        {
            var item = Element($"Topic {i}", content, 0, 1, 0, 1, new Vector2(0, 160));
            item.SceneObject.AddComponent<Image>();
            item.SceneObject.AddComponent<Button>();
            Element("Label", item, 0, 0, 1, 1, new Vector2(-40, 0)).SceneObject.AddComponent(new Text { Value = $"Topic number {i}", FontSize = 40 });
        }
        var bar = Element("Scrollbar", root, 1, 0, 1, 1, new Vector2(20, -400));
        bar.SceneObject.AddComponent<Image>();
        var handle = Element("Handle", bar, 0, 0, 1, 1, Vector2.Zero);
        handle.SceneObject.AddComponent<Image>();
        var scrollbar = bar.SceneObject.AddComponent(new Scrollbar { HandleRect = handle, Direction = SlideDirection.BottomToTop });
        // Added last because it needs both the content and the scrollbar, which are built after
        // the viewport.
        viewport.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, VerticalScrollbar = scrollbar });

        var footer = Element("Footer", root, 0, 0, 1, 0, new Vector2(0, 200));
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.8f });
        footer.SceneObject.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ControlChildWidth = true, ControlChildHeight = true });
        // Anchors and size stay zero here and for the toggles because the footer's layout group
        // controls the width and height of its children.
        var slider = Element("Slider", footer, 0, 0, 0, 0, Vector2.Zero);
        slider.SceneObject.AddComponent<Image>();
        var fill = Element("Fill", slider, 0, 0, 1, 1, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        var knob = Element("Knob", slider, 0, 0, 0, 1, new Vector2(40, 0));
        knob.SceneObject.AddComponent<Image>();
        slider.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = knob });
        for (var i = 0; i < 4; i++)
        {
            var box = Element($"Toggle {i}", footer, 0, 0, 0, 0, Vector2.Zero);
            box.SceneObject.AddComponent<Image>();
            var check = Element("Check", box, 0, 0, 1, 1, new Vector2(-10, -10));
            // The check image is added while the toggle is being initialised, so it exists before
            // the toggle refers to it. Toggles 0 and 2 start on, 1 and 3 off.
            box.SceneObject.AddComponent(new Toggle { Graphic = check.SceneObject.AddComponent<Image>(), IsOn = i % 2 == 0 });
        }
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public InterfaceSystem Interface => Host.Engine.Interface;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// The new scene object is not kept in a variable because callers reach it through the
    /// transform's SceneObject. Equal minimum and maximum anchors on an axis make the size absolute
    /// there; spread anchors make it relative to the parent.
    /// </summary>
    private static RectTransform Element(string name, RectTransform parent, float minX, float minY, float maxX, float maxY, Vector2 size)
    {
        var t = new RectTransform();
        _ = new SceneObject(name, t);
        t.SetParent(parent, worldPositionStays: false);
        t.AnchorMin = new Vector2(minX, minY);
        t.AnchorMax = new Vector2(maxX, maxY);
        t.SizeDelta = size;
        t.AnchoredPosition = Vector2.Zero;
        return t;
    }
}
