using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.ar;
using Folio.audio;
using Folio.widgets;

namespace Folio.scenes;

/// <summary>
/// The interface every lesson shares: the title at the top, Home at the bottom left, Play and Stop at the
/// bottom right, the voice and effect pairs and the captions switch at the top right, the caption plate
/// at the bottom centre, and a row for the lesson's own buttons above it. The pairs' pictures are
/// switched by the sound manager; the lesson binds Play to its controller.
/// </summary>
public sealed class LessonInterface
{
    /// <summary>The play button's size on screen at its authored scale.</summary>
    private const float PlaySize = 96;

    /// <summary>The name of a lesson's canvas, in its scene or under an AR lesson's root.</summary>
    public const string CanvasName = "LessonCanvas";

    /// <summary>Room kept free at the top right for the scene's own button (the AR host's exit).</summary>
    private readonly float topRightInset;

    private LessonInterface(ContentLibrary content, SceneObject buttons, SceneObject area, float topRightInset = 0)
    {
        Content = content;
        Buttons = buttons;
        Area = area;
        this.topRightInset = topRightInset;
    }

    public ContentLibrary Content { get; }

    /// <summary>The object with the home button's <see cref="AR_UI"/> (on a page: the content's root).</summary>
    public SceneObject Buttons { get; }

    /// <summary>The canvas's safe area, where the lesson's own controls go.</summary>
    public SceneObject Area { get; }

    public Button Home { get; private set; } = null!;

    /// <summary>Play ▶; authored at the controllers' rest scale, so their pulse and spin act on it.</summary>
    public Button Play { get; private set; } = null!;

    /// <summary>The play button's picture: the controllers' feedback target.</summary>
    public Image PlayImage { get; private set; } = null!;

    /// <summary>The play button's glyph, which shows pause while a pausable lesson plays.</summary>
    public Image PlayIcon { get; private set; } = null!;

    /// <summary>Stops the sound and freezes the lesson (the sound manager's replay).</summary>
    public Button Replay { get; private set; } = null!;

    public Button PlayVoice { get; private set; } = null!;

    public Button MuteVoice { get; private set; } = null!;

    public Button PlayEffect { get; private set; } = null!;

    public Button MuteEffect { get; private set; } = null!;

    /// <summary>Holds the effect pair; hidden in a lesson without effect loops.</summary>
    public SceneObject EffectPair { get; private set; } = null!;

    public Button CaptionsSwitch { get; private set; } = null!;

    /// <summary>The caption plate and its text.</summary>
    public SceneObject CaptionPlate { get; private set; } = null!;

    public Text CaptionText { get; private set; } = null!;

    /// <summary>Times the caption plate by the voice.</summary>
    public Captions Captions { get; private set; } = null!;

    /// <summary>A row at the bottom centre, above the captions, for the lesson's own buttons.</summary>
    public SceneObject Row { get; private set; } = null!;

    /// <summary>The room between two buttons of the row, in canvas units.</summary>
    private const float RowGap = 16;

    /// <summary>The title plate, or null for a scene without a title.</summary>
    public SceneObject? TitlePlate { get; private set; }

    /// <summary>"Labels Aa" at the top left, shown only in a lesson that has labels; null until it has.</summary>
    public Button? Labels { get; private set; }

    public Sprite Sprite(string name) => Content.Load<Sprite>($"sprites/{name}.png");

    /// <summary>Builds the interface on a new canvas <paramref name="canvasName"/>; the home button is bound to an <see cref="AR_UI"/> on a new object <paramref name="buttonsName"/>.</summary>
    public static LessonInterface Build(Scene scene, ContentLibrary content, string buttonsName, string canvasName, string title)
    {
        var ui = TitleAndHome(scene, content, buttonsName, canvasName, title);
        ui.Controls();
        ui.CaptionsArea();
        return ui;
    }

    /// <summary>
    /// The interface of a lesson standing on a printed page: on a canvas under the content's
    /// <paramref name="root"/>, drawn over the AR host's, whose home and exit buttons it leaves free.
    /// </summary>
    public static LessonInterface BuildOnPage(SceneObject root, ContentLibrary content, string title)
    {
        var canvas = Ui.Canvas(root.Scene!, CanvasName, 1);
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        var area = Ui.Fill(canvas.Transform, "SafeArea");
        area.AddComponent<SafeArea>();
        var ui = new LessonInterface(content, root, area, topRightInset: 110);
        ui.Title(title);
        ui.Controls();
        ui.CaptionsArea();
        return ui;
    }

    /// <summary>The Play button of a lesson's interface in <paramref name="scene"/>, or null when it has none.</summary>
    public static Button? FindPlay(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
        {
            var canvas = root.Name == CanvasName ? root.Transform : root.Transform.Find(CanvasName);
            if (canvas?.Find("SafeArea/Play")?.SceneObject.GetComponent<Button>() is { } play)
            {
                return play;
            }
        }
        return null;
    }

    /// <summary>Only the title (none when <paramref name="title"/> is null) and the home button, for scenes that add their own controls.</summary>
    public static LessonInterface TitleAndHome(Scene scene, ContentLibrary content, string buttonsName, string canvasName, string? title)
    {
        var buttons = scene.CreateObject(buttonsName);
        buttons.AddComponent<AR_UI>();
        var canvas = Ui.Canvas(scene, canvasName, 0);
        var area = Ui.Fill(canvas.Transform, "SafeArea");
        area.AddComponent<SafeArea>();
        var ui = new LessonInterface(content, buttons, area);
        if (title is not null)
        {
            ui.Title(title);
        }
        ui.HomeButton();
        return ui;
    }

    /// <summary>
    /// A lesson button in the row: a pill with a word, calling <paramref name="method"/> of
    /// <paramref name="component"/> on <paramref name="target"/>.
    /// </summary>
    public Button RowButton(string name, string label, SceneObject target, string component, string method, object? argument = null, float width = 200)
    {
        var obj = Ui.At(Row.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(width, 64));
        Ui.Image(obj, Sprite("button_pill"), Ui.Blue);
        var button = obj.AddComponent(new Button());
        Ui.Text(Ui.Fill(obj.Transform, "Label", 8), label, 24, Ui.White, bold: true);
        button.OnClick.Persistent.Add(new PersistentListener(target, component, method, argument));
        LayOutRow();
        return button;
    }

    /// <summary>
    /// The reset-view button beside Home, calling <paramref name="method"/> of <paramref name="component"/>
    /// on <paramref name="target"/>: for lessons whose view the pupil can move.
    /// </summary>
    public Button ResetViewButton(Sprite icon, SceneObject target, string component, string method)
    {
        var button = Ui.IconButton(Area.Transform, "ResetView", new Vector2(0, 0), new Vector2(178, 72), Sprite("circle"), icon, Ui.Blue, 76);
        button.OnClick.Persistent.Add(new PersistentListener(target, component, method));
        return button;
    }

    /// <summary>
    /// Adds "Labels Aa" at the top left, calling <paramref name="method"/> of <paramref name="component"/> on
    /// <paramref name="target"/>: the toggle of the lesson's labels.
    /// </summary>
    public Button LabelsButton(SceneObject target, string component, string method)
    {
        Labels = Ui.IconButton(Area.Transform, "Labels", new Vector2(0, 1), new Vector2(60, -58), Sprite("circle"), Sprite("icon_labels"), Ui.DarkGrey, 72);
        Labels.OnClick.Persistent.Add(new PersistentListener(target, component, method));
        return Labels;
    }

    /// <summary>
    /// The controls at the top edge (title, Labels, the pairs, captions switch) and at the bottom edge (Home,
    /// Play, Stop, captions, the lesson buttons' row): what the 3D view and the labels keep clear of.
    /// </summary>
    public (IReadOnlyList<RectTransform> Top, IReadOnlyList<RectTransform> Bottom) EdgeControls()
    {
        var top = new List<RectTransform>();
        foreach (var control in new SceneObject?[] { TitlePlate, Labels?.SceneObject, PlayVoice?.SceneObject, MuteVoice?.SceneObject, PlayEffect?.SceneObject, MuteEffect?.SceneObject, CaptionsSwitch?.SceneObject })
        {
            if (control?.Transform is RectTransform rect)
            {
                top.Add(rect);
            }
        }
        var bottom = new List<RectTransform>();
        foreach (var control in new SceneObject?[] { Home?.SceneObject, Play?.SceneObject, Replay?.SceneObject, CaptionPlate?.Transform.Parent?.SceneObject, Row })
        {
            if (control?.Transform is RectTransform rect)
            {
                bottom.Add(rect);
            }
        }
        return (top, bottom);
    }

    /// <summary>Puts a control the lesson made itself into the row, spaced with the others.</summary>
    public void AddToRow(SceneObject control)
    {
        control.Transform.SetParent(Row.Transform, worldPositionStays: false);
        LayOutRow();
    }

    private void Title(string title)
    {
        var size = new Vector2(700, 76);
        var position = new Vector2(-40 - (topRightInset / 2), -58);
        var plate = Ui.Rect(Area.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), size, position);
        TitlePlate = plate;
        plate.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(0.5f, 1), size, position),
            tall = Placement.Across(1, 16, size.Y, -140),
        });
        Ui.Image(plate, Sprite("panel_glass"), Ui.Hex(0xFFFFFF, 0.86f));
        Ui.Text(Ui.Fill(plate.Transform, "Label", 12), title, 32, Ui.DarkGrey, bold: true);
    }

    private void HomeButton()
    {
        Home = Ui.IconButton(Area.Transform, "Home", new Vector2(0, 0), new Vector2(74, 74), Sprite("circle"), Sprite("icon_home"), Ui.Orange, 92);
        Home.OnClick.Persistent.Add(new PersistentListener(Buttons, nameof(AR_UI), nameof(AR_UI.HomeBtn)));
        Buttons.AddComponent(new BackOnEscape { buttons = [Home] });
    }

    private void Controls()
    {
        var disc = Sprite("circle");

        // Play is drawn at the controllers' rest scale: its pulse grows it to 0.4 and rest brings it back.
        var rest = 0.3054179f;
        Play = Ui.IconButton(Area.Transform, "Play", new Vector2(1, 0), new Vector2(-80, 80), disc, Sprite("icon_play"), Ui.Green, PlaySize / rest);
        Play.Transform.LocalScale = new Vector3(rest);
        PlayImage = Play.GetComponent<Image>()!;
        PlayIcon = Play.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Replay = Ui.IconButton(Area.Transform, "Replay", new Vector2(1, 0), new Vector2(-196, 72), disc, Sprite("icon_stop"), Ui.Blue, 76);

        // The pairs: in each, the button of the action that is available shows.
        PlayVoice = Ui.IconButton(Area.Transform, "PlayVoice", new Vector2(1, 1), new Vector2(-60 - topRightInset, -58), disc, Sprite("icon_voice_off"), Ui.MidGrey, 72);
        MuteVoice = Ui.IconButton(Area.Transform, "MuteVoice", new Vector2(1, 1), new Vector2(-60 - topRightInset, -58), disc, Sprite("icon_voice_on"), Ui.Blue, 72);
        EffectPair = Ui.Fill(Area.Transform, "EffectPair");
        PlayEffect = Ui.IconButton(EffectPair.Transform, "PlayEffect", new Vector2(1, 1), new Vector2(-144 - topRightInset, -58), disc, Sprite("icon_effects_off"), Ui.MidGrey, 72);
        MuteEffect = Ui.IconButton(EffectPair.Transform, "MuteEffect", new Vector2(1, 1), new Vector2(-144 - topRightInset, -58), disc, Sprite("icon_effects_on"), Ui.Blue, 72);
        MuteVoice.SceneObject.SetActive(false);
        MuteEffect.SceneObject.SetActive(false);
    }

    private void CaptionsArea()
    {
        CaptionsSwitch = Ui.IconButton(Area.Transform, "CaptionsSwitch", new Vector2(1, 1), new Vector2(-228 - topRightInset, -58), Sprite("circle"), Sprite("icon_captions"), Ui.DarkGrey, 72);

        var holder = Ui.Rect(Area.Transform, "Captions", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(760, 108), new Vector2(0, 76));
        // On a tall window the captions stand over the bottom buttons, as wide as the window allows.
        holder.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(0.5f, 0), new Vector2(760, 108), new Vector2(0, 76)),
            tall = Placement.Across(0, 16, 108, 196),
        });
        // The plate's sprite has a clear margin: the plate reaches a little past its holder so two lines fit inside what shows.
        CaptionPlate = Ui.Fill(holder.Transform, "Plate", -12);
        Ui.Image(CaptionPlate, Sprite("panel"), Ui.Hex(0x404040, 0.85f));
        CaptionText = Ui.Text(Ui.Fill(CaptionPlate.Transform, "Text", 24), "", 22, Ui.White);
        CaptionText.Wrap = true;
        CaptionPlate.SetActive(false);
        Captions = holder.AddComponent(new Captions { plate = CaptionPlate, label = CaptionText, switchImage = CaptionsSwitch.GetComponent<Image>() });
        CaptionsSwitch.OnClick.Persistent.Add(new PersistentListener(holder, nameof(Captions), nameof(Captions.Toggle)));

        Row = Ui.Rect(Area.Transform, "LessonButtons", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(760, 64), new Vector2(0, 160));
        Row.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(0.5f, 0), new Vector2(760, 64), new Vector2(0, 160)),
            tall = Placement.At(new Vector2(0.5f, 0), new Vector2(700, 64), new Vector2(0, 290)),
        });
        Row.AddComponent(new RowFit());
    }

    /// <summary>Spaces the row's buttons evenly about its centre.</summary>
    private void LayOutRow()
    {
        var x = -RowWidth(Row.Transform) / 2;
        for (var i = 0; i < Row.Transform.ChildCount; i++)
        {
            var child = (RectTransform)Row.Transform.GetChild(i);
            var width = child.SizeDelta.X * child.LocalScale.X;
            child.AnchoredPosition = new Vector2(x + (width / 2), 0);
            x += width + RowGap;
        }
    }

    /// <summary>How wide the row's buttons are side by side, with the gaps between them, in the row's own units.</summary>
    internal static float RowWidth(Transform row)
    {
        var total = -RowGap;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var child = (RectTransform)row.GetChild(i);
            total += (child.SizeDelta.X * child.LocalScale.X) + RowGap;
        }
        return total;
    }
}
