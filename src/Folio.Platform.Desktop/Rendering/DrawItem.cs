using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>One thing to draw in a camera's frame: a renderer's sub-mesh, a queued draw or a particle system.</summary>
internal struct DrawItem
{
    public Mesh? Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 Model;
    public int InstanceStart;
    public int InstanceCount;
    public bool Instanced;
    public bool ReceiveShadows;
    public float Distance;
    public ParticleSystemRenderer? Particles;
}

/// <summary>A list of draw items kept from frame to frame.</summary>
internal sealed class DrawList
{
    private DrawItem[] items = new DrawItem[64];

    public int Count { get; private set; }

    public ref DrawItem this[int i] => ref items[i];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        return ref items[Count++];
    }

    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Farthest first (sorting a span with a kept comparison allocates nothing).</summary>
    public void SortBackToFront() => items.AsSpan(0, Count).Sort(FarFirst);
}
