using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Video;
using Folio.menu;
using Folio.widgets;

namespace Folio.scenes;

/// <summary>
/// What both home menus share: the intro, the book chooser ("Menu"), the topics canvas with its
/// background and safe area, the click sound and, last in the scene, the menu controller's object and
/// the templates. Root objects in order: Intro, Menu, Topics, what the menu adds (its loading panel),
/// Audio, MenuController, Templates.
/// </summary>
internal sealed class HomeShell
{
    private const string IntroVideo = "video/intro.mp4";

    /// <summary>What the intro plays over: the first screen a pupil sees.</summary>
    internal const string IntroBackdrop = "sprites/bg_home.png";

    private HomeShell(ContentLibrary content)
    {
        Content = content;
        Controller = new SceneObject("MenuController");
        Audio = new SceneObject("Audio");
        Templates = new SceneObject("Templates");
    }

    public ContentLibrary Content { get; }

    /// <summary>The object that carries the menu controller.</summary>
    public SceneObject Controller { get; }

    /// <summary>Carries the click sound the book buttons play.</summary>
    public SceneObject Audio { get; }

    public AudioSource Click { get; private set; } = null!;

    /// <summary>The book chooser's canvas, shown when the intro hands over.</summary>
    public SceneObject Menu { get; private set; } = null!;

    /// <summary>The topics canvas, shown by a book button; starts inactive once the menu is finished.</summary>
    public SceneObject Topics { get; private set; } = null!;

    /// <summary>The safe area of the topics canvas, where the menu puts its list.</summary>
    public SceneObject TopicArea { get; private set; } = null!;

    /// <summary>Holds the inactive item template.</summary>
    public SceneObject Templates { get; }

    public Sprite Sprite(string name) => Content.Load<Sprite>($"sprites/{name}.png");

    /// <summary>The book buttons with their menus: the menu adds its listeners, <see cref="Finish"/> then adds the click.</summary>
    public List<(Button Button, TopicMenuData Data)> Books { get; } = [];

    /// <summary>Builds the intro, the book chooser and the empty topics canvas.</summary>
    public static HomeShell Begin(Scene scene, ContentLibrary content)
    {
        var shell = new HomeShell(content);
        shell.Click = shell.Audio.AddComponent(new AudioSource { Clip = content.Load<AudioClip>(HomeScene.ClickSound), PlayOnAwake = false });
        var intro = Intro(scene, content);
        var menu = Ui.Canvas(scene, "Menu", 0);
        shell.Menu = menu;
        Background(menu.Transform, shell.Sprite("bg_home"), shell.Sprite("bg_home_portrait"));
        var menuArea = Ui.Fill(menu.Transform, "SafeArea");
        menuArea.AddComponent<SafeArea>();

        var header = Ui.Rect(menuArea.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(640, 150), new Vector2(0, -112));
        Ui.Image(Ui.At(header.Transform, "Logo", new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(70, 0)), shell.Sprite("logo_folio"));
        Ui.Text(Ui.Rect(header.Transform, "Title", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(-150, 0), new Vector2(75, 0)), "Folio", 76, Ui.DarkGrey, TextAnchor.LowerLeft, bold: true);
        Ui.Text(Ui.Rect(header.Transform, "Subtitle", new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(75, 0)), "Pick a book and start exploring", 26, Ui.Hex(0x5A5A5A), TextAnchor.UpperLeft);

        shell.Topics = Ui.Canvas(scene, "Topics", 1);
        var books = Ui.Rect(menuArea.Transform, "Books", new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), new Vector2(1000, 1000));
        var row = books.AddComponent(new HorizontalLayoutGroup { Spacing = 56, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var column = books.AddComponent(new VerticalLayoutGroup { Spacing = 40, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false, Enabled = false });
        books.AddComponent(new OrientationLayout { row = row, column = column });
        foreach (var (data, cover) in HomeScene.Books)
        {
            var menuData = content.Load<TopicMenuData>(data);
            var button = BookButton(books.Transform, menuData, content.Load<Sprite>(cover));
            shell.Books.Add((button, menuData));
        }

        Background(shell.Topics.Transform, shell.Sprite("bg_home"), shell.Sprite("bg_home_portrait"));
        shell.TopicArea = Ui.Fill(shell.Topics.Transform, "SafeArea");
        shell.TopicArea.AddComponent<SafeArea>();

        SettingsPanel.Build(scene, content, menuArea.Transform);

        intro.GetComponent<JSONResponse>()!.UI = menu;
        menu.SetActive(false);
        return shell;
    }

    /// <summary>Adds to every book button a call of <paramref name="method"/> on the controller, with the book's menu if it takes one.</summary>
    public void CallOnBooks(string controllerType, string method, bool passMenu = false)
    {
        foreach (var (button, data) in Books)
        {
            button.OnClick.Persistent.Add(new PersistentListener(Controller, controllerType, method, passMenu ? data : null));
        }
    }

    /// <summary>Makes every book button show the topics canvas.</summary>
    public void ShowTopicsOnBooks()
    {
        foreach (var (button, _) in Books)
        {
            button.OnClick.Persistent.Add(new PersistentListener(Topics, nameof(SceneObject), nameof(SceneObject.SetActive), true));
        }
    }

    /// <summary>
    /// Makes every book button click, after the menu's own listeners; adds the last root objects (audio,
    /// controller, templates) and hides the topics until a book is picked.
    /// </summary>
    public void Finish(Scene scene)
    {
        foreach (var (button, _) in Books)
        {
            button.OnClick.Persistent.Add(new PersistentListener(Audio, nameof(AudioSource), nameof(AudioSource.Play)));
        }
        Topics.SetActive(false);
        if (Menu.Transform.Find("SafeArea") is { } menuArea)
        {
            HelpTour.Build(scene, Content, Menu, menuArea);
            SchoolContact.Build(menuArea, Content);
        }
        scene.Add(Audio);
        scene.Add(Controller);
        scene.Add(Templates);
        Templates.SetActive(false);
    }

    /// <summary>
    /// The intro: the video full screen under the menu's canvas, with its sound. It plays until its end or
    /// a touch; the menu then covers it. "DONT_PLAY_INTRO" at 1 skips it.
    /// </summary>
    private static SceneObject Intro(Scene scene, ContentLibrary content)
    {
        var canvas = Ui.Canvas(scene, "Intro", -1);
        // The video opens on this same sky, so the picture it covers until its first frame matches it.
        Ui.Image(Ui.Fill(canvas.Transform, "Backdrop"), content.Load<Sprite>(IntroBackdrop));
        var screen = Ui.Fill(canvas.Transform, "IntroScreen");
        var texture = new Texture2D(1280, 720, "intro");
        var picture = screen.AddComponent(new RawImage { Texture = texture, Enabled = false });
        var sound = canvas.AddComponent(new AudioSource { Clip = content.Load<AudioClip>(HomeScene.IntroSound), PlayOnAwake = false });
        var player = canvas.AddComponent(new VideoPlayer { Clip = content.Load<VideoClip>(IntroVideo), PlayOnAwake = true, TargetTexture = texture, SoundTrack = new AudioSourceSoundTrack(sound) });
        canvas.AddComponent(new VideoSurface { player = player, picture = picture });
        canvas.AddComponent(new JSONResponse { videoPlayer = player });
        var finish = new SceneObject("IntroFinish");
        finish.Transform.SetParent(canvas.Transform);
        finish.AddComponent(new VideoFinished { VideoIntro = player, RawImage = screen });
        return canvas;
    }

    private static void Background(Transform canvas, Sprite landscape, Sprite portrait)
    {
        var bg = Ui.Fill(canvas, "Background");
        Ui.Image(bg, landscape);
        bg.AddComponent(new OrientationSprite { landscape = landscape, portrait = portrait });
    }

    private static Button BookButton(Transform row, TopicMenuData data, Sprite cover)
    {
        // The cover is 512 × 680 pixels with a blank label at these insets from its edges.
        const float Width = 230f;
        const float Scale = Width / 512f;
        var book = Ui.At(row, "Book " + data.TopicTitle, new Vector2(0.5f, 0.5f), new Vector2(Width, 680 * Scale));
        Ui.Image(book, cover);
        var button = book.AddComponent(new Button());
        button.Colors = button.Colors with { Highlighted = new Vector4(0.94f, 0.94f, 0.94f, 1), Pressed = new Vector4(0.82f, 0.82f, 0.82f, 1) };
        var label = Ui.Rect(book.Transform, "Title", Vector2.Zero, Vector2.One, Vector2.Zero);
        ((RectTransform)label.Transform).OffsetMin = new Vector2(110 * Scale, 504 * Scale);
        ((RectTransform)label.Transform).OffsetMax = new Vector2(-70 * Scale, -64 * Scale);
        var text = Ui.Text(label, data.TopicTitle, 24, Ui.DarkGrey, bold: true);
        text.Wrap = true;
        return button;
    }
}
