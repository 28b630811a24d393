/*
 * Exercises the legend toggles, the callouts that keep labels over 3D points, and the buttons that
 * rearrange a table of tiles, in a bare scene built in code. xUnit makes a new instance of the
 * class for each test case, so each starts with its own host and empty scene. The helpers Callouts
 * and Tiles build the objects a test needs and return the parts it changes or reads. Callouts move
 * their labels while the host steps, so those tests change something, step, then read; legend and
 * layout calls are read straight after the call.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Layout;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;

namespace Folio.Tests.Lessons.Labels;

public sealed class LabelComponentTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists when the
    /// constructor asks it for a scene.
    /// </summary>
    private readonly HeadlessHost host = new(new CodeSceneSource());
    private readonly Scene scene;

    public LabelComponentTests() => scene = host.Scenes.CreateScene("labels");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An odd number of calls inverts the flag and an even number restores it: shown, then two
    /// calls, goes true, false, true.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, 3, true)]
    public void A_legend_flips_on_every_call_and_twice_returns_to_where_it_was(bool shown, int calls, bool shownAfter)
    {
        var legend = scene.CreateObject("Legend");
        legend.SetActive(shown);
        var toggle = scene.CreateObject("Button").AddComponent(new legend_text { Legend = legend });

        for (var i = 0; i < calls; i++)
        {
            toggle.ShowLegend();
        }

        Assert.Equal(shownAfter, legend.ActiveSelf);
    }

    [Fact]
    public void A_legend_under_a_hidden_parent_flips_its_own_flag_and_shows_only_with_its_parent()
    {
        var parent = scene.CreateObject("Panel");
        var legend = new SceneObject("Legend");
        legend.Transform.SetParent(parent.Transform, worldPositionStays: false);
        parent.SetActive(false);
        var toggle = scene.CreateObject("Button").AddComponent(new legend_text { Legend = legend });

        // The parent is already hidden, so ActiveInHierarchy is false throughout these two calls.
        // The toggle has to read ActiveSelf, which goes true, false, true; going by visibility,
        // the first call would find the legend hidden and leave its flag true.
        toggle.ShowLegend();
        Assert.False(legend.ActiveSelf);
        toggle.ShowLegend();
        Assert.True(legend.ActiveSelf);
        Assert.False(legend.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(legend.ActiveInHierarchy);
    }

    /// <summary>
    /// Each flag is inverted separately, so a mixed set swaps instead of becoming all shown or all
    /// hidden. The empty list must pass without an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, new[] { false, true })]
    [InlineData(new[] { true, true, false }, new[] { false, false, true })]
    [InlineData(new bool[0], new bool[0])]
    public void Several_legends_flip_each_by_its_own_flag_so_shown_and_hidden_swap(bool[] before, bool[] after)
    {
        // ToList creates the objects once. Left as a lazy query, each later enumeration would
        // create a new set of legends, and the assertions would read objects the toggle never
        // touched.
        var legends = before.Select((shown, i) =>
        {
            var legend = scene.CreateObject($"Legend{i}");
            legend.SetActive(shown);
            return legend;
        }).ToList();
        var toggle = scene.CreateObject("Button").AddComponent(new legend_text_multiple { Legend = legends });

        toggle.ShowLegend();
        Assert.Equal(after, legends.Select(l => l.ActiveSelf));
        toggle.ShowLegend();
        Assert.Equal(before, legends.Select(l => l.ActiveSelf));
    }

    /// <summary>A camera at the origin looking along +z, a 1280 × 720 canvas, and labels for <paramref name="points"/>.</summary>
    private (Camera Camera, CalloutText Callout, RectTransform[] Labels, Transform[] Features) Callouts(int labels, params Vector3[] points)
    {
        // The camera keeps its starting pose. A field of view of 60 gives 30 degrees above the
        // centre, so 360 pixels span tan(30°), or about 623.5 pixels for each unit of offset per
        // unit of depth.
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60;
        var canvas = new SceneObject("Canvas", new RectTransform());
        scene.Add(canvas);
        canvas.AddComponent(new Canvas());
        var plates = Enumerable.Range(0, labels).Select(i =>
        {
            var label = new SceneObject($"Label{i}", new RectTransform { SizeDelta = new Vector2(100, 30) });
            label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            return (RectTransform)label.Transform;
        }).ToArray();
        // The order of the points is the order of the features, and the callout pairs feature and
        // label by index.
        var features = points.Select((p, i) =>
        {
            var feature = scene.CreateObject($"Feature{i}");
            feature.Transform.Position = p;
            return feature.Transform;
        }).ToArray();
        var callout = scene.CreateObject("Callouts").AddComponent(new CalloutText { cam = camera, cible = plates, feature = features });
        // One step lets the callout place its labels before the caller reads them.
        host.Step();
        return (camera, callout, plates, features);
    }

    [Fact]
    public void A_feature_straight_ahead_puts_its_label_at_the_screen_centre_with_its_distance_as_z()
    {
        // A point on the camera's axis lands at half of 1280 by half of 720, and its depth of 5 is
        // kept as z.
        var (_, _, labels, _) = Callouts(1, new Vector3(0, 0, 5));

        Assert.Equal(640, labels[0].Position.X, 0.01f);
        Assert.Equal(360, labels[0].Position.Y, 0.01f);
        Assert.Equal(5, labels[0].Position.Z, 0.001f);
        Assert.True(labels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Labels_follow_their_points_while_the_camera_moves()
    {
        var (camera, _, labels, _) = Callouts(1, new Vector3(0, 0, 5));

        // With the camera 1 to the right, the point is 1 to the left at depth 5, which is about
        // 125 pixels, so x falls to about 515. Moving the camera down by 1 instead raises y to
        // about 485, since screen y grows upwards.
        camera.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.True(labels[0].Position.X < 640 - 50, $"the label stayed at x {labels[0].Position.X}");
        camera.Transform.Position = new Vector3(0, -1, 0);
        host.Step();
        Assert.Equal(640, labels[0].Position.X, 0.01f);
        Assert.True(labels[0].Position.Y > 360 + 50, $"the label stayed at y {labels[0].Position.Y}");
    }

    /// <summary>
    /// At (40, 0, 5) the point is 8 units aside per unit of depth, while the view reaches only
    /// about 1.03 to each side. At (0, 0, 0) it lies on the camera itself, with no depth to project
    /// by, and counts as hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, false)]
    [InlineData(0, 0, 5, true)]
    [InlineData(40, 0, 5, false)]
    [InlineData(0, 0, 0, false)]
    public void A_point_behind_the_camera_or_outside_its_view_hides_its_label_until_it_comes_back(float x, float y, float z, bool shown)
    {
        var (_, _, labels, features) = Callouts(1, new Vector3(x, y, z));

        Assert.Equal(shown, labels[0].SceneObject.ActiveSelf);
        // Moving the point back in front must show the label again, so the callout has to keep
        // updating labels that it has hidden.
        features[0].Position = new Vector3(0, 0, 5);
        host.Step();
        Assert.True(labels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_part_hides_its_label()
    {
        var (_, _, labels, features) = Callouts(1, new Vector3(0, 0, 5));

        // The point is still in view here; the label goes because the feature's object is
        // inactive.
        features[0].SceneObject.SetActive(false);
        host.Step();
        Assert.False(labels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Callouts_without_a_camera_yet_leave_their_labels_until_one_is_given()
    {
        var (camera, callout, labels, _) = Callouts(1, new Vector3(0, 0, 5));
        // The first step has already placed the label at the centre, so it is moved to (7, 7, 0)
        // to show whether steps without a camera write to it.
        callout.cam = null;
        labels[0].Position = new Vector3(7, 7, 0);
        host.Step(3);
        Assert.Equal(new Vector3(7, 7, 0), labels[0].Position);
        // Waiting must also be silent: no recent log line may name the component.
        Assert.DoesNotContain(host.Engine.Log.Recent, line => line.Contains("CalloutText", StringComparison.Ordinal));

        callout.cam = camera;
        host.Step();
        Assert.Equal(640, labels[0].Position.X, 0.01f);
    }

    /// <summary>
    /// Pairs run to the shorter list. One label with three points places that label, three labels
    /// with one point place only the first, and no labels at all must not fail.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(0, 2)]
    public void Callouts_with_lists_of_different_lengths_place_the_pairs_they_have_and_leave_the_rest(int labels, int points)
    {
        var where = Enumerable.Range(0, points).Select(i => new Vector3(i * 0.5f, 0, 5)).ToArray();
        var (_, _, plates, _) = Callouts(labels, where);
        foreach (var extra in plates.Skip(points))
        {
            // Labels beyond the last point get a marker position, which the next step must leave
            // alone.
            extra.Position = new Vector3(7, 7, 0);
        }
        host.Step();

        // Label 0 is expected at x 640, and those without a point at their marker, 7.
        for (var i = 0; i < labels; i++)
        {
            // 360 pixels per tan(30°) of height at 5 units ahead.
            Assert.Equal(i < points ? 640 + (i * 0.5f * 360 / MathF.Tan(MathF.PI / 6) / 5) : 7, plates[i].Position.X, 0.5f);
        }
        Assert.DoesNotContain(host.Engine.Log.Recent, line => line.Contains("CalloutText", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tiles hang under a layout object that is itself a child of the table, so moving the
    /// table carries the tiles along while the layout arranges them within it.
    /// </summary>
    private (LayoutStyleChanger Changer, ObjectCollectionLayout Layout, Transform Table, Transform Legend) Tiles()
    {
        var table = scene.CreateObject("TableParent");
        var tiles = new SceneObject("Tiles");
        tiles.Transform.SetParent(table.Transform, worldPositionStays: false);
        var layout = tiles.AddComponent(new ObjectCollectionLayout());
        for (var i = 0; i < 20; i++)
        {
            new SceneObject($"Tile{i}").Transform.SetParent(tiles.Transform, worldPositionStays: false);
        }
        var legend = scene.CreateObject("Legend");
        var changer = table.AddComponent(new LayoutStyleChanger { objectCollection = layout, tableParentTransform = table.Transform, legendTransform = legend.Transform });
        return (changer, layout, table.Transform, legend.Transform);
    }

    /// <summary>
    /// Each row holds the method to call, then surface, facing, radius, radial range, rows and cell
    /// size, then the local positions of table and legend. The one cell size is expected for both
    /// width and height.
    /// </summary>
    public static TheoryData<string, LayoutSurface, LayoutFacing, float, float, int, float, Vector3, Vector3> Layouts => new()
    {
        { nameof(LayoutStyleChanger.ChangeLayoutStylePlane), LayoutSurface.Plane, LayoutFacing.ParentForward, 1.6f, 180, 4, 0.21f, new(0, -0.5f, 1.2f), new(0, 0.15f, 1.8f) },
        { nameof(LayoutStyleChanger.ChangeLayoutStyleCylinder), LayoutSurface.Cylinder, LayoutFacing.Origin, 1.6f, 180, 4, 0.21f, new(0, -0.4f, 1.3f), new(0, 0.15f, 1.8f) },
        { nameof(LayoutStyleChanger.ChangeLayoutStyleRadial), LayoutSurface.Radial, LayoutFacing.CentralAxis, 12, 120, 10, 1, new(0, -1.7f, 2), new(0, 0.15f, 1.8f) },
        { nameof(LayoutStyleChanger.ChangeLayoutStyleSphere), LayoutSurface.Sphere, LayoutFacing.Origin, 1.2f, 180, 8, 0.3f, new(0, -0.35f, 1.3f), new(0.24f, 0.6f, 1.8f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_layout_button_writes_its_row_of_settings_and_moves_the_table_and_legend(string operation, LayoutSurface surface, LayoutFacing facing, float radius, float range, int rows, float cell, Vector3 table, Vector3 legend)
    {
        var (changer, layout, tableParent, legendTransform) = Tiles();

        // Whatever came before plays no part.
        foreach (var earlier in new Action[] { changer.ChangeLayoutStyleRadial, changer.ChangeLayoutStyleSphere, changer.ChangeLayoutStylePlane, changer.ChangeLayoutStyleCylinder })
        {
            // Running another layout first leaves foreign values in the settings, so one that the
            // tested method failed to write would show up. One of the four is the tested method
            // itself, which covers pressing the same button twice.
            earlier();
            // The theory data carries the method's name, so it is called by reflection; nameof in
            // the rows keeps the names in step with the class.
            typeof(LayoutStyleChanger).GetMethod(operation)!.Invoke(changer, null);

            Assert.Equal((surface, facing, radius, range, rows, cell, cell), (layout.Surface, layout.Facing, layout.Radius, layout.RadialRange, layout.Rows, layout.CellWidth, layout.CellHeight));
            Assert.Equal(table, tableParent.LocalPosition);
            Assert.Equal(legend, legendTransform.LocalPosition);
        }
    }

    [Fact]
    public void The_layouts_switch_back_and_forth_to_the_same_tile_places()
    {
        var (changer, layout, _, _) = Tiles();
        changer.ChangeLayoutStylePlane();
        // ToList takes a snapshot. A lazy query would read the tiles' current places at the final
        // comparison and match itself.
        var flat = layout.Transform.GetChildren().Select(t => (t.LocalPosition, t.LocalRotation)).ToList();

        changer.ChangeLayoutStyleRadial();
        // This proves that the tiles did move, without which the equality at the end would mean
        // nothing.
        Assert.NotEqual(flat, layout.Transform.GetChildren().Select(t => (t.LocalPosition, t.LocalRotation)).ToList());
        changer.ChangeLayoutStyleSphere();
        changer.ChangeLayoutStylePlane();

        Assert.Equal(flat, layout.Transform.GetChildren().Select(t => (t.LocalPosition, t.LocalRotation)).ToList());
    }

    [Fact]
    public void Without_a_layout_the_buttons_change_nothing_at_all()
    {
        var (changer, _, table, legend) = Tiles();
        // Without a layout the method must stop before it moves anything. The positions set next
        // match no layout's row, so a stray write to table or legend would be seen.
        changer.objectCollection = null;
        table.LocalPosition = new Vector3(1, 2, 3);
        legend.LocalPosition = new Vector3(4, 5, 6);

        changer.ChangeLayoutStyleSphere();
        changer.ChangeLayoutStyleRadial();

        Assert.Equal(new Vector3(1, 2, 3), table.LocalPosition);
        Assert.Equal(new Vector3(4, 5, 6), legend.LocalPosition);
    }
}
