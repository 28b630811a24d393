using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.Platform.Layout;

/// <summary>The surface an <see cref="ObjectCollectionLayout"/> arranges its children on.</summary>
public enum LayoutSurface
{
    /// <summary>A flat grid in the layout's x–y plane.</summary>
    Plane,

    /// <summary>Columns round a vertical cylinder of <see cref="ObjectCollectionLayout.Radius"/> about the layout's origin, rows up its side.</summary>
    Cylinder,

    /// <summary>Rows of latitude and columns of longitude on a sphere of <see cref="ObjectCollectionLayout.Radius"/> about the origin.</summary>
    Sphere,

    /// <summary>A fan in the layout's x–z plane: rings about its vertical axis, spread over the radial range.</summary>
    Radial,
}

/// <summary>Which way each child of an <see cref="ObjectCollectionLayout"/> is turned.</summary>
public enum LayoutFacing
{
    /// <summary>Every child keeps the layout's own axes (its forward is the layout's forward).</summary>
    ParentForward,

    /// <summary>Each child's back faces the layout's origin: a viewer there sees its front.</summary>
    Origin,

    /// <summary>Each child's back faces the layout's vertical axis, the child standing upright.</summary>
    CentralAxis,
}

/// <summary>
/// Arranges its active children, in sibling order, row by row on a plane, a cylinder, a sphere or a radial
/// fan, and turns each as <see cref="Facing"/> asks. The grid has <see cref="Rows"/> rows and as many
/// columns as the children need; cells are <see cref="CellWidth"/> × <see cref="CellHeight"/> apart on the
/// plane and as arcs of that length on the curved surfaces. Nothing moves until
/// <see cref="UpdateCollection"/> is called.
/// </summary>
public sealed class ObjectCollectionLayout : Component
{
    public LayoutSurface Surface = LayoutSurface.Plane;

    public LayoutFacing Facing = LayoutFacing.ParentForward;

    public float Radius = 2f;

    /// <summary>Degrees the fan of the radial surface spreads over.</summary>
    public float RadialRange = 180f;

    public int Rows = 3;

    public float CellWidth = 0.5f;

    public float CellHeight = 0.5f;

    /// <summary>Places every active child for the current settings.</summary>
    public void UpdateCollection()
    {
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        var rows = Math.Max(1, Rows);
        var columns = (count + rows - 1) / rows;
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }
            var position = Place(index / columns, index % columns, rows, columns);
            child.LocalPosition = position;
            child.LocalRotation = Turn(position);
            index++;
        }
    }

    /// <summary>Where the cell at <paramref name="row"/> (0 at the top) and <paramref name="column"/> (0 at the left) lies.</summary>
    public Vector3 Place(int row, int column, int rows, int columns)
    {
        var across = column - ((columns - 1) * 0.5f);
        var down = ((rows - 1) * 0.5f) - row;
        var radius = MathF.Max(Radius, 1e-4f);
        switch (Surface)
        {
            case LayoutSurface.Cylinder:
            {
                var angle = across * CellWidth / radius;
                return new Vector3(radius * MathF.Sin(angle), down * CellHeight, radius * MathF.Cos(angle));
            }
            case LayoutSurface.Sphere:
            {
                var longitude = across * CellWidth / radius;
                var latitude = down * CellHeight / radius;
                var ring = radius * MathF.Cos(latitude);
                return new Vector3(ring * MathF.Sin(longitude), radius * MathF.Sin(latitude), ring * MathF.Cos(longitude));
            }
            case LayoutSurface.Radial:
            {
                // Rings from the axis outwards, one per row, each holding a row's columns across the range.
                var distance = radius * (row + 1) / rows;
                var step = columns > 1 ? RadialRange / (columns - 1) : 0f;
                var angle = ((column * step) - (columns > 1 ? RadialRange * 0.5f : 0f)) * (MathF.PI / 180f);
                return new Vector3(distance * MathF.Sin(angle), 0, distance * MathF.Cos(angle));
            }
            default:
                return new Vector3(across * CellWidth, down * CellHeight, 0);
        }
    }

    private Quaternion Turn(Vector3 position)
    {
        var away = Facing switch
        {
            LayoutFacing.Origin => position,
            LayoutFacing.CentralAxis => new Vector3(position.X, 0, position.Z),
            _ => Vector3.Zero,
        };
        return away.LengthSquared() < 1e-10f ? Quaternion.Identity : Transform.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }
}
