using System.Numerics;
using Folio.Platform.Layout;
using Folio.Platform.Scenes;
using Folio.audio;
using Folio.lessons.models;

namespace Folio.lessons.labels;

/// <summary>
/// The tile table's four layouts on the Flat, Cylinder, Fan and Ball buttons, each with a whoosh, and the
/// Key button showing and hiding the legend of the four kinds with a click.
/// </summary>
internal static class ElementTilesLabels
{
    /// <summary>
    /// A wide view a little below straight ahead: every layout, the legend above the flat table and beside
    /// the ball, and the near part of the fan fit in it.
    /// </summary>
    public const float FieldOfView = 70;

    public static readonly Vector3 LookAlong = new(0, -0.158f, 1);

    public static void Add(LabelKit kit)
    {
        var lesson = kit.Lesson;
        if (lesson.Camera is { } camera)
        {
            camera.FieldOfView = FieldOfView;
            camera.Transform.LookAt(camera.Transform.Position + LookAlong);
            // Framed for every layout, not for the flat table the scene starts with.
            if (camera.GetComponent<ViewFraming>() is { } framing)
            {
                framing.model = null;
            }
        }
        var table = lesson.Part("TableParent");
        table.AddComponent(new LayoutStyleChanger
        {
            objectCollection = lesson.Part("TableParent/Tiles").GetComponent<ObjectCollectionLayout>(),
            tableParentTransform = table.Transform,
            legendTransform = lesson.Part("Legend").Transform,
        });
        // The lesson's record readies the one-shots on the model's root.
        if (lesson.Model.GetComponent<ClipSounds>() is null)
        {
            lesson.ClipSounds(lesson.Model, "whoosh", "tile_click");
        }
        Layout(kit, table, "Flat", nameof(LayoutStyleChanger.ChangeLayoutStylePlane));
        Layout(kit, table, "Cylinder", nameof(LayoutStyleChanger.ChangeLayoutStyleCylinder));
        Layout(kit, table, "Fan", nameof(LayoutStyleChanger.ChangeLayoutStyleRadial));
        Layout(kit, table, "Ball", nameof(LayoutStyleChanger.ChangeLayoutStyleSphere));
        table.AddComponent(new legend_text { Legend = lesson.Part("Legend") });
        var key = lesson.Ui.RowButton("Key", "Key", table, nameof(legend_text), nameof(legend_text.ShowLegend), width: 120);
        key.OnClick.Persistent.Add(new(lesson.Model, nameof(ClipSounds), nameof(ClipSounds.PlaySound), "tile_click"));
        NameCard(kit);
    }

    /// <summary>The name of the tile under the pointer, on a plate over it.</summary>
    private static void NameCard(LabelKit kit)
    {
        if (kit.Lesson.Camera is not { } camera)
        {
            return;
        }
        var tiles = kit.Part("TableParent/Tiles").Transform;
        // Pinned under the table, not among the tiles, which the layout arranges.
        var group = kit.Group("TileName", toggled: false).Pin(" ", "TableParent", Vector3.Zero, Toward.Up);
        var plate = group.Object.GetComponentInChildren<LabelPlate>(includeInactive: true)!;
        plate.SceneObject.SetActive(false);
        group.Callout.feature = [];
        group.Object.AddComponent(new TileNameCard
        {
            cam = camera,
            tiles = tiles,
            names = [.. tiles.GetChildren().Select(t => ElementTilesModel.Names.TryGetValue(t.SceneObject.Name, out var name) ? name : t.SceneObject.Name)],
            callout = group.Callout,
            label = plate.text,
        });
    }

    private static void Layout(LabelKit kit, SceneObject table, string label, string method)
    {
        var button = kit.Lesson.Ui.RowButton(label, label, table, nameof(LayoutStyleChanger), method, width: 140);
        button.OnClick.Persistent.Add(new(kit.Lesson.Model, nameof(ClipSounds), nameof(ClipSounds.PlaySound), "whoosh"));
    }
}
