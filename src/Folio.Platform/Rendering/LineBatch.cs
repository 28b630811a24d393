using System.Numerics;

namespace Folio.Platform.Rendering;

/// <summary>One segment of immediate lines, in world space.</summary>
public readonly record struct LineSegment(Vector3 From, Vector3 To, Color FromColor, Color ToColor);

/// <summary>
/// Immediate-mode lines drawn over a camera's image with depth, right after the camera has rendered:
/// call it from <see cref="Scenes.Component.OnAfterRender"/> or <see cref="CameraSet.AfterRender"/>.
/// <see cref="Begin"/> opens a line list where every two vertices make a segment, in the current
/// matrix (a stack: <see cref="PushMatrix"/>, <see cref="MultMatrix"/>, <see cref="PopMatrix"/>).
/// Segments recorded for a camera are drawn when its after-render hooks are done, in their vertex
/// colours, alpha-blended, tested against the camera's depth without writing it.
/// </summary>
public sealed class LineBatch
{
    private readonly Matrix4x4[] stack = new Matrix4x4[32];
    private LineSegment[] segments = new LineSegment[256];
    private int depth;
    private Matrix4x4 current = Matrix4x4.Identity;
    private Color color = Color.White;
    private bool open;
    private bool hasPending;
    private Vector3 pendingPoint;
    private Color pendingColor;

    public int Count { get; private set; }

    /// <summary>Segments recorded for the camera that rendered last, in world space.</summary>
    public ReadOnlySpan<LineSegment> Segments => segments.AsSpan(0, Count);

    /// <summary>The transform applied to the vertices given next.</summary>
    public Matrix4x4 Matrix
    {
        get => current;
        set => current = value;
    }

    public void PushMatrix()
    {
        if (depth == stack.Length)
        {
            throw new InvalidOperationException($"the line matrix stack holds at most {stack.Length} matrices");
        }
        stack[depth++] = current;
    }

    public void PopMatrix()
    {
        if (depth == 0)
        {
            throw new InvalidOperationException("the line matrix stack is empty");
        }
        current = stack[--depth];
    }

    /// <summary>Applies <paramref name="m"/> first, then the current matrix (a row-vector product m × current).</summary>
    public void MultMatrix(Matrix4x4 m) => current = m * current;

    public void LoadIdentity() => current = Matrix4x4.Identity;

    public void Begin()
    {
        open = true;
        hasPending = false;
    }

    public void SetColor(Color c) => color = c;

    public void SetColor(float r, float g, float b, float a) => color = new Color(r, g, b, a);

    public void Vertex(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public void Vertex(Vector3 local)
    {
        if (!open)
        {
            throw new InvalidOperationException("line vertices go between Begin and End");
        }
        var world = Vector3.Transform(local, current);
        if (!hasPending)
        {
            pendingPoint = world;
            pendingColor = color;
            hasPending = true;
            return;
        }
        if (Count == segments.Length)
        {
            Array.Resize(ref segments, segments.Length * 2);
        }
        segments[Count++] = new LineSegment(pendingPoint, world, pendingColor, color);
        hasPending = false;
    }

    /// <summary>Ends the line list; an odd last vertex is dropped.</summary>
    public void End()
    {
        open = false;
        hasPending = false;
    }

    /// <summary>Records a single segment in world space.</summary>
    public void Line(Vector3 from, Vector3 to, Color c)
    {
        var saved = current;
        current = Matrix4x4.Identity;
        Begin();
        SetColor(c);
        Vertex(from);
        Vertex(to);
        End();
        current = saved;
    }

    /// <summary>Forgets the segments (once drawn) and resets the matrix stack for the next camera.</summary>
    internal void Reset()
    {
        Count = 0;
        depth = 0;
        current = Matrix4x4.Identity;
        open = false;
        hasPending = false;
    }
}
