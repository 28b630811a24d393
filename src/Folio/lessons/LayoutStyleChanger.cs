using System.Numerics;
using Folio.Platform.Layout;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Four buttons' operations that lay the tile table flat, round a cylinder, in a fan or on a ball, and move
/// the table and its legend to suit. Without a layout nothing at all changes.
/// </summary>
public sealed class LayoutStyleChanger : Component
{
    public ObjectCollectionLayout? objectCollection;

    public Transform tableParentTransform = null!;

    public Transform legendTransform = null!;

    private static readonly Vector3 CentredLegend = new(0, 0.15f, 1.8f);

    public void ChangeLayoutStylePlane() =>
        Change(LayoutSurface.Plane, LayoutFacing.ParentForward, 1.6f, 180, 4, 0.21f, 0.21f, new Vector3(0, -0.5f, 1.2f), CentredLegend);

    public void ChangeLayoutStyleCylinder() =>
        Change(LayoutSurface.Cylinder, LayoutFacing.Origin, 1.6f, 180, 4, 0.21f, 0.21f, new Vector3(0, -0.4f, 1.3f), CentredLegend);

    public void ChangeLayoutStyleRadial() =>
        Change(LayoutSurface.Radial, LayoutFacing.CentralAxis, 12, 120, 10, 1, 1, new Vector3(0, -1.7f, 2), CentredLegend);

    public void ChangeLayoutStyleSphere() =>
        Change(LayoutSurface.Sphere, LayoutFacing.Origin, 1.2f, 180, 8, 0.3f, 0.3f, new Vector3(0, -0.35f, 1.3f), new Vector3(0.24f, 0.6f, 1.8f));

    private void Change(LayoutSurface surface, LayoutFacing facing, float radius, float range, int rows, float width, float height, Vector3 table, Vector3 legend)
    {
        if (objectCollection is null)
        {
            return;
        }
        objectCollection.Surface = surface;
        objectCollection.Facing = facing;
        objectCollection.Radius = radius;
        objectCollection.RadialRange = range;
        objectCollection.Rows = rows;
        objectCollection.CellWidth = width;
        objectCollection.CellHeight = height;
        objectCollection.UpdateCollection();
        tableParentTransform.LocalPosition = table;
        legendTransform.LocalPosition = legend;
    }
}
