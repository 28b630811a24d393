using System.Globalization;
using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.labels;
using Folio.presets;
using Folio.scenes;

namespace Folio.widgets.activities;

/// <summary>A part to name: the plate's words, the part, and the point on it (in the model's space) its spot marks.</summary>
public sealed record LabelTarget(string Label, string PartPath, Vector3 Point);

/// <summary>
/// "Label the parts": a tray of name plates and a ring on each named part of the model. A plate dropped on
/// a ring is checked at once: right turns it green with a tick and a bright sound, wrong turns it red
/// with a cross and a dull one (the marks' shapes tell them apart without colour). When every plate is
/// right a "well done" line shows. "Start again" puts the plates back as they were made, through their
/// presets. The rings follow their parts as the model moves, and the lesson's own labels are hidden
/// while the activity is open.
/// </summary>
public sealed class LabellingActivity : Component
{
    /// <summary>The name plates' size, in canvas units.</summary>
    private static readonly Vector2 PlateSize = new(220, 46);

    /// <summary>From one plate in the tray to the next, in canvas units.</summary>
    private const float PlateStep = 54;

    /// <summary>The room (canvas units) between a ring and the near end of the plate placed on it.</summary>
    private const float Gap = 14;

    /// <summary>How near (canvas units) a plate's centre must come to a ring to land on it.</summary>
    private const float Reach = 80;

    public Camera? camera;

    /// <summary>The model's root: which side of it a ring lies on decides where its plate stands.</summary>
    public Transform? model;

    public Canvas? canvas;

    /// <summary>The tray and rings, shown while the activity is open.</summary>
    public SceneObject? board;

    public List<NamePlate> plates = [];

    /// <summary>The rings, by target.</summary>
    public List<RectTransform> spots = [];

    /// <summary>The parts the rings follow and their points in each part's own space.</summary>
    public List<(Transform Part, Vector3 Local)> anchors = [];

    public List<string> spotLabels = [];

    public AudioSource? right;

    public AudioSource? wrong;

    public AudioSource? finished;

    public Text? score;

    public SceneObject? wellDone;

    /// <summary>The lesson's own labels: hidden while the activity is open, as they name the very parts asked for.</summary>
    public SceneObject? lessonLabels;

    private readonly List<Preset> presets = [];

    private bool labelsWereShown;

    public int RightCount => plates.Count(p => p.mark == PlateMark.Right);

    public bool IsFinished => plates.Count > 0 && RightCount == plates.Count;

    public bool IsOpen => board is { ActiveSelf: true };

    protected override void OnStart()
    {
        // What "Start again" returns to: each plate as it was made.
        foreach (var plate in plates)
        {
            presets.Add(Preset.From(plate));
        }
    }

    /// <summary>Opens or closes the activity; the lesson's labels go while it is open and come back as they were.</summary>
    public void Toggle()
    {
        if (board is null)
        {
            return;
        }
        var opening = !IsOpen;
        board.SetActive(opening);
        if (lessonLabels is null)
        {
            return;
        }
        if (opening)
        {
            labelsWereShown = lessonLabels.ActiveSelf;
            lessonLabels.SetActive(false);
        }
        else
        {
            lessonLabels.SetActive(labelsWereShown);
        }
    }

    /// <summary>The plate is picked up: it is loose again, unjudged, and drawn over the others.</summary>
    public void Lift(NamePlate plate)
    {
        plate.placedOn = -1;
        plate.mark = PlateMark.None;
        plate.Transform.SetAsLastSibling();
        Refresh(plate);
    }

    /// <summary>The plate is let go: on a free ring it is placed and judged; elsewhere it stays loose where it is.</summary>
    public void Drop(NamePlate plate)
    {
        var spot = SpotNear(plate);
        if (spot < 0)
        {
            Refresh(plate);
            return;
        }
        plate.placedOn = spot;
        plate.mark = spotLabels[spot] == plate.label ? PlateMark.Right : PlateMark.Wrong;
        Follow(plate);
        Refresh(plate);
        if (IsFinished)
        {
            finished?.Play();
        }
        else
        {
            (plate.mark == PlateMark.Right ? right : wrong)?.Play();
        }
    }

    /// <summary>Every plate back in the tray, unjudged, as its preset keeps it.</summary>
    public void StartAgain()
    {
        for (var i = 0; i < plates.Count && i < presets.Count; i++)
        {
            presets[i].ApplyTo(plates[i]);
            Refresh(plates[i]);
        }
    }

    /// <summary>The nearest shown ring within reach of the plate's centre that no right plate holds, or -1.</summary>
    private int SpotNear(NamePlate plate)
    {
        var centre = ((RectTransform)plate.Transform).GetWorldCorners().Center;
        var reach = Reach * Scale;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < spots.Count; i++)
        {
            if (!spots[i].SceneObject.ActiveSelf || plates.Any(p => p != plate && p.placedOn == i && p.mark == PlateMark.Right))
            {
                continue;
            }
            var distance = Vector2.Distance(centre, new Vector2(spots[i].Position.X, spots[i].Position.Y));
            if (distance <= reach && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private float Scale => canvas?.ScaleFactor ?? 1;

    // After the animators, so the rings sit on this frame's pose.
    protected override void OnLateUpdate()
    {
        if (camera is null || !IsOpen)
        {
            return;
        }
        for (var i = 0; i < spots.Count; i++)
        {
            var (part, local) = anchors[i];
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, part.LocalToWorldMatrix));
            var shown = screen.Z > 0 && part.SceneObject.ActiveInHierarchy;
            spots[i].SceneObject.SetActive(shown);
            spots[i].Position = new Vector3(screen.X, screen.Y, 0);
        }
        foreach (var plate in plates)
        {
            if (plate.placedOn >= 0)
            {
                Follow(plate);
            }
        }
    }

    private void Follow(NamePlate plate)
    {
        var beside = Beside(plate.placedOn);
        plate.Transform.Position = new Vector3(beside.X, beside.Y, 0);
    }

    /// <summary>
    /// Where a plate placed on ring <paramref name="spot"/> stands (its centre, in screen pixels): beside the
    /// ring on the side away from the model's middle, so the plates stand clear of the model like callouts.
    /// </summary>
    public Vector2 Beside(int spot)
    {
        var ring = spots[spot].Position;
        var middle = camera is not null && model is not null ? camera.WorldToScreenPoint(model.Position).X : ring.X;
        var side = ring.X < middle - 1 ? -1 : 1;
        return new Vector2(ring.X + (side * ((PlateSize.X / 2) + Gap) * Scale), ring.Y);
    }

    /// <summary>Shows the plate's judgement (colour and mark) and the tally.</summary>
    public void Refresh(NamePlate plate)
    {
        if (plate.GetComponent<Image>() is { } image)
        {
            image.Color = plate.mark switch
            {
                PlateMark.Right => Ui.Green,
                PlateMark.Wrong => Ui.Vermilion,
                _ => Ui.Blue,
            };
        }
        if (plate.Transform.Find("Mark")?.SceneObject is { } mark)
        {
            mark.SetActive(plate.mark != PlateMark.None);
            if (mark.GetComponent<Image>() is { } glyph)
            {
                glyph.Sprite = plate.mark == PlateMark.Right ? MarkSprites.Tick : MarkSprites.Cross;
            }
        }
        if (score is not null)
        {
            score.Value = string.Create(CultureInfo.InvariantCulture, $"{RightCount} of {plates.Count} right");
        }
        wellDone?.SetActive(IsFinished);
    }

    /// <summary>
    /// Builds the activity for <paramref name="targets"/> on a canvas over the lesson's, and a "Label the
    /// parts" button in the lesson's row that opens and closes it.
    /// </summary>
    public static LabellingActivity? Add(LessonKit kit, IReadOnlyList<LabelTarget> targets)
    {
        if (kit.Camera is null)
        {
            return null;
        }
        var ui = kit.Ui;
        var root = Ui.Canvas(kit.Scene, "LabellingCanvas", 2);
        var activity = root.AddComponent(new LabellingActivity
        {
            camera = kit.Camera,
            model = kit.Model.Transform,
            canvas = root.GetComponent<Canvas>(),
            lessonLabels = kit.Scene.Find(LabelKit.CanvasName),
        });
        var board = Ui.Fill(root.Transform, "Board");
        activity.board = board;
        var rings = Ui.Fill(board.Transform, "Spots");

        // Under the title's row and above the home button: the plates, then the praise and Start again.
        var height = 86 + (targets.Count * PlateStep) + 130;
        var tray = Ui.Rect(board.Transform, "Tray", new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, height), new Vector2(140, -110 - (height / 2)));
        Ui.Image(tray, ui.Sprite("panel_glass"), Ui.Hex(0xFFFFFF, 0.86f));
        Ui.Text(Ui.Rect(tray.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-20, 30), new Vector2(0, -28)), "Drag each name to its ring", 16, Ui.DarkGrey, bold: true);
        activity.score = Ui.Text(Ui.Rect(tray.Transform, "Score", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-20, 26), new Vector2(0, -58)), "", 17, Ui.DarkGrey);

        // The plates are shuffled by a fixed turn, so no plate starts beside its own ring's order.
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[(i + 1) % targets.Count];
            var plate = Plate(tray.Transform, ui.Sprite("button_pill"), target.Label, new Vector2(0, (height / 2) - 100 - (i * PlateStep)));
            plate.activity = activity;
            activity.plates.Add(plate);
        }
        foreach (var target in targets)
        {
            var part = kit.Part(target.PartPath).Transform;
            var local = part.InverseTransformPoint(Vector3.Transform(target.Point, kit.Model.Transform.LocalToWorldMatrix));
            var ring = Ui.At(rings.Transform, "Spot " + target.Label, new Vector2(0.5f, 0.5f), new Vector2(34, 34));
            Ui.Image(ring, ui.Sprite("ring"), Ui.White).RaycastTarget = false;
            var dot = Ui.At(ring.Transform, "Dot", new Vector2(0.5f, 0.5f), new Vector2(12, 12));
            Ui.Image(dot, ui.Sprite("circle"), Ui.DarkGrey).RaycastTarget = false;
            activity.spots.Add((RectTransform)ring.Transform);
            activity.anchors.Add((part, local));
            activity.spotLabels.Add(target.Label);
        }

        var again = Ui.At(tray.Transform, "StartAgain", new Vector2(0.5f, 0), new Vector2(180, 46), new Vector2(0, 40));
        Ui.Image(again, ui.Sprite("button_pill"), Ui.DarkGrey);
        again.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(root, nameof(LabellingActivity), nameof(StartAgain)));
        Ui.Text(Ui.Fill(again.Transform, "Label", 6), "Start again", 20, Ui.White, bold: true);

        // In the tray, where the plates were: the pupil's eyes are there when the last one goes.
        var done = Ui.Rect(tray.Transform, "WellDone", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-24, 64), new Vector2(0, 104));
        Ui.Image(done, ui.Sprite("button_pill"), Ui.Green);
        var tick = Ui.At(done.Transform, "Tick", new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(30, 0));
        Ui.Image(tick, MarkSprites.Tick, Ui.White).RaycastTarget = false;
        var praise = Ui.Text(Ui.Rect(done.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(-66, 0), new Vector2(22, 0)), "Well done! Every part has its name.", 15, Ui.White, bold: true);
        praise.Wrap = true;
        activity.wellDone = done;
        done.SetActive(false);

        activity.right = kit.Source("pop");
        activity.wrong = kit.Source("thud");
        activity.finished = kit.Source("shimmer");
        foreach (var plate in activity.plates)
        {
            activity.Refresh(plate);
        }
        board.SetActive(false);
        ui.RowButton("LabelParts", "Label the parts", root, nameof(LabellingActivity), nameof(Toggle), width: 220);
        return activity;
    }

    private static NamePlate Plate(Transform tray, Sprite pill, string label, Vector2 position)
    {
        var obj = Ui.At(tray, "Plate " + label, new Vector2(0.5f, 0.5f), PlateSize, position);
        Ui.Image(obj, pill, Ui.Blue);
        var mark = Ui.At(obj.Transform, "Mark", new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(24, 0));
        Ui.Image(mark, MarkSprites.Tick, Ui.White).RaycastTarget = false;
        mark.SetActive(false);
        Ui.Text(Ui.Rect(obj.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(-54, 0), new Vector2(20, 0)), label, 18, Ui.White, bold: true);
        return obj.AddComponent(new NamePlate { label = label });
    }
}
