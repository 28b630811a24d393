using Folio.Platform.Rendering;

namespace Folio.lessons.models;

/// <summary>
/// Materials of the lesson models, made from the shaders of the content library they are handed. A
/// lesson shader that the library lacks falls back to "lit" with the lesson's own properties still set,
/// so the lesson code that writes them keeps working; when not even "lit" is there (a library without
/// shader files) a blank stand-in of the wanted name takes its place.
/// </summary>
public sealed class LessonMaterials
{
    public const string LitShader = "lit";
    public const string LitTransparentShader = "lit_transparent";
    public const string UnlitShader = "unlit";
    public const string UnlitTransparentShader = "unlit_transparent";

    private readonly Lock gate = new();
    private readonly Dictionary<string, Shader> standIns = new(StringComparer.Ordinal);

    public LessonMaterials(ShaderLibrary shaders)
    {
        Shaders = shaders;
    }

    /// <summary>The library the shaders come from.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>The shader of that name, or "lit", or a blank stand-in of that name (in that order).</summary>
    public Shader ShaderOrFallback(string name)
    {
        if (Shaders.Find(name) is { } found)
        {
            return found;
        }
        var transparent = name.Contains("transparent", StringComparison.Ordinal) || name.StartsWith("particles", StringComparison.Ordinal) || name is "lungs_fade" or "scroll_water";
        if (Shaders.Find(transparent ? LitTransparentShader : LitShader) is { } lit)
        {
            return lit;
        }
        lock (gate)
        {
            if (!standIns.TryGetValue(name, out var standIn))
            {
                var queue = transparent ? "#queue transparent\n" : "";
                standIn = Shaders.Parse(name, queue + "#surface\nvoid surface(SurfaceInput i, inout Surface s) { }\n", "<stand-in>");
                standIns[name] = standIn;
            }
            return standIn;
        }
    }

    /// <summary>An ordinary lit surface of one colour.</summary>
    public Material Lit(string name, Color color, float specular = 0.25f)
    {
        var m = new Material(ShaderOrFallback(LitShader), name) { Color = color };
        m.SetFloat("_Specular", specular);
        return m;
    }

    /// <summary>A lit surface blended over what is behind it (glass, tissue, membranes).</summary>
    public Material SeeThrough(string name, Color color, float alpha)
    {
        var m = new Material(ShaderOrFallback(LitTransparentShader), name) { Color = color.WithAlpha(alpha) };
        m.SetFloat("_Specular", 0.5f);
        return m;
    }

    /// <summary>A surface shown at its own colour without light: suns, lamps, screens, icons.</summary>
    public Material Unlit(string name, Color color) => new(ShaderOrFallback(UnlitShader), name) { Color = color };

    /// <summary>An unlit colour blended by its alpha (overlays, hatches, glow sprites).</summary>
    public Material UnlitSeeThrough(string name, Color color, float alpha) =>
        new(ShaderOrFallback(UnlitTransparentShader), name) { Color = color.WithAlpha(alpha) };

    /// <summary>
    /// A lit surface that can glow: the emission colour is set, and the glow shows while the lesson
    /// enables the "_EMISSION" keyword (off as built, unless <paramref name="glowing"/>).
    /// </summary>
    public Material Glowing(string name, Color color, Color emission, bool glowing = false, float alpha = 1f)
    {
        var m = alpha < 1f ? SeeThrough(name, color, alpha) : Lit(name, color);
        m.SetColor(Material.EmissionColorId, emission);
        if (glowing)
        {
            m.EnableKeyword("_EMISSION");
        }
        return m;
    }

    /// <summary>Particles blended over the image (smoke, rain, steam) or, when <paramref name="glow"/>, added to it (sparks, dots of light).</summary>
    public Material Particles(string name, Color color, bool glow = false) => new(ShaderOrFallback(glow ? "particles" : "particles_alpha"), name) { Color = color };

    /// <summary>A material of a named lesson shader (or its fallback) with its base colour.</summary>
    public Material OfShader(string shader, string name, Color color) => new(ShaderOrFallback(shader), name) { Color = color };
}
