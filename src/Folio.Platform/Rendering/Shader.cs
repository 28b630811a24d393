namespace Folio.Platform.Rendering;

public enum BlendMode
{
    Off,

    /// <summary>Source alpha over the image.</summary>
    Alpha,

    /// <summary>Added, weighted by source alpha.</summary>
    Additive,

    /// <summary>Colour already multiplied by alpha, over the image.</summary>
    Premultiplied,

    /// <summary>Added as is.</summary>
    One,
}

public enum CullMode
{
    Off,
    Back,
    Front,
}

public enum DepthTest
{
    LessEqual,
    Always,

    /// <summary>Passes behind what is drawn (where the stored depth is nearer).</summary>
    Greater,
}

/// <summary>GPU state of one pass.</summary>
public readonly record struct PassState(BlendMode Blend, bool DepthWrite, DepthTest Depth, CullMode Cull)
{
    public static readonly PassState Opaque = new(BlendMode.Off, true, DepthTest.LessEqual, CullMode.Back);
}

/// <summary>What a pass is for: the renderer picks passes by kind for the objects it draws.</summary>
public enum PassKind
{
    /// <summary>A pass with its own vertex and fragment code, used by index from command buffers.</summary>
    Custom,

    /// <summary>Writes the surface into the geometry buffer (opaque objects).</summary>
    GBuffer,

    /// <summary>Lights the surface at once and blends it into the image (transparent objects).</summary>
    Forward,

    /// <summary>Writes depth from the main light's view.</summary>
    Shadow,
}

/// <summary>One pass of a shader.</summary>
public sealed class ShaderPass
{
    internal ShaderPass(string name, PassKind kind, PassState state, string? vertex, string? fragment)
    {
        Name = name;
        Kind = kind;
        State = state;
        VertexSource = vertex;
        FragmentSource = fragment;
    }

    public string Name { get; }

    public PassKind Kind { get; }

    public PassState State { get; }

    /// <summary>GLSL of a custom pass's vertex stage (without version line); null for surface passes.</summary>
    public string? VertexSource { get; }

    public string? FragmentSource { get; }
}

/// <summary>Render queues: lower draws first. From <see cref="Transparent"/> on, objects blend and sort back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A shader asset from content/shaders: its passes, the keywords that select its variants, its
/// render queue. Surface shaders give only a surface function; the renderer wraps it into its
/// geometry-buffer, forward and shadow passes. Property names map to process-wide ids through
/// <see cref="PropertyToID"/>.
/// </summary>
public sealed class Shader
{
    private static readonly Lock IdGate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];

    internal Shader(string name, string file, int queue, IReadOnlyList<string> keywords, IReadOnlyList<ShaderPass> passes, string? surfaceSource)
    {
        Name = name;
        File = file;
        Queue = queue;
        Keywords = keywords;
        Passes = passes;
        SurfaceSource = surfaceSource;
    }

    public string Name { get; }

    /// <summary>The file the shader came from (for messages).</summary>
    public string File { get; }

    /// <summary>The render queue of materials that do not set their own.</summary>
    public int Queue { get; }

    /// <summary>Keywords that select variants, in declaration order (at most 32).</summary>
    public IReadOnlyList<string> Keywords { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>The surface function's GLSL for surface shaders; null for shaders made of custom passes.</summary>
    public string? SurfaceSource { get; }

    public bool IsSurface => SurfaceSource is not null;

    /// <summary>The first pass of a kind, or -1.</summary>
    public int FindPass(PassKind kind)
    {
        for (var i = 0; i < Passes.Count; i++)
        {
            if (Passes[i].Kind == kind)
            {
                return i;
            }
        }
        return -1;
    }

    public int FindPass(string name)
    {
        for (var i = 0; i < Passes.Count; i++)
        {
            if (Passes[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Bit of a keyword among <see cref="Keywords"/>, or -1 for a keyword the shader does not know.</summary>
    public int KeywordBit(string keyword)
    {
        for (var i = 0; i < Keywords.Count; i++)
        {
            if (Keywords[i] == keyword)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        lock (IdGate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }
            return id;
        }
    }

    /// <summary>The name of a property id.</summary>
    public static string PropertyName(int id)
    {
        lock (IdGate)
        {
            return id >= 0 && id < Names.Count ? Names[id] : $"#{id}";
        }
    }

    public override string ToString() => Name;
}
