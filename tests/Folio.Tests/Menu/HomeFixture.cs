using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Menu;

/// <summary>
/// The real home scene and scene list, run headless at 60 frames a second in a 1280 × 720 window (the
/// list menu turns it to 720 × 1280).
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    /// <param name="configure">Sets up the engine (video decoding, preferences) before the home scene loads.</param>
    /// <param name="skipIntro">Waits for the menu: without a video decoder the intro reports that it cannot play.</param>
    /// <param name="menu">The topic menu the home scene is built with.</param>
    public HomeFixture(Action<Platform.Engine>? configure = null, bool skipIntro = true, HomeMenu menu = HomeMenu.Carousel)
    {
        Host = new HeadlessHost(FolioContent.Scenes(Repository.Content, menu));
        configure?.Invoke(Host.Engine);
        Home = Host.Scenes.LoadScene(HomeScene.Name) ?? throw new InvalidOperationException(string.Join("\n", Host.Engine.Log.Recent));
        Controller = Home.Find("MenuController")!;
        var menuCanvas = Controller.GetComponent<NewMenuManager>()?.Menu ?? Controller.GetComponent<MenuManager>()!.Menu!;
        if (!skipIntro)
        {
            return;
        }
        if (!Host.RunUntil(() => menuCanvas.SceneObject.ActiveSelf, 60))
        {
            throw new InvalidOperationException("the menu did not appear after the intro");
        }
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Home { get; }

    /// <summary>The object that carries the menu controller.</summary>
    public SceneObject Controller { get; }

    /// <summary>The carousel's controller.</summary>
    public NewMenuManager Manager => Controller.GetComponent<NewMenuManager>() ?? throw new InvalidOperationException("the home scene runs the list menu");

    /// <summary>The list menu's controller.</summary>
    public MenuManager List => Controller.GetComponent<MenuManager>() ?? throw new InvalidOperationException("the home scene runs the carousel");

    public swipe_menu Carousel => Manager.Swipe_Menu!;

    public Scrollbar Scrollbar => Carousel.scrollbar!.GetComponent<Scrollbar>()!;

    public SceneObject Topics => Controller.GetComponent<NewMenuManager>()?.TopicCanvas ?? List.TopicCanvas!;

    public static Vector2 CentreOf(SceneObject obj)
    {
        var rect = ((RectTransform)obj.Transform).GetWorldRect();
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }

    /// <summary>Clicks the book button of the menu with this title and lets the topic list settle.</summary>
    public void OpenBook(string title)
    {
        Host.Click(CentreOf(Home.Find($"Menu/SafeArea/Books/Book {title}")!));
        Host.Step(60);
    }

    /// <summary>Drags the pointer from one point to another over a number of frames, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        Host.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
