/*
 * Checks how a partly filled image is cut to shape: a smaller rectangle for linear fills, a fan of
 * points for radial ones. Item builds the image without a host or canvas, with texture coordinates
 * running from 0 to 1 over its rectangle, so an expected uv is just the position divided by the
 * size. The tests pass that item to ImageFill and compare the geometry it returns.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.UI;

public class ImageFillTests
{
    private static InterfaceDrawItem Item(FillMethod method, int origin, float amount, bool clockwise = true, float width = 100, float height = 100) => new()
    {
        Quad = ScreenQuad.From(new PixelRect(0, 0, width, height), Matrix4x4.Identity),
        Uv = new Vector4(0, 0, 1, 1),
        ImageType = ImageType.Filled,
        FillMethod = method,
        FillOrigin = origin,
        FillAmount = amount,
        FillClockwise = clockwise,
    };

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 20f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 10f, 100f, 20f)]
    public void A_linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        Assert.True(ImageFill.TryLinear(Item(method, origin, amount, width: 100, height: 20), out var quad, out var uv));

        Assert.Equal(new Vector2(x0, y0), quad.BottomLeft);
        Assert.Equal(new Vector2(x1, y1), quad.TopRight);
        Assert.Equal(new Vector4(x0 / 100, y0 / 20, x1 / 100, y1 / 20), uv);
    }

    /// <summary>
    /// The fan starts at the centre, then runs from the middle of the bottom edge along the
    /// outline, adding each corner it passes. An amount of 0.125 is 45 degrees, which ends exactly
    /// on the corner (0, 0) of this square, so three points do. A full turn gives seven points,
    /// because the starting point is repeated to close the shape.
    /// </summary>
    public static TheoryData<float, bool, Vector2[]> RadialCases => new()
    {
        { 0.25f, true, [new(50, 50), new(50, 0), new(0, 0), new(0, 50)] },
        { 0.25f, false, [new(50, 50), new(50, 0), new(100, 0), new(100, 50)] },
        { 0.125f, true, [new(50, 50), new(50, 0), new(0, 0)] },
        { 1f, true, [new(50, 50), new(50, 0), new(0, 0), new(0, 100), new(100, 100), new(100, 0), new(50, 0)] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_sweeps_from_its_origin_round_the_rectangle(float amount, bool clockwise, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        Span<Vector2> uvs = stackalloc Vector2[ImageFill.MaxRadialPoints];

        var count = ImageFill.Radial(Item(FillMethod.Radial360, 0, amount, clockwise), points, uvs);

        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 3);
            Assert.Equal(expected[i].Y, points[i].Y, 3);
            Assert.Equal(expected[i].X / 100, uvs[i].X, 3);
        }
    }

    [Fact]
    public void Nothing_shows_of_an_empty_fill()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        // One span can serve for both outputs here because only the count of 0 is checked.
        Assert.Equal(0, ImageFill.Radial(Item(FillMethod.Radial360, 0, 0f), points, points));
        Assert.False(ImageFill.TryLinear(Item(FillMethod.Horizontal, 0, 0f), out _, out _));
    }
}
