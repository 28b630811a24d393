/*
 * Checks where a collection layout places its children on a plane, cylinder, sphere and flat fan,
 * and which way it turns them. Collection builds a parent with numbered tiles and runs the layout
 * once; the tests then read local positions and rotations by child index. The plane is checked
 * against worked coordinates, the curved surfaces by properties every tile must have. Hidden
 * children and row counts below one are covered as edge cases.
 */
using System.Numerics;
using Folio.Platform.Layout;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class ObjectCollectionLayoutTests
{
    /// <summary>
    /// The layout is run by an explicit UpdateCollection call after all children are attached, so
    /// tests that change a child afterwards must call it again.
    /// </summary>
    private static ObjectCollectionLayout Collection(int children, LayoutSurface surface, LayoutFacing facing, int rows = 4, float radius = 1.6f, float range = 180, float cell = 0.21f)
    {
        var obj = new SceneObject("Tiles");
        var layout = obj.AddComponent(new ObjectCollectionLayout { Surface = surface, Facing = facing, Rows = rows, Radius = radius, RadialRange = range, CellWidth = cell, CellHeight = cell });
        for (var i = 0; i < children; i++)
        {
            new SceneObject($"Tile{i}").Transform.SetParent(obj.Transform, worldPositionStays: false);
        }
        layout.UpdateCollection();
        return layout;
    }

    private static Vector3 At(ObjectCollectionLayout layout, int child) => layout.Transform.GetChild(child).LocalPosition;

    [Fact]
    public void The_plane_lays_rows_left_to_right_from_the_top_centred_on_the_origin()
    {
        var layout = Collection(20, LayoutSurface.Plane, LayoutFacing.ParentForward);

        // 20 tiles in 4 rows give 5 columns. With 0.21 cells, the columns run from -2 × 0.21 =
        // -0.42 to 0.42 and the rows from 1.5 × 0.21 = 0.315 down to -0.315. Child 5 therefore
        // opens the second row, at y = 0.105.
        AssertNear(new Vector3(-0.42f, 0.315f, 0), At(layout, 0));
        AssertNear(new Vector3(0.42f, 0.315f, 0), At(layout, 4));
        AssertNear(new Vector3(-0.42f, 0.105f, 0), At(layout, 5));
        AssertNear(new Vector3(0.42f, -0.315f, 0), At(layout, 19));
        Assert.All(layout.Transform.GetChildren(), t => Assert.Equal(Quaternion.Identity, t.LocalRotation));
    }

    [Theory]
    [InlineData(LayoutSurface.Cylinder, 1.6f)]
    [InlineData(LayoutSurface.Sphere, 1.2f)]
    public void Curved_surfaces_keep_every_child_on_them_with_its_back_to_the_origin(LayoutSurface surface, float radius)
    {
        // The sphere gets 8 rows, which 20 tiles do not fill evenly, so a partly filled grid is
        // covered as well.
        var layout = Collection(20, surface, LayoutFacing.Origin, rows: surface == LayoutSurface.Sphere ? 8 : 4, radius: radius);

        foreach (var tile in layout.Transform.GetChildren())
        {
            var p = tile.LocalPosition;
            // A cylinder's radius is measured from the y axis, so height is left out; a sphere's
            // is measured from its centre.
            var distance = surface == LayoutSurface.Cylinder ? new Vector2(p.X, p.Z).Length() : p.Length();
            Assert.Equal(radius, distance, 0.0001f);
            // Forward must point straight away from the origin. The full position is used on the
            // cylinder too, so tiles above or below the middle tilt with their height.
            AssertNear(Vector3.Normalize(p), Vector3.Transform(Vector3.UnitZ, tile.LocalRotation));
        }
        // The middle column lies straight ahead along +z.
        Assert.True(layout.Transform.GetChildren().Max(t => t.LocalPosition.Z) > radius * 0.9f);
    }

    [Fact]
    public void The_fan_lies_flat_in_rings_over_its_range_each_child_upright_facing_the_axis()
    {
        // Ten rows become ten rings of two tiles each, spread over 120 degrees.
        var layout = Collection(20, LayoutSurface.Radial, LayoutFacing.CentralAxis, rows: 10, radius: 12, range: 120, cell: 1);

        for (var i = 0; i < 20; i++)
        {
            var p = At(layout, i);
            Assert.Equal(0, p.Y);
            // Rings are evenly spaced out to the full radius: children 0 and 1 lie at 12 × 1 / 10
            // = 1.2, and children 18 and 19 at 12.
            Assert.Equal(12f * ((i / 2) + 1) / 10, new Vector2(p.X, p.Z).Length(), 0.0001f);
            // The angle is measured from +z, so a range of 120 allows 60 to either side; the extra
            // 0.001 is for rounding.
            Assert.InRange(MathF.Abs(MathF.Atan2(p.X, p.Z)) * 180 / MathF.PI, 0, 60.001f);
            var forward = Vector3.Transform(Vector3.UnitZ, layout.Transform.GetChild(i).LocalRotation);
            // A forward direction without a y part means the tile does not lean up or down.
            Assert.Equal(0, forward.Y, 0.0001f);
        }
    }

    [Fact]
    public void Hidden_children_take_no_cell_and_are_left_where_they_are()
    {
        var layout = Collection(3, LayoutSurface.Plane, LayoutFacing.ParentForward, rows: 1);
        var hidden = layout.Transform.GetChild(1);
        hidden.SceneObject.SetActive(false);
        // A spot the layout would not choose, so any write to the hidden child shows.
        hidden.LocalPosition = new Vector3(9, 9, 9);

        layout.UpdateCollection();

        // Two visible tiles share the row, half a cell either side of the centre. Had the hidden
        // one kept its cell, they would sit at -0.21 and 0.21.
        AssertNear(new Vector3(-0.105f, 0, 0), At(layout, 0));
        AssertNear(new Vector3(0.105f, 0, 0), At(layout, 2));
        Assert.Equal(new Vector3(9, 9, 9), hidden.LocalPosition);
    }

    /// <summary>
    /// A row count of zero or less must neither fail nor drop the children: both tiles sit side by
    /// side, as with one row.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_rows_lay_out_as_one(int rows)
    {
        var layout = Collection(2, LayoutSurface.Plane, LayoutFacing.ParentForward, rows: rows);

        AssertNear(new Vector3(-0.105f, 0, 0), At(layout, 0));
        AssertNear(new Vector3(0.105f, 0, 0), At(layout, 1));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
