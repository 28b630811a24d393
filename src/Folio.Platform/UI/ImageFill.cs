using System.Numerics;

namespace Folio.Platform.UI;

/// <summary>
/// The visible part of a filled image, for backends: a smaller quad for linear fills, a triangle fan for
/// radial ones, each with its texture coordinates. Points come in the quad's own corners' space, so
/// rotated and scaled images fill correctly.
/// </summary>
public static class ImageFill
{
    /// <summary>Most points <see cref="Radial"/> writes: the centre, the start edge point, four corners and the end edge point.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The filled part of a horizontally or vertically filled image: its quad and texture coordinates
    /// (left, bottom, right, top). False for other fill methods, or when nothing shows.
    /// </summary>
    public static bool TryLinear(in InterfaceDrawItem item, out ScreenQuad quad, out Vector4 uv)
    {
        quad = default;
        uv = default;
        if (item.FillMethod == FillMethod.Radial360 || item.FillAmount <= 0)
        {
            return false;
        }
        var fromEnd = item.FillOrigin == 1;
        var start = fromEnd ? 1f - item.FillAmount : 0f;
        var end = fromEnd ? 1f : item.FillAmount;
        var min = item.FillMethod == FillMethod.Horizontal ? new Vector2(start, 0f) : new Vector2(0f, start);
        var max = item.FillMethod == FillMethod.Horizontal ? new Vector2(end, 1f) : new Vector2(1f, end);
        quad = new ScreenQuad(
            Place(item.Quad, new Vector2(min.X, min.Y)),
            Place(item.Quad, new Vector2(min.X, max.Y)),
            Place(item.Quad, new Vector2(max.X, max.Y)),
            Place(item.Quad, new Vector2(max.X, min.Y)));
        var a = Sample(item.Uv, min);
        var b = Sample(item.Uv, max);
        uv = new Vector4(a.X, a.Y, b.X, b.Y);
        return true;
    }

    /// <summary>
    /// The filled part of a radially filled image as a triangle fan around the first point: writes screen
    /// points and texture coordinates (each span at least <see cref="MaxRadialPoints"/> long) and returns
    /// how many; 0 when nothing shows. The sweep starts at the fill origin (bottom, right, top, left) and
    /// turns clockwise or not as the image says.
    /// </summary>
    public static int Radial(in InterfaceDrawItem item, Span<Vector2> points, Span<Vector2> uvs)
    {
        if (item.FillAmount <= 0 || points.Length < MaxRadialPoints || uvs.Length < MaxRadialPoints)
        {
            return 0;
        }
        var sweep = 360f * MathF.Min(item.FillAmount, 1f);
        var startAngle = (item.FillOrigin & 3) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var turn = item.FillClockwise ? -1f : 1f;
        var count = 0;
        Add(item, new Vector2(0.5f), points, uvs, ref count);
        Add(item, EdgePoint(startAngle), points, uvs, ref count);
        ReadOnlySpan<float> cornerAngles = [45f, 135f, 225f, 315f];
        Span<float> along = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            along[i] = Wrap((cornerAngles[i] - startAngle) * turn);
        }
        for (var placed = 0; placed < 4; placed++)
        {
            var next = -1;
            for (var i = 0; i < 4; i++)
            {
                if (along[i] >= 0 && (next < 0 || along[i] < along[next]))
                {
                    next = i;
                }
            }
            if (next < 0 || along[next] >= sweep)
            {
                break;
            }
            Add(item, EdgePoint(cornerAngles[next]), points, uvs, ref count);
            along[next] = -1f;
        }
        Add(item, EdgePoint(startAngle + (turn * sweep)), points, uvs, ref count);
        return count;
    }

    private static void Add(in InterfaceDrawItem item, Vector2 unit, Span<Vector2> points, Span<Vector2> uvs, ref int count)
    {
        points[count] = Place(item.Quad, unit);
        uvs[count] = Sample(item.Uv, unit);
        count++;
    }

    /// <summary>Where a ray from the centre of the unit square at <paramref name="degrees"/> leaves it.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f) + (direction * reach);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>A point of the quad given as fractions across (x) and up (y) its sides.</summary>
    private static Vector2 Place(in ScreenQuad quad, Vector2 unit) =>
        quad.BottomLeft + ((quad.BottomRight - quad.BottomLeft) * unit.X) + ((quad.TopLeft - quad.BottomLeft) * unit.Y);

    private static Vector2 Sample(Vector4 uv, Vector2 unit) =>
        new(uv.X + ((uv.Z - uv.X) * unit.X), uv.Y + ((uv.W - uv.Y) * unit.Y));
}
