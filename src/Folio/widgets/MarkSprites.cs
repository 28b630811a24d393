using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// White marks drawn in code, tinted by their image: a star for the rating, a tick and a cross for a
/// checked answer. Shapes tell right from wrong as well as the colours do. Made once; read-only after.
/// </summary>
public static class MarkSprites
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> StarSprite = new(() => Make("mark_star", Star));
    private static readonly Lazy<Sprite> TickSprite = new(() => Make("mark_tick", p => Strokes(p, 0.085f, new(0.18f, 0.52f), new(0.42f, 0.28f), new(0.84f, 0.76f))));
    private static readonly Lazy<Sprite> CrossSprite = new(() => Make("mark_cross", p => MathF.Max(Strokes(p, 0.08f, new(0.22f, 0.22f), new(0.78f, 0.78f)), Strokes(p, 0.08f, new(0.22f, 0.78f), new(0.78f, 0.22f)))));

    public static Sprite StarMark => StarSprite.Value;

    public static Sprite Tick => TickSprite.Value;

    public static Sprite Cross => CrossSprite.Value;

    /// <summary>Coverage 0..1 at <paramref name="p"/> (0..1 across the picture) of a five-pointed star.</summary>
    private static float Star(Vector2 p)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            var radius = i % 2 == 0 ? 0.48f : 0.2f;
            corners[i] = new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.52f + (radius * MathF.Sin(angle)));
        }
        return Inside(p, corners) ? 1 : 0;
    }

    private static bool Inside(Vector2 p, ReadOnlySpan<Vector2> polygon)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>1 within <paramref name="half"/> of the polyline through <paramref name="points"/>, with round ends.</summary>
    private static float Strokes(Vector2 p, float half, params ReadOnlySpan<Vector2> points)
    {
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + (t * ab)) <= half)
            {
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Draws <paramref name="coverage"/> with 4 × 4 samples a pixel, so the edges are smooth.</summary>
    private static Sprite Make(string name, Func<Vector2, float> coverage)
    {
        var texture = new Texture2D(Size, Size, name);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var sum = 0f;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        sum += coverage(new Vector2((x + ((sx + 0.5f) / 4)) / Size, (y + ((sy + 0.5f) / 4)) / Size));
                    }
                }
                texture.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(sum / 16 * 255));
            }
        }
        return new Sprite(texture, name: name);
    }
}
