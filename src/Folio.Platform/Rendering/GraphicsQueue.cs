using System.Numerics;

namespace Folio.Platform.Rendering;

/// <summary>One draw asked for this frame through <see cref="GraphicsQueue"/>.</summary>
public readonly record struct QueuedDraw(
    Mesh Mesh, int SubMesh, Material Material, int InstanceStart, int InstanceCount, int Layer, bool CastShadows, bool ReceiveShadows, bool Instanced);

/// <summary>
/// Meshes drawn without a scene object, for the current frame only: every camera that sees the layer
/// draws them, then the queue empties. Instance matrices are copied into storage that is kept from
/// frame to frame, so a steady stream of draws allocates nothing.
/// </summary>
public sealed class GraphicsQueue
{
    /// <summary>Instances one instanced draw may hold.</summary>
    public const int MaxInstances = 1023;

    private QueuedDraw[] draws = new QueuedDraw[16];
    private Matrix4x4[] matrices = new Matrix4x4[1024];
    private int matrixCount;

    public int Count { get; private set; }

    public ReadOnlySpan<QueuedDraw> Draws => draws.AsSpan(0, Count);

    /// <summary>The matrices of the draws, addressed by <see cref="QueuedDraw.InstanceStart"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, matrixCount);

    /// <summary>Draws <paramref name="mesh"/> once at <paramref name="matrix"/> this frame.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, int subMesh = 0, bool castShadows = true, bool receiveShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var start = Reserve(1);
        matrices[start] = matrix;
        Add(new QueuedDraw(mesh, subMesh, material, start, 1, layer, castShadows, receiveShadows, false));
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> at the first <paramref name="count"/> of <paramref name="placements"/> in one
    /// instanced request this frame (at most <see cref="MaxInstances"/>).
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> placements, int count, int layer = 0, bool castShadows = true, bool receiveShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (count < 0 || count > MaxInstances || count > placements.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"an instanced draw of '{mesh.Name}' takes 0 to {MaxInstances} of its {placements.Length} placements");
        }
        if (count == 0)
        {
            return;
        }
        var start = Reserve(count);
        placements[..count].CopyTo(matrices.AsSpan(start));
        Add(new QueuedDraw(mesh, subMesh, material, start, count, layer, castShadows, receiveShadows, true));
    }

    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> placements) =>
        DrawMeshInstanced(mesh, subMesh, material, placements, placements.Length);

    /// <summary>Empties the queue once every camera has drawn it.</summary>
    internal void EndFrame()
    {
        Array.Clear(draws, 0, Count);
        Count = 0;
        matrixCount = 0;
    }

    private int Reserve(int n)
    {
        if (matrixCount + n > matrices.Length)
        {
            Array.Resize(ref matrices, Math.Max(matrixCount + n, matrices.Length * 2));
        }
        var start = matrixCount;
        matrixCount += n;
        return start;
    }

    private void Add(QueuedDraw d)
    {
        if (Count == draws.Length)
        {
            Array.Resize(ref draws, draws.Length * 2);
        }
        draws[Count++] = d;
    }
}
