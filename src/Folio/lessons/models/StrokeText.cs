using System.Globalization;
using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.lessons.models;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>
/// Short texts built as geometry from a line font (numbers on scales, element symbols, pole letters),
/// so they sit in the model and turn with it. Glyphs are drawn on a grid 4 wide and 6 tall, the
/// baseline at 0; each stroke becomes a flat bar in the x–y plane facing −z.
/// </summary>
public static class StrokeText
{
    private const float Advance = 5.6f;
    private const float Stroke = 0.9f;

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['1'] = "1,5 2,6 2,0;1,0 3,0",
        ['2'] = "0,5 1,6 3,6 4,5 4,4 0,0 4,0",
        ['3'] = "0,5 1,6 3,6 4,5 4,4 3,3 1.5,3;3,3 4,2 4,1 3,0 1,0 0,1",
        ['4'] = "3,0 3,6 0,2 4,2",
        ['5'] = "4,6 0,6 0,3.5 3,3.5 4,2.5 4,1 3,0 0,0",
        ['6'] = "3.5,6 1,6 0,5 0,1 1,0 3,0 4,1 4,2.5 3,3.5 0,3.5",
        ['7'] = "0,6 4,6 1.5,0",
        ['8'] = "1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3 1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3",
        ['9'] = "4,2.5 1,2.5 0,3.5 0,5 1,6 3,6 4,5 4,1 3,0 0.5,0",
        ['A'] = "0,0 0,4 2,6 4,4 4,0;0,2.5 4,2.5",
        ['B'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3;3,3 4,2 4,1 3,0 0,0",
        ['C'] = "4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1",
        ['D'] = "0,0 0,6 2,6 4,4 4,2 2,0 0,0",
        ['E'] = "4,6 0,6 0,0 4,0;0,3 3,3",
        ['F'] = "4,6 0,6 0,0;0,3 3,3",
        ['G'] = "4,5 3,6 1,6 0,5 0,1 1,0 3,0 4,1 4,3 2,3",
        ['H'] = "0,0 0,6;4,0 4,6;0,3 4,3",
        ['I'] = "1,6 3,6;2,6 2,0;1,0 3,0",
        ['J'] = "4,6 4,1 3,0 1,0 0,1",
        ['K'] = "0,0 0,6;4,6 0,2;1.3,3.3 4,0",
        ['L'] = "0,6 0,0 4,0",
        ['M'] = "0,0 0,6 2,3 4,6 4,0",
        ['N'] = "0,0 0,6 4,0 4,6",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0;2.5,1.5 4,0",
        ['R'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3;2,3 4,0",
        ['S'] = "4,5 3,6 1,6 0,5 0,4 1,3 3,3 4,2 4,1 3,0 1,0 0,1",
        ['T'] = "0,6 4,6;2,6 2,0",
        ['U'] = "0,6 0,1 1,0 3,0 4,1 4,6",
        ['V'] = "0,6 2,0 4,6",
        ['W'] = "0,6 1,0 2,3 3,0 4,6",
        ['X'] = "0,0 4,6;0,6 4,0",
        ['Y'] = "0,6 2,3 4,6;2,3 2,0",
        ['Z'] = "0,6 4,6 0,0 4,0",
        ['a'] = "0.5,4 3,4 4,3 4,0;4,2 1,2 0,1 1,0 3,0 4,1",
        ['b'] = "0.5,6 0.5,0;0.5,3 1.5,4 3,4 4,3 4,1 3,0 1.5,0 0.5,1",
        ['c'] = "4,3.5 3,4 1,4 0,3 0,1 1,0 3,0 4,0.5",
        ['d'] = "4,6 4,0;4,3 3,4 1,4 0,3 0,1 1,0 3,0 4,1",
        ['e'] = "0,2 4,2 4,3 3,4 1,4 0,3 0,1 1,0 3.5,0",
        ['f'] = "3.5,6 2.5,6 1.5,5 1.5,0;0.3,4 3.5,4",
        ['g'] = "4,4 4,-1 3,-2 0.5,-2;4,3 3,4 1,4 0,3 0,1 1,0 4,0",
        ['h'] = "0.5,6 0.5,0;0.5,3 1.5,4 3,4 4,3 4,0",
        ['i'] = "2,0 2,3.6;2,5 2,5.6",
        ['j'] = "2.5,3.6 2.5,-1 1.5,-2 0.5,-2;2.5,5 2.5,5.6",
        ['k'] = "0.5,6 0.5,0;3.5,4 0.5,1.5;1.7,2.5 4,0",
        ['l'] = "1.5,6 1.5,1 2.5,0 3,0",
        ['m'] = "0,0 0,4;0,3 1,4 2,3 2,0;2,3 3,4 4,3 4,0",
        ['n'] = "0.5,0 0.5,4;0.5,3 1.5,4 3,4 4,3 4,0",
        ['o'] = "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0",
        ['p'] = "0.5,4 0.5,-2;0.5,3 1.5,4 3,4 4,3 4,1 3,0 1.5,0 0.5,1",
        ['q'] = "4,4 4,-2;4,3 3,4 1,4 0,3 0,1 1,0 2.5,0 4,1",
        ['r'] = "0.5,0 0.5,4;0.5,3 1.5,4 3.5,4 4,3.5",
        ['s'] = "4,4 1,4 0,3.2 1,2.2 3,1.8 4,0.9 3,0 0,0",
        ['t'] = "1.5,6 1.5,1 2.5,0 3.5,0;0.3,4 3.5,4",
        ['u'] = "0.5,4 0.5,1 1.5,0 3,0 4,1;4,4 4,0",
        ['v'] = "0,4 2,0 4,4",
        ['w'] = "0,4 1,0 2,2.5 3,0 4,4",
        ['x'] = "0,0 4,4;0,4 4,0",
        ['y'] = "0,4 2,0;4,4 1,-2",
        ['z'] = "0,4 4,4 0,0 4,0",
        ['+'] = "0,3 4,3;2,1 2,5",
        ['-'] = "0.5,3 3.5,3",
        ['.'] = "2,0 2,0.9",
        ['°'] = "1,6 2.4,6 2.4,4.6 1,4.6 1,6",
        [' '] = "",
    };

    /// <summary>Whether the line font draws <paramref name="c"/>.</summary>
    public static bool CanDraw(char c) => Glyphs.ContainsKey(c);

    /// <summary>The characters of <paramref name="text"/> the line font has no glyph for, each once.</summary>
    public static string Missing(string text) => new([.. text.Where(c => !CanDraw(c)).Distinct()]);

    /// <summary>Width of the text at a cap height of <paramref name="height"/>.</summary>
    public static float Width(string text, float height) => text.Length == 0 ? 0 : (((text.Length - 1) * Advance) + 4f) * height / 6f;

    /// <summary>
    /// The text as flat bars in the x–y plane facing −z, baseline at y 0, cap height <paramref name="height"/>,
    /// coloured <paramref name="color"/>; <paramref name="weight"/> thickens the strokes (small print seen from
    /// afar needs bars of a pixel or more, or thin letters break up).
    /// </summary>
    /// <exception cref="ArgumentException">The line font has no glyph for a character of the text.</exception>
    public static Mesh Build(string text, float height, Color color, TextAlign align = TextAlign.Left, float weight = 1f)
    {
        if (Missing(text) is { Length: > 0 } missing)
        {
            throw new ArgumentException($"the line font has no glyph for '{missing}' in \"{text}\"", nameof(text));
        }
        var unit = height / 6f;
        var width = Width(text, height);
        var x0 = align switch
        {
            TextAlign.Centre => -width / 2,
            TextAlign.Right => -width,
            _ => 0f,
        };
        var v = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (a, b) in Segments(text, unit, x0))
        {
            Bar(a, b, Stroke * weight * unit, v, tris);
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, -Vector3.UnitZ);
        var c = new Color[v.Count];
        Array.Fill(c, color);
        var mesh = new Mesh("text " + text) { Vertices = [.. v], Normals = n, UV = new Vector2[v.Count], Colors = c, Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Paints <paramref name="text"/> centred into <paramref name="target"/> in <paramref name="ink"/> on
    /// <paramref name="background"/>, its cap height <paramref name="fill"/> of the texture's height (less when
    /// the text would be too wide), for pictures such as a sign's pages.
    /// </summary>
    public static void Paint(Texture2D target, string text, Color ink, Color background, float fill = 0.6f)
    {
        var height = MathF.Min(target.Height * fill, target.Width * 0.9f * 6f / MathF.Max(1, (((text.Length - 1) * Advance) + 4f)));
        var unit = height / 6f;
        var width = Width(text, height);
        var segments = Segments(text, unit, (target.Width - width) / 2).ToList();
        var baseline = (target.Height - height) / 2;
        var half = Stroke * unit / 2;
        for (var y = 0; y < target.Height; y++)
        {
            for (var x = 0; x < target.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f - baseline);
                var near = segments.Min(s => Distance(p, s.A, s.B));
                target.SetPixel(x, y, Mix(background, ink, Math.Clamp(half + 0.5f - near, 0, 1)));
            }
        }
        target.Apply();
    }

    /// <summary>The strokes of <paramref name="text"/> as line segments, a grid unit being <paramref name="unit"/>, starting at <paramref name="x0"/>.</summary>
    private static IEnumerable<(Vector2 A, Vector2 B)> Segments(string text, float unit, float x0)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var strokes) || strokes.Length == 0)
            {
                continue;
            }
            var origin = new Vector2(x0 + (i * Advance * unit), 0);
            foreach (var stroke in strokes.Split(';'))
            {
                var pts = Parse(stroke);
                for (var k = 0; k + 1 < pts.Count; k++)
                {
                    yield return (origin + (pts[k] * unit), origin + (pts[k + 1] * unit));
                }
            }
        }
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + (ab * t));
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static List<Vector2> Parse(string stroke)
    {
        var result = new List<Vector2>();
        foreach (var pair in stroke.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = pair.Split(',');
            result.Add(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
        }
        return result;
    }

    // A bar with square ends reaching half a stroke past each point, so joints close.
    private static void Bar(Vector2 a, Vector2 b, float width, List<Vector3> v, List<int> tris)
    {
        var d = b - a;
        var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
        var side = new Vector2(-dir.Y, dir.X) * (width / 2);
        var ext = dir * (width / 2);
        var start = v.Count;
        var p0 = a - ext - side;
        var p1 = a - ext + side;
        var p2 = b + ext + side;
        var p3 = b + ext - side;
        v.Add(new Vector3(p0, 0));
        v.Add(new Vector3(p1, 0));
        v.Add(new Vector3(p2, 0));
        v.Add(new Vector3(p3, 0));
        // Front faces −z: corners run clockwise as seen from −z.
        var face = Vector3.Cross(v[start + 1] - v[start], v[start + 2] - v[start]);
        if (face.Z < 0)
        {
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        else
        {
            tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
    }
}
