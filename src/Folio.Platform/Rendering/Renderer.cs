using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

public enum ShadowCasting
{
    Off,
    On,
}

/// <summary>
/// Something a camera draws. Objects with an enabled renderer receive <see cref="Component.OnWillRender"/>.
/// <see cref="SharedMaterials"/> are the assets as content set them; <see cref="Material"/> and
/// <see cref="Materials"/> give this renderer's own copies, made on first access, so changing them leaves
/// other objects that share the material alone.
/// </summary>
public abstract partial class Renderer : Component
{
    [Serialized]
    private Material?[] sharedMaterials = [];
    private bool ownsCopies;

    public ShadowCasting ShadowCasting = ShadowCasting.On;

    public bool ReceiveShadows = true;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new Material?[1];
            }
            sharedMaterials[0] = value;
            ownsCopies = false;
        }
    }

    /// <summary>The materials, one per sub-mesh. Setting replaces them (and drops the own copies).</summary>
    public Material?[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? [];
            ownsCopies = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            MakeCopies();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsCopies = true;
        }
    }

    /// <summary>This renderer's own copies of all its materials, made on first access.</summary>
    public Material?[] Materials
    {
        get
        {
            MakeCopies();
            return sharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            ownsCopies = true;
        }
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnable() => Engine.RenderWorld.Add(this);

    protected internal override void OnDisable() => Engine.RenderWorld.Remove(this);

    private void MakeCopies()
    {
        if (ownsCopies)
        {
            return;
        }
        for (var i = 0; i < sharedMaterials.Length; i++)
        {
            if (sharedMaterials[i] is { } m)
            {
                sharedMaterials[i] = new Material(m) { Name = m.Name + " (own)" };
            }
        }
        ownsCopies = true;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    private Mesh? sharedMesh;
    private bool ownsCopy;

    /// <summary>The mesh asset, shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ownsCopy = false;
        }
    }

    /// <summary>This object's own copy of the mesh, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!ownsCopy && sharedMesh is not null)
            {
                sharedMesh = sharedMesh.Clone();
                ownsCopy = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsCopy = true;
        }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh drawn: the shared mesh of the object's filter.</summary>
    public Mesh? DrawnMesh => (filter is { IsDestroyed: false } ? filter : filter = GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds WorldBounds =>
        DrawnMesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
