using Folio.Platform.Rendering;

namespace Folio.lessons;

/// <summary>
/// A surface effect's hold on its renderer's own material copy: taken once, and given back on release by
/// putting the shared material the renderer had before in its place, so the copy can go.
/// </summary>
internal struct OwnMaterial
{
    private Renderer? renderer;
    private Material? shared;
    private Material? copy;

    /// <summary>The renderer's own copy of its first material (made now if the renderer has none), or null without a renderer.</summary>
    public Material? Take(Renderer? from)
    {
        if (from is null)
        {
            return null;
        }
        if (!ReferenceEquals(from, renderer))
        {
            Release();
            renderer = from;
            shared = from.SharedMaterial;
            copy = from.Material;
        }
        return copy;
    }

    public void Release()
    {
        if (renderer is { IsDestroyed: false } && ReferenceEquals(renderer.SharedMaterial, copy) && !ReferenceEquals(shared, copy))
        {
            renderer.SharedMaterial = shared;
        }
        renderer = null;
        shared = null;
        copy = null;
    }
}
