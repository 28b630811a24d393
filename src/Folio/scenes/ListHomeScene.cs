using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;
using Folio.widgets;

namespace Folio.scenes;

/// <summary>
/// The home scene "ui_final_safe_area" with the list menu, in portrait: the book buttons, then a column of
/// topic thumbnails on a glass panel under a header with the book's title and a back button, and a
/// pulsing loading panel, run by <see cref="MenuManager"/>.
/// </summary>
public static class ListHomeScene
{
    /// <summary>The side of a thumbnail as the template makes it; <see cref="ListTiles"/> sizes them to the column.</summary>
    private const float ItemSize = 340;

    /// <summary>
    /// The container's width. Items sit centred in it, at x 540 from its left edge, where the menu also
    /// puts them back after a lesson; slid out to x 1038 they are past the column's edge.
    /// </summary>
    private const float ContainerWidth = 1080;

    /// <summary>The visible column's width before <see cref="ListTiles"/> fits it to the thumbnails.</summary>
    private const float ColumnWidth = 420;

    /// <summary>On a tall window: room above the glass panel (for the header) and below it (for the hint), in canvas units.</summary>
    private const float Top = 190;
    private const float Bottom = 120;

    /// <summary>On a wide window the header and the hint stand at the left and the column takes the height, less this at each end.</summary>
    private const float WideEnd = 30;

    /// <summary>On a wide window the column stands this far right of the middle, clear of the header at the left.</summary>
    private const float WideShift = 60;

    private const float GlassMargin = ListTiles.GlassMargin;

    /// <summary>How long the back button's slide-out of the items takes at the most.</summary>
    public const float BackSlideSeconds = 0.7f;

    public static void Build(Scene scene, ContentLibrary content)
    {
        var manager = new MenuManager();
        var shell = HomeShell.Begin(scene, content);
        Sprite S(string name) => shell.Sprite(name);
        var area = shell.TopicArea.Transform;

        var glass = Column(area, "GlassPanel", ColumnWidth + (2 * GlassMargin), 0);
        var glassImage = Ui.Image(glass, S("panel_glass"), Ui.Hex(0xFFFFFF, 0.6f));
        Hidden(glass);

        var scroll = Column(area, "Scroll View", ColumnWidth, GlassMargin / 2);
        var scrollRect = scroll.AddComponent(new ScrollRect { Horizontal = false, Vertical = true, Inertia = true, MovementType = MovementType.Elastic, Elasticity = 0.2f });
        var viewport = Ui.Fill(scroll.Transform, "Viewport");
        viewport.AddComponent<RectMask2D>();
        Ui.Image(viewport, null, new Vector4(1, 1, 1, 0));
        var list = Ui.Rect(viewport.Transform, "Content", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(ContainerWidth, 0), new Vector2(-ContainerWidth / 2, 0), new Vector2(0, 1));
        list.AddComponent(new VerticalLayoutGroup { Padding = new RectPadding(0, 0, 20, 20), Spacing = 28, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        list.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        scrollRect.Content = (RectTransform)list.Transform;
        scrollRect.Viewport = (RectTransform)viewport.Transform;
        // The scrollbar and the hint grow and shrink with the glass panel.
        scrollRect.VerticalScrollbar = Scrollbar(glass.Transform, S("button_pill"));
        // Under the panel on a tall window; left of it, under the title, on a wide one.
        var hint = Placed(glass.Transform, "Hint",
            new Placement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 60), new Vector2(0, -Bottom / 2)),
            Placement.At(new Vector2(0, 1), new Vector2(380, 60), new Vector2(-230, -180)));
        Ui.Text(hint, "Tap a lesson to open it", 26, Ui.Hex(0x5A5A5A)).Wrap = true;
        list.AddComponent(new ListTiles { viewport = (RectTransform)viewport.Transform, column = (RectTransform)scroll.Transform, glass = (RectTransform)glass.Transform });

        var bar = Placed(area, "Header",
            new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 140), new Vector2(0, -95)),
            Placement.At(new Vector2(0, 1), new Vector2(560, 140), new Vector2(280, -95)));
        var back = Ui.IconButton(bar.Transform, "Back", new Vector2(0, 0.5f), new Vector2(76, 0), S("circle"), S("icon_back"), Ui.Orange, 100);
        Hidden(back.SceneObject);
        var header = Placed(bar.Transform, "TopicTitle",
            Placement.At(new Vector2(0.5f, 0.5f), new Vector2(440, 124), Vector2.Zero),
            Placement.At(new Vector2(0, 0.5f), new Vector2(380, 124), new Vector2(150 + 190, 0)));
        var headerImage = Ui.Image(header, S("panel"));
        // The panel's face lies inside its transparent rim (24, 32, 24, 16 from the left, bottom, right, top).
        var label = Ui.Rect(header.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        ((RectTransform)label.Transform).OffsetMin = new Vector2(40, 36);
        ((RectTransform)label.Transform).OffsetMax = new Vector2(-40, -20);
        var title = Ui.Text(label, "", 38, Ui.DarkGrey, bold: true);
        Hidden(header);

        var loading = LoadingPanel(scene, S);

        // A book shows the topics, then resets the list (laid out again, scrolled to its top: the canvas must
        // be fitted to the screen for that) before it fills it, and names it.
        shell.ShowTopicsOnBooks();
        shell.CallOnBooks(nameof(MenuManager), nameof(MenuManager.AdjustTopicToStartPoint));
        shell.CallOnBooks(nameof(MenuManager), nameof(MenuManager.ShowMyData), passMenu: true);
        foreach (var (button, data) in shell.Books)
        {
            button.OnClick.Persistent.Add(new PersistentListener(label, nameof(Text), "set_" + nameof(Text.Value), data.TopicTitle));
        }
        back.OnClick.Persistent.Add(new PersistentListener(shell.Controller, nameof(MenuManager), nameof(MenuManager.retour)));
        // The topics canvas goes once the items have slid out (the slowest takes 0.7 seconds), so the
        // pupil sees the list leave before the books come back.
        var hideTopics = shell.Controller.AddComponent(new DelayTransitions { DelayTime = BackSlideSeconds });
        hideTopics.DelayAniamtion.Persistent.Add(new PersistentListener(shell.Topics, nameof(SceneObject), nameof(SceneObject.SetActive), false));
        back.OnClick.Persistent.Add(new PersistentListener(shell.Controller, nameof(DelayTransitions), nameof(DelayTransitions.DelayAnimation)));
        back.OnClick.Persistent.Add(new PersistentListener(shell.Audio, nameof(AudioSource), nameof(AudioSource.Play)));

        shell.Finish(scene);
        var item = TopicItem(shell.Templates.Transform);

        manager.TopicItem = item;
        manager.TopicTitle = headerImage;
        manager.retourBtn = back.SceneObject;
        shell.Controller.AddComponent(new BackOnEscape { buttons = [back] });
        manager.glassPanel = glassImage;
        manager.LoadingText = loading;
        manager.VerticalLayout = list.Transform;
        manager.scroll = scrollRect;
        manager.Menu = shell.Menu.GetComponent<Canvas>();
        manager.TopicCanvas = shell.Topics;
        shell.Controller.AddComponent(manager);
        shell.Controller.AddComponent(new ScreenOrientationRequest());
    }

    /// <summary>
    /// A column between the header and the hint, <paramref name="inset"/> in from that room: centred under
    /// the header on a tall window, the window's height right of the header on a wide one.
    /// </summary>
    private static SceneObject Column(Transform parent, string name, float width, float inset)
    {
        var tall = new Placement(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(width, -(Top + Bottom + (2 * inset))), new Vector2(0, (Bottom - Top) / 2));
        return Placed(parent, name, tall, tall with { Size = new Vector2(width, -2 * (WideEnd + inset)), Position = new Vector2(WideShift, 0) });
    }

    /// <summary>An element standing at <paramref name="tall"/> on a tall window and at <paramref name="wide"/> on a wide one.</summary>
    private static SceneObject Placed(Transform parent, string name, Placement tall, Placement wide)
    {
        var element = Ui.Rect(parent, name, tall.AnchorMin, tall.AnchorMax, tall.Size, tall.Position);
        element.AddComponent(new OrientationPlacement { tall = tall, wide = wide });
        return element;
    }

    /// <summary>A thin vertical scrollbar along the glass panel's right edge, beside the column.</summary>
    private static Scrollbar Scrollbar(Transform glass, Sprite pill)
    {
        var track = Ui.Rect(glass, "Scrollbar", new Vector2(1, 0), new Vector2(1, 1), new Vector2(10, -2 * GlassMargin), new Vector2(-GlassMargin / 2, 0));
        Ui.Image(track, pill, Ui.Hex(0xFFFFFF, 0.7f));
        var slide = Ui.Fill(track.Transform, "Sliding Area");
        var handle = Ui.Fill(slide.Transform, "Handle");
        Ui.Image(handle, pill, Ui.Orange);
        return track.AddComponent(new Scrollbar { HandleRect = (RectTransform)handle.Transform, Direction = SlideDirection.BottomToTop });
    }

    /// <summary>Scaled to nothing: the menu scales it in when it shows a book's topics.</summary>
    private static void Hidden(SceneObject obj) => obj.Transform.LocalScale = new Vector3(0, 0, 1);

    /// <summary>The loading panel: a dimmed screen with a small card, which the menu pulses.</summary>
    private static SceneObject LoadingPanel(Scene scene, Func<string, Sprite> sprite)
    {
        var canvas = Ui.Canvas(scene, "Loading", 2);
        var loading = Ui.Fill(canvas.Transform, "LoadingText");
        Ui.Image(loading, null, Ui.Hex(0x404040, 0.45f));
        // Wide enough for the loading line on one line, pulsed to 1.5 times within a tall window's width.
        var card = Ui.At(loading.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(420, 130));
        Ui.Image(card, sprite("panel"));
        var label = Ui.Rect(card.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
        ((RectTransform)label.Transform).OffsetMin = new Vector2(24, 32);
        ((RectTransform)label.Transform).OffsetMax = new Vector2(-24, -16);
        Ui.Text(label, HomeScene.LoadingLine, 30, Ui.DarkGrey, bold: true);
        loading.SetActive(false);
        return loading;
    }

    /// <summary>The template of one topic: a button whose own image shows the thumbnail, square once scaled in.</summary>
    private static SceneObject TopicItem(Transform parent)
    {
        var item = Ui.At(parent, "TopicItem", new Vector2(0.5f, 0.5f), new Vector2(ItemSize / ListTiles.ShownWidth, ItemSize));
        Ui.Image(item, null);
        var button = item.AddComponent(new Button());
        button.Colors = button.Colors with
        {
            Highlighted = new Vector4(0.94f, 0.94f, 0.94f, 1),
            Pressed = new Vector4(0.82f, 0.82f, 0.82f, 1),
            Disabled = new Vector4(0.9f, 0.9f, 0.9f, 0.85f),
        };
        Hidden(item);
        return item;
    }
}
