using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.lessons.labels;

/// <summary>
/// What a lesson's labels are made with: label groups on a canvas under the lesson interface, each with
/// a <see cref="CalloutText"/> pinning its labels over the model, fixed tags, the Labels button's toggle
/// and the shared look (WHT text on DGR plates at 85 %, BLK leader lines).
/// </summary>
public sealed class LabelKit
{
    public const string CanvasName = "LabelCanvas";

    /// <summary>Label text size in canvas units: 20 px on a 1280 × 720 window, never under 18.</summary>
    public const int FontSize = 20;

    /// <summary>At most this many pinned labels in one group: the start view keeps them apart.</summary>
    public const int MaxPinned = 8;

    private readonly List<LabelGroup> groups = [];

    internal LabelKit(LessonKit lesson, SceneObject canvas, ViewArea area)
    {
        Lesson = lesson;
        Canvas = canvas;
        Area = area;
        // The first child, so every leader line and dot draws under every plate: a line never crosses a name.
        Leaders = Ui.Fill(canvas.Transform, "Leaders").Transform;
        Layout = canvas.AddComponent(new LabelLayout { area = area, canvas = canvas.GetComponent<Canvas>()! });
    }

    /// <summary>Lays out the plates of every group.</summary>
    internal LabelLayout Layout { get; }

    public LessonKit Lesson { get; }

    public SceneObject Canvas { get; }

    /// <summary>The layer of the labels' dots and leader lines, under all their plates.</summary>
    public Transform Leaders { get; }

    public ViewArea Area { get; }

    public IReadOnlyList<LabelGroup> Groups => groups;

    /// <summary>A part of the model by its path below the root.</summary>
    /// <exception cref="ContentException">The model has no such part.</exception>
    public SceneObject Part(string path) => Lesson.Part(path);

    /// <summary>The part at <paramref name="path"/>, or null with a line in the log when the model lacks it.</summary>
    public SceneObject? Find(string path, string label)
    {
        try
        {
            return Lesson.Part(path);
        }
        catch (ContentException e)
        {
            Lesson.Scene.Engine.Log.Warning($"labels: {e.Message}; the label '{label}' is left out");
            return null;
        }
    }

    /// <summary>
    /// A new group of labels, shown at the start or not; the Labels button flips every group that is
    /// <paramref name="toggled"/> (one: shows and hides it; more: each by its own flag, so a shown and a
    /// hidden group swap).
    /// </summary>
    public LabelGroup Group(string name, bool shown = true, bool toggled = true)
    {
        var obj = Ui.Fill(Canvas.Transform, name);
        var callout = obj.AddComponent(new CalloutText { cam = Lesson.Camera });
        if (Lesson.Camera is null)
        {
            // On a printed page the AR host's camera looks; it is found once the page shows.
            obj.AddComponent(new ViewCameraFinder { callout = callout });
        }
        var group = new LabelGroup(this, obj, callout, Layout) { Toggled = toggled };
        groups.Add(group);
        obj.SetActive(shown);
        return group;
    }

    internal Sprite Sprite(string name) => Lesson.Ui.Sprite(name);
}

/// <summary>One set of labels that the Labels button shows and hides together.</summary>
public sealed class LabelGroup
{
    private static readonly Vector4 PlateColour = Ui.Hex(0x404040, 0.85f);
    private static readonly Vector4 Black = Ui.Hex(0x000000);
    private static readonly Vector4 HaloColour = Ui.Hex(0xFFFFFF, 0.7f);
    private static readonly Vector2 Above = new(0, 56);

    private readonly LabelKit kit;
    private readonly List<RectTransform> labels = [];
    private readonly List<Transform> features = [];
    private readonly List<LabelPlate> plates = [];
    private readonly LabelLayout layout;

    internal LabelGroup(LabelKit kit, SceneObject obj, CalloutText callout, LabelLayout layout)
    {
        this.kit = kit;
        Object = obj;
        Callout = callout;
        this.layout = layout;
    }

    public SceneObject Object { get; }

    public CalloutText Callout { get; }

    /// <summary>Whether the Labels button shows and hides this group.</summary>
    public bool Toggled { get; init; }

    /// <summary>The texts of the group's labels, pinned and fixed.</summary>
    public List<string> Texts { get; } = [];

    /// <summary>The text of the group's label that reads <paramref name="label"/>, or null.</summary>
    public Text? TextOf(string label) => plates.Find(p => p.text.Value == label)?.text;

    /// <summary>
    /// A label over the part at <paramref name="path"/>: at <paramref name="at"/> in the part's own space, or
    /// at the middle of what it draws; the plate at <paramref name="offset"/> canvas units from the point
    /// (above it unless given).
    /// </summary>
    /// <remarks>A part the model lacks leaves the label out, with a line in the log naming both.</remarks>
    public LabelGroup Pin(string text, string path, Vector3? at = null, Vector2? offset = null) =>
        kit.Find(path, text) is { } part ? PinOn(text, part.Transform, at ?? Middle(part), offset) : this;

    /// <summary>A label over a point on the surface of a round part, shown only while that point faces the camera.</summary>
    public LabelGroup PinOnSurface(string text, string path, Vector3 at, Vector2? offset = null)
    {
        if (kit.Find(path, text)?.Transform is not { } part)
        {
            return this;
        }
        PinOn(text, part, at, offset);
        var plate = plates[^1];
        plate.facingCentre = part;
        plate.feature = features[^1];
        plate.callout = Callout;
        plate.fade = labels[^1].SceneObject.AddComponent(new CanvasGroup());
        return this;
    }

    /// <summary>A label over a point inside a part, shown only while <paramref name="cut"/> has cut the skin away above it.</summary>
    public LabelGroup PinInside(string text, string path, Vector3 at, DissolveObject cut, Vector2? offset = null)
    {
        if (kit.Find(path, text)?.Transform is not { } part)
        {
            return this;
        }
        PinOn(text, part, at, offset);
        var plate = plates[^1];
        plate.feature = features[^1];
        plate.uncoveredBy = cut;
        plate.fade = labels[^1].SceneObject.AddComponent(new CanvasGroup());
        return this;
    }

    /// <summary>A label over <paramref name="local"/> in the space of <paramref name="parent"/>.</summary>
    public LabelGroup PinOn(string text, Transform parent, Vector3 local, Vector2? offset = null)
    {
        if (features.Count == LabelKit.MaxPinned)
        {
            throw new InvalidOperationException($"the label group '{Object.Name}' already pins {LabelKit.MaxPinned} labels; '{text}' needs a group of its own");
        }
        var feature = new SceneObject($"Label {text}");
        feature.Transform.SetParent(parent, worldPositionStays: false);
        feature.Transform.LocalPosition = local;
        var label = Plate(text, new Vector2(0, 0), offset ?? Above, leader: true);
        labels.Add(label);
        features.Add(feature.Transform);
        Callout.cible = [.. labels];
        Callout.feature = [.. features];
        return this;
    }

    /// <summary>A tag that stays at <paramref name="anchor"/> (fractions of the window), kept inside the free area.</summary>
    public LabelGroup Tag(string text, Vector2 anchor)
    {
        Plate(text, anchor, Vector2.Zero, leader: false);
        return this;
    }

    private RectTransform Plate(string text, Vector2 anchor, Vector2 offset, bool leader)
    {
        Texts.Add(text);
        var root = (RectTransform)Ui.Rect(Object.Transform, text, anchor, anchor, Vector2.Zero).Transform;
        RectTransform? lines = null, halo = null, line = null;
        CanvasGroup? linesFade = null;
        if (leader)
        {
            // Placed over the dot with the plate each frame by the layout, which shows it while the plate shows.
            lines = (RectTransform)Ui.Rect(kit.Leaders, text, anchor, anchor, Vector2.Zero).Transform;
            linesFade = lines.SceneObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
            halo = Line(lines, "Halo", 5, HaloColour);
            line = Line(lines, "Leader", 2, Black);
            var dot = Ui.At(lines, "Dot", new Vector2(0.5f, 0.5f), new Vector2(12, 12));
            Ui.Image(dot, kit.Sprite("circle"), Black).RaycastTarget = false;
            var core = Ui.At(dot.Transform, "Core", new Vector2(0.5f, 0.5f), new Vector2(6, 6));
            Ui.Image(core, kit.Sprite("circle"), Ui.White).RaycastTarget = false;
        }
        var pivot = new Vector2(Side(offset.X), Side(offset.Y));
        var plate = Ui.Rect(root, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, offset, pivot);
        Ui.Image(plate, null, PlateColour).RaycastTarget = false;
        var words = Ui.Text(Ui.Fill(plate.Transform, "Text"), text, LabelKit.FontSize, Ui.White, bold: true);
        words.Wrap = false;
        plates.Add(root.SceneObject.AddComponent(new LabelPlate
        {
            plate = (RectTransform)plate.Transform,
            text = words,
            lines = lines,
            linesFade = linesFade,
            leader = line,
            halo = halo,
            offset = offset,
        }));
        layout.plates = [.. layout.plates, plates[^1]];
        return root;
    }

    private static RectTransform Line(RectTransform root, string name, float width, Vector4 colour)
    {
        var line = Ui.Rect(root, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, width), Vector2.Zero, new Vector2(0, 0.5f));
        Ui.Image(line, null, colour).RaycastTarget = false;
        return (RectTransform)line.Transform;
    }

    /// <summary>Where the plate hangs from its end of the leader: its near edge on the line's side.</summary>
    private static float Side(float toward) => toward > 8 ? 0 : toward < -8 ? 1 : 0.5f;

    /// <summary>The middle of what <paramref name="part"/> and its children draw, in the part's own space.</summary>
    private static Vector3 Middle(SceneObject part)
    {
        Bounds? bounds = null;
        foreach (var renderer in part.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer is MeshRenderer)
            {
                bounds = bounds is { } b ? b.Encapsulate(renderer.WorldBounds) : renderer.WorldBounds;
            }
        }
        return bounds is { } found ? part.Transform.InverseTransformPoint(found.Center) : Vector3.Zero;
    }
}

/// <summary>Gives a page lesson's labels the camera that looks at the page, once there is one.</summary>
public sealed class ViewCameraFinder : Component
{
    public CalloutText callout = null!;

    protected override void OnUpdate()
    {
        if (Engine.Cameras.Main is { } main)
        {
            callout.cam = main;
            Enabled = false;
        }
    }
}
