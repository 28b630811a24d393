using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>
/// The help tour of the home screen: a few pages shown one at a time by a <see cref="DemoManager"/> with
/// its fades. Any key or click goes on to the next page (a <see cref="Print"/> raises the press); after
/// the last page, or with Skip, it closes. It opens by itself the first time the menu shows, and again
/// from the home screen's "i" button.
/// </summary>
public sealed class HelpTour : Component
{
    /// <summary>The preference set once the tour has been seen, so it opens by itself only once.</summary>
    public const string SeenKey = "HELP_TOUR_SEEN";

    /// <summary>The tour's shade and panel, shown while it is open.</summary>
    public SceneObject? tour;

    public DemoManager? pages;

    /// <summary>The menu: the tour waits for it to show (the intro plays first).</summary>
    public SceneObject? menu;

    public Text? counter;

    private bool offered;

    public bool IsOpen => tour is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (!offered && menu is { ActiveInHierarchy: true })
        {
            offered = true;
            if (Engine.Preferences is { } preferences && !preferences.HasKey(SeenKey))
            {
                Open();
            }
        }
    }

    /// <summary>Opens the tour at its first page.</summary>
    public void Open()
    {
        if (pages is null || tour is null)
        {
            return;
        }
        // Pages left half faded by a tour closed mid-change start afresh.
        pages.StopAllRoutines();
        for (var i = 0; i < pages.panels.Count; i++)
        {
            pages.panels[i]?.SetActive(i == 0);
            if (pages.panels[i]?.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 1;
            }
        }
        pages.currentPanelIndex = 0;
        pages.currentPanel = pages.panels.Count > 0 ? pages.panels[0] : null;
        ShowCounter(0);
        tour.SetActive(true);
    }

    /// <summary>The next page, or the end after the last; a press during a change is let go.</summary>
    public void Next(HitEventArgs press)
    {
        if (pages is null || !IsOpen || pages.IsChanging)
        {
            return;
        }
        var next = pages.currentPanelIndex + 1;
        if (next >= pages.panels.Count)
        {
            Close();
            return;
        }
        pages.ChangePanel(next);
        ShowCounter(next);
    }

    public void Close()
    {
        tour?.SetActive(false);
        if (Engine.Preferences is { } preferences)
        {
            preferences.SetInt(SeenKey, 1);
            preferences.Save();
        }
    }

    private void ShowCounter(int page)
    {
        if (counter is not null && pages is not null)
        {
            counter.Value = $"{page + 1} of {pages.panels.Count}  ·  Press any key or click to go on";
        }
    }

    /// <summary>The pages: a picture, a heading and a line each.</summary>
    public static readonly (string Picture, string Heading, string Line)[] PageTexts =
    [
        ("logo_folio", "Welcome to Folio", "Pick a book, then a topic: its lesson opens with a 3D model you can turn and zoom."),
        ("icon_play", "Play the lesson", "Play starts the model and the voice. Stop starts the lesson again from the beginning."),
        ("icon_captions", "Listen or read", "The buttons at the top right switch the voice, the sounds and the captions on and off."),
        ("icon_labels", "Name the parts", "Some lessons let you drag names onto the model. Each name is checked as you let it go."),
    ];

    /// <summary>Builds the tour on a canvas of its own and an "i" button at the top right of <paramref name="menuArea"/>.</summary>
    public static HelpTour Build(Scene scene, ContentLibrary content, SceneObject menu, Transform menuArea)
    {
        Sprite Picture(string name) => content.Load<Sprite>($"sprites/{name}.png");
        var canvas = Ui.Canvas(scene, "HelpTour", 40);
        var help = canvas.AddComponent(new HelpTour { menu = menu });
        var tour = Ui.Fill(canvas.Transform, "Tour");
        Ui.Image(tour, null, Ui.Hex(0x000000, 0.45f));
        var panel = Ui.At(tour.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(660, 400));
        Ui.Image(panel, Picture("panel"), Ui.White);
        var demo = panel.AddComponent(new DemoManager());
        for (var i = 0; i < PageTexts.Length; i++)
        {
            var (picture, heading, line) = PageTexts[i];
            var page = Ui.Fill(panel.Transform, $"Page {i + 1}");
            page.AddComponent(new CanvasGroup());
            var art = Ui.At(page.Transform, "Picture", new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -90));
            var disc = Ui.Image(art, Picture("circle"), i == 0 ? Ui.White : Ui.Blue);
            disc.RaycastTarget = false;
            Ui.Image(Ui.At(art.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? 110 : 64, i == 0 ? 110 : 64)), Picture(picture), Ui.White).RaycastTarget = false;
            Ui.Text(Ui.Rect(page.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-60, 50), new Vector2(0, -185)), heading, 34, Ui.DarkGrey, bold: true);
            var text = Ui.Text(Ui.Rect(page.Transform, "Line", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-90, 80), new Vector2(0, -252)), line, 23, Ui.DarkGrey);
            text.Wrap = true;
            demo.panels.Add(page);
            page.SetActive(i == 0);
        }
        demo.currentPanel = demo.panels[0];
        help.counter = Ui.Text(Ui.Rect(panel.Transform, "Counter", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-260, 30), new Vector2(-70, 64)), "", 18, Ui.MidGrey, TextAnchor.MiddleLeft);
        var skip = Ui.At(panel.Transform, "Skip", new Vector2(1, 0), new Vector2(120, 48), new Vector2(-100, 64));
        Ui.Image(skip, Picture("button_pill"), Ui.DarkGrey);
        skip.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(canvas, nameof(HelpTour), nameof(Close)));
        Ui.Text(Ui.Fill(skip.Transform, "Label", 6), "Skip", 20, Ui.White, bold: true);

        var press = tour.AddComponent(new Print { m_MyEvent = new CustomEvents() });
        press.m_MyEvent!.Event.AddListener(help.Next);
        help.tour = tour;
        help.pages = demo;
        tour.SetActive(false);

        var again = Ui.IconButton(menuArea, "Help", new Vector2(1, 1), new Vector2(-236, -50), Picture("circle"), Picture("icon_info"), Ui.Blue, 64);
        again.OnClick.Persistent.Add(new PersistentListener(canvas, nameof(HelpTour), nameof(Open)));
        // Tab reaches the books first: they are what the screen is for.
        again.NavigationOrder = 1;
        return help;
    }
}
