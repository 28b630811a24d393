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
/// The home scene "ui_final_safe_area": the book buttons, the topic carousel with its header and back
/// button, the loading panel, the click sound and the menu music, run by <see cref="NewMenuManager"/>.
/// </summary>
public static class HomeScene
{
    public const string Name = "ui_final_safe_area";

    /// <summary>The books of the catalogue, in the order of their buttons.</summary>
    public static readonly (string Data, string Cover)[] Books =
    [
        ("data/life_sciences.json", "sprites/book_life_sciences.png"),
        ("data/physics_chemistry.json", "sprites/book_physics_chemistry.png"),
        ("data/earth_sky.json", "sprites/book_earth_sky.png"),
    ];

    public const float PageSize = 300;

    /// <summary>What both menus say while a lesson loads.</summary>
    public const string LoadingLine = "Opening your lesson…";

    /// <summary>The sprites the scene shows besides the covers and thumbnails.</summary>
    private static readonly string[] Sprites =
        ["bg_home", "bg_home_portrait", "logo_folio", "circle", "icon_back", "button_pill", "panel", "panel_glass", "bar_frame", "bar_fill", "card"];

    internal const string ClickSound = "audio/sfx/menu_click.ogg";
    internal const string IntroSound = "video/intro.ogg";
    private const string MenuMusic = "audio/music/menu.ogg";

    private static readonly string[] Sounds = [ClickSound, MenuMusic, IntroSound];

    /// <summary>
    /// Loads the scene's pictures, catalogue and sounds into the shared store; runs on the loader thread.
    /// Of the pictures only the intro's backdrop, the first screen, is decoded here (while the window
    /// opens); the others decode after the first frame, well before the menu shows them.
    /// </summary>
    public static void Preload(ContentLibrary content)
    {
        content.Load<Sprite>(HomeShell.IntroBackdrop).Texture.Decode();
        foreach (var name in Sprites)
        {
            content.Load<Sprite>($"sprites/{name}.png");
        }
        foreach (var (data, cover) in Books)
        {
            content.Load<TopicMenuData>(data);
            content.Load<Sprite>(cover);
        }
        foreach (var sound in Sounds)
        {
            content.Load<AudioClip>(sound);
        }
    }

    /// <summary>The home scene with the book carousel, run by <see cref="NewMenuManager"/>.</summary>
    public static void Build(Scene scene, ContentLibrary content)
    {
        var manager = new NewMenuManager();
        var shell = HomeShell.Begin(scene, content);
        shell.CallOnBooks(nameof(NewMenuManager), nameof(NewMenuManager.ShowMyData), passMenu: true);
        shell.ShowTopicsOnBooks();
        Sprite S(string name) => shell.Sprite(name);
        // The music sits on the menu, so it starts when the intro hands over to the menu.
        var music = shell.Menu.AddComponent(new AudioSource { Clip = content.Load<AudioClip>(MenuMusic), Loop = true, Volume = 0.6f, Channel = AudioChannel.Music });

        // The topic list: header with back button and title, the carousel, a hint line.
        var topics = shell.Topics;
        var topicArea = shell.TopicArea;
        // The row scrolls across the whole screen, so an opening book can grow over all of it; the header
        // comes after it and stays on top.
        var scroll = Ui.Fill(topicArea.Transform, "Scroll View");
        var scrollRect = scroll.AddComponent(new ScrollRect { Horizontal = true, Vertical = false, Inertia = false, MovementType = MovementType.Elastic });
        var viewport = Ui.Fill(scroll.Transform, "Viewport");
        viewport.AddComponent<RectMask2D>();
        Ui.Image(viewport, null, new Vector4(1, 1, 1, 0));
        var contentRow = Ui.Rect(viewport.Transform, "Content", new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        contentRow.AddComponent(new HorizontalLayoutGroup { Spacing = 40, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        contentRow.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        contentRow.AddComponent(new CarouselPadding { viewport = (RectTransform)viewport.Transform, pageWidth = PageSize });
        contentRow.AddComponent<CanvasGroup>();
        var carousel = contentRow.AddComponent(new swipe_menu());
        scrollRect.Content = (RectTransform)contentRow.Transform;
        scrollRect.Viewport = (RectTransform)viewport.Transform;

        var bar = Ui.Rect(topicArea.Transform, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 120), new Vector2(0, -70));
        var back = Ui.IconButton(bar.Transform, "Back", new Vector2(0, 0.5f), new Vector2(80, 0), S("circle"), S("icon_back"), Ui.Orange, 88);
        back.OnClick.Persistent.Add(new PersistentListener(topics, nameof(SceneObject), nameof(SceneObject.SetActive), false));
        back.OnClick.Persistent.Add(new PersistentListener(shell.Audio, nameof(AudioSource), nameof(AudioSource.Play)));
        var title = Ui.Text(Ui.Fill(bar.Transform, "Title"), "", 48, Ui.DarkGrey, bold: true);

        var scrollbarObject = Ui.Rect(topicArea.Transform, "Scrollbar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(360, 12), new Vector2(0, -(PageSize * 0.75f) - 40));
        Ui.Image(scrollbarObject, S("button_pill"), Ui.Hex(0xFFFFFF, 0.7f));
        var slide = Ui.Fill(scrollbarObject.Transform, "Sliding Area");
        var handle = Ui.Fill(slide.Transform, "Handle");
        Ui.Image(handle, S("button_pill"), Ui.Orange);
        var scrollbar = scrollbarObject.AddComponent(new Scrollbar { HandleRect = (RectTransform)handle.Transform });
        scrollRect.HorizontalScrollbar = scrollbar;
        carousel.scrollbar = scrollbarObject;
        carousel.scrollRect = scrollRect;

        Ui.Text(Ui.Rect(topicArea.Transform, "Hint", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-80, 60), new Vector2(0, 60)),
            "Swipe to find a topic, then tap the book in the middle to open it", 24, Ui.Hex(0x5A5A5A));

        var loading = LoadingPanel(scene, S);
        shell.Finish(scene);
        var item = TopicItem(shell.Templates.Transform, S("card"));

        manager.TopicItem = item;
        manager.TopicTitle = title;
        manager.retourBtn = back.SceneObject;
        shell.Controller.AddComponent(new BackOnEscape { buttons = [back] });
        shell.Controller.AddComponent(new CarouselKeys { carousel = carousel, topics = topics });
        shell.CallOnBooks(nameof(CarouselKeys), nameof(CarouselKeys.FirstCard));
        manager.LoadingText = loading;
        manager.VerticalLayout = contentRow.Transform;
        manager.PagesScroll = scrollRect;
        manager.Menu = shell.Menu.GetComponent<Canvas>();
        manager.TopicCanvas = topics;
        manager.Swipe_Menu = carousel;
        manager.clicksound = shell.Click;
        manager.backgroundMusic = music;
        shell.Controller.AddComponent(manager);
    }

    /// <summary>The loading panel: a dimmed screen with a card; its second child is the filling bar.</summary>
    private static SceneObject LoadingPanel(Scene scene, Func<string, Sprite> sprite)
    {
        var loading = Ui.Canvas(scene, "Loading", 2);
        Ui.Image(loading, null, Ui.Hex(0x404040, 0.55f));
        var card = Ui.At(loading.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(560, 200));
        Ui.Image(card, sprite("panel"));
        Ui.Text(Ui.Rect(card.Transform, "Label", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(-40, -10), new Vector2(0, -10)), LoadingLine, 32, Ui.DarkGrey, bold: true);
        Ui.Image(Ui.At(card.Transform, "Frame", new Vector2(0.5f, 0.3f), new Vector2(460, 44)), sprite("bar_frame"), Ui.Hex(0xD9D9D9));
        var fill = Ui.At(loading.Transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(444, 30), new Vector2(0, -40));
        var image = Ui.Image(fill, sprite("bar_fill"), Ui.Green, ImageType.Filled);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        loading.SetActive(false);
        return loading;
    }

    /// <summary>The template of one topic: a button whose first child, the cover, shows the thumbnail.</summary>
    private static SceneObject TopicItem(Transform parent, Sprite card)
    {
        var item = Ui.At(parent, "TopicItem", new Vector2(0.5f, 0.5f), new Vector2(PageSize, PageSize));
        var button = item.AddComponent(new Button { Transition = SelectableTransition.None });
        item.AddComponent<CentreOnTap>();
        var cover = Ui.Fill(item.Transform, "Cover");
        // The cover is what shows, so the focus ring frames it.
        button.TargetGraphic = Ui.Image(cover, card);
        return item;
    }
}
