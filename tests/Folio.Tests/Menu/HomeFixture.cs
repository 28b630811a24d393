using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Menu;

/// <summary>The real home scene and scene list, run headless at 60 frames a second in a 1280 × 720 window.</summary>
internal sealed class HomeFixture : IDisposable
{
    /// <param name="configure">Sets up the engine (video decoding, preferences) before the home scene loads.</param>
    /// <param name="skipIntro">Waits for the menu: without a video decoder the intro reports that it cannot play.</param>
    public HomeFixture(Action<Platform.Engine>? configure = null, bool skipIntro = true)
    {
        Host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        configure?.Invoke(Host.Engine);
        Home = Host.Scenes.LoadScene(HomeScene.Name) ?? throw new InvalidOperationException(string.Join("\n", Host.Engine.Log.Recent));
        Manager = Home.Find("MenuController")!.GetComponent<NewMenuManager>()!;
        if (!skipIntro)
        {
            return;
        }
        if (!Host.RunUntil(() => Manager.Menu!.SceneObject.ActiveSelf, 60))
        {
            throw new InvalidOperationException("the menu did not appear after the intro");
        }
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Home { get; }

    public NewMenuManager Manager { get; }

    public swipe_menu Carousel => Manager.Swipe_Menu!;

    public Scrollbar Scrollbar => Carousel.scrollbar!.GetComponent<Scrollbar>()!;

    public SceneObject Topics => Manager.TopicCanvas!;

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
