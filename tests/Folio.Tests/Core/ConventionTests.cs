/*
 * Pins the geometry conventions that the rest of the engine builds on: axis directions, Euler
 * order and range in degrees, matrix product order, and the link between world and local values.
 * Each test feeds small hand-worked inputs to Rotations or to a transform and compares the result
 * with a known vector through Near. The inputs are mostly unit axes and quarter turns, so a
 * swapped order or flipped sign lands on a different axis instead of a slightly different number.
 */
using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class ConventionTests
{
    /// <summary>
    /// Compares by distance, so rounding in the trigonometry passes; at 1e-4 a wrong axis or sign
    /// still fails by a wide margin.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row is Euler angles, input and expected output. The combined rows tell the orders
    /// apart: for (90, 90, 0), x first takes up to forward and y then takes forward to right (+x),
    /// while y first would leave up alone and end at +z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // Left-handed, y up: turning +90 about y brings forward (+z) to the right (+x).
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        // +90 about x tips forward down (-y) and up towards forward.
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z is applied first, then x, then y.
        { new(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_in_the_order_z_x_y(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, Rotations.FromEuler(euler)));

    /// <summary>
    /// Inputs outside the range come back as the equal angle within it: -20 reads as 340, 370 as 10
    /// and 720 as 0. Every case keeps x within 90 degrees of level, since a steeper pitch can also
    /// be written as a different triple of angles.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(10, -20, 370, 10, 340, 10)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Near(new Vector3(ex, ey, ez), back, 1e-2f);
        // The upper bound stops just short of 360, so a full turn must read back as 0 and not as
        // 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void Matrix_products_written_in_column_order_apply_the_right_matrix_first()
    {
        var translate = Matrix4x4.CreateTranslation(10, 0, 0);
        var scale = Matrix4x4.CreateScale(2);
        // T × S × p: scale first, then move.
        Near(new Vector3(12, 0, 0), Rotations.Apply(Vector3.UnitX, translate, scale));
        // Swapped, the point moves first and the move is scaled too: (1 + 10) × 2 = 22.
        Near(new Vector3(22, 0, 0), Rotations.Apply(Vector3.UnitX, scale, translate));
        // Vector3.Transform treats the point as a row vector, so this also checks that Compose
        // returns a matrix ready for System.Numerics use, with the rightmost argument still
        // applied first.
        Near(new Vector3(12, 0, 0), Vector3.Transform(Vector3.UnitX, Rotations.Compose(translate, scale)));
    }

    [Fact]
    public void World_and_local_values_agree_through_a_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = Vector3.UnitZ;

        // Local (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0) and moves by (1, 2, 3) to (3,
        // 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(Vector3.UnitZ, parent.Transform.InverseTransformPoint(child.Transform.Position));

        // A parent flattened to zero depth scale (its depth runs along world x here) still places its
        // children exactly along the other two axes.
        parent.Transform.LocalScale = new Vector3(2, 2, 0);
        // The x here equals the parent's own x. The flattened axis runs along world x, so no child
        // could be placed at any other x.
        child.Transform.Position = new Vector3(1, 5, 7);
        Near(new Vector3(1, 5, 7), child.Transform.Position);
        // Restores the scale and local position, so the detach below starts again from world (3,
        // 2, 3).
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = Vector3.UnitZ;

        // Without a parent, local values are world values, so the child must take over the
        // parent's move and scale to stay put.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(3, 2, 3), child.Transform.LocalPosition);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }
}
