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
        ['e'] = "0,2 4,2 4,3 3,4 1,4 0,3 0,1 1,0 3.5,0",
        ['g'] = "4,4 4,-1 3,-2 0.5,-2;4,3 3,4 1,4 0,3 0,1 1,0 4,0",
        ['i'] = "2,0 2,4;2,5.2 2,6",
        ['l'] = "1.5,6 1.5,1 2.5,0 3,0",
        ['n'] = "0.5,0 0.5,4;0.5,3 1.5,4 3,4 4,3 4,0",
        ['t'] = "1.5,6 1.5,1 2.5,0 3.5,0;0.3,4 3.5,4",
        ['r'] = "0.5,0 0.5,4;0.5,3 1.5,4 3.5,4 4,3.5",
        ['s'] = "4,4 1,4 0,3.2 1,2.2 3,1.8 4,0.9 3,0 0,0",
        ['b'] = "0,6 0,0 3,0 4,1 4,3 3,4 0,4",
        ['c'] = "4,4 1,4 0,3 0,1 1,0 4,0",
        ['d'] = "4,6 4,0 1,0 0,1 0,3 1,4 4,4",
        ['f'] = "3.5,6 2.5,6 1.5,5 1.5,0;0.3,4 3.3,4",
        ['h'] = "0,0 0,6;0,3 1,4 3,4 4,3 4,0",
        ['j'] = "3,4 3,-1 2,-2 0.5,-2;3,5.2 3,6",
        ['k'] = "0,0 0,6;4,4 0,1.5;1.5,2.5 4,0",
        ['m'] = "0,0 0,4;0,3 1,4 2,3 2,0;2,3 3,4 4,3 4,0",
        ['o'] = "1,0 3,0 4,1 4,3 3,4 1,4 0,3 0,1 1,0",
        ['p'] = "0,-2 0,4 3,4 4,3 4,1 3,0 0,0",
        ['q'] = "4,-2 4,4 1,4 0,3 0,1 1,0 4,0",
        ['u'] = "0,4 0,1 1,0 3,0 4,1;4,4 4,0",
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

    /// <summary>Width of the text at a cap height of <paramref name="height"/>.</summary>
    public static float Width(string text, float height) => text.Length == 0 ? 0 : (((text.Length - 1) * Advance) + 4f) * height / 6f;

    /// <summary>
    /// The text as flat bars in the x–y plane facing −z, baseline at y 0, cap height <paramref name="height"/>,
    /// coloured <paramref name="color"/>; characters without a glyph are left as gaps.
    /// </summary>
    public static Mesh Build(string text, float height, Color color, TextAlign align = TextAlign.Left)
    {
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
                    Bar(origin + (pts[k] * unit), origin + (pts[k + 1] * unit), Stroke * unit, v, tris);
                }
            }
        }
        var n = new Vector3[v.Count];
        Array.Fill(n, -Vector3.UnitZ);
        var c = new Color[v.Count];
        Array.Fill(c, color);
        var mesh = new Mesh("text " + text) { Vertices = [.. v], Normals = n, UV = new Vector2[v.Count], Colors = c, Triangles = [.. tris] };
        mesh.RecalculateBounds();
        return mesh;
    }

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
