using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Folio.Platform.Rendering;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// Which compiled program draws a pass: the shader, the pass, the keyword set, whether it is instanced,
/// where its colour goes, the lights it is compiled for, whether its "_BaseMap" is left white
/// (NO_BASE_MAP: a shader that reads it can leave the read out) and whether the mesh has no vertex
/// colours (NO_VERTEX_COLORS: a surface shader's colour is white without passing it from every vertex).
/// </summary>
public readonly record struct VariantKey(Shader Shader, int Pass, uint KeywordMask, bool Instanced, VariantOutput Output = VariantOutput.Pass, LightFeatures Lights = LightFeatures.All, bool NoBaseMap = false, bool NoVertexColors = false);

/// <summary>The kinds of light a lit variant is compiled for (SHADOWS, POINT_LIGHTS); code for the others is left out.</summary>
[Flags]
public enum LightFeatures
{
    None = 0,
    Shadows = 1,
    PointLights = 2,
    All = Shadows | PointLights,
}

/// <summary>What a variant's colour output is.</summary>
public enum VariantOutput
{
    /// <summary>What the pass writes.</summary>
    Pass,

    /// <summary>Linear light with alpha 1: an opaque surface lit at once in place of the geometry buffer (OPAQUE_OUTPUT).</summary>
    Opaque,

    /// <summary>As <see cref="Opaque"/>, in display colours, for drawing straight to the camera's target (DISPLAY_OUTPUT too).</summary>
    Display,
}

public enum UniformType
{
    Float,
    Int,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Sampler2D,
}

/// <summary>A uniform a program declares, found in its source, with the default its declaration gives.</summary>
public readonly record struct UniformDeclaration(string Name, UniformType Type, Vector4 Default);

/// <summary>The GLSL of one variant of one pass, ready to compile.</summary>
public sealed record VariantSource(string Vertex, string Fragment, IReadOnlyList<UniformDeclaration> Uniforms);

/// <summary>
/// Builds the GLSL of a variant: the version line, one <c>#define</c> per enabled keyword, the pass and
/// stage defines, then the shader's code. Surface shaders are wrapped into the renderer's pass template
/// (content/shaders/include/surface*.glsl and common.glsl).
/// </summary>
public static partial class VariantSourceBuilder
{
    public static VariantSource Build(VariantKey key, Func<string, string> readInclude)
    {
        var shader = key.Shader;
        var pass = shader.Passes[key.Pass];
        var defines = new StringBuilder("#version 330\n");
        for (var i = 0; i < shader.Keywords.Count; i++)
        {
            if ((key.KeywordMask & (1u << i)) != 0)
            {
                defines.Append("#define ").Append(shader.Keywords[i]).Append('\n');
            }
        }
        if (key.Instanced)
        {
            defines.Append("#define INSTANCED\n");
        }
        if (key.Output != VariantOutput.Pass)
        {
            defines.Append("#define OPAQUE_OUTPUT\n");
        }
        if (key.Output == VariantOutput.Display)
        {
            defines.Append("#define DISPLAY_OUTPUT\n");
        }
        if (key.Lights.HasFlag(LightFeatures.Shadows))
        {
            defines.Append("#define SHADOWS\n");
        }
        if (key.Lights.HasFlag(LightFeatures.PointLights))
        {
            defines.Append("#define POINT_LIGHTS\n");
        }
        if (key.NoBaseMap)
        {
            defines.Append("#define NO_BASE_MAP\n");
        }
        if (key.NoVertexColors)
        {
            defines.Append("#define NO_VERTEX_COLORS\n");
        }
        string vertex;
        string fragment;
        if (shader.IsSurface)
        {
            var passDefine = pass.Kind switch
            {
                PassKind.GBuffer => "#define PASS_GBUFFER\n",
                PassKind.Shadow => "#define PASS_SHADOW\n",
                _ => "#define PASS_FORWARD\n",
            };
            var common = readInclude("common.glsl") + "\n" + readInclude("surface.glsl") + "\n";
            var main = readInclude("surface_main.glsl");
            vertex = defines + passDefine + "#define VERTEX\n" + common + main;
            fragment = defines + passDefine + "#define FRAGMENT\n" + common + shader.SurfaceSource + "\n" + main;
        }
        else
        {
            vertex = defines + "#define VERTEX\n" + pass.VertexSource;
            fragment = defines + "#define FRAGMENT\n" + pass.FragmentSource;
        }
        var uniforms = new List<UniformDeclaration>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        CollectUniforms(vertex, uniforms, seen);
        CollectUniforms(fragment, uniforms, seen);
        return new VariantSource(vertex, fragment, uniforms);
    }

    private static void CollectUniforms(string source, List<UniformDeclaration> into, HashSet<string> seen)
    {
        foreach (Match m in UniformPattern().Matches(source))
        {
            if (m.Groups["array"].Success)
            {
                continue;
            }
            var name = m.Groups["name"].Value;
            if (!seen.Add(name))
            {
                continue;
            }
            var type = m.Groups["type"].Value switch
            {
                "float" => UniformType.Float,
                "int" => UniformType.Int,
                "vec2" => UniformType.Vec2,
                "vec3" => UniformType.Vec3,
                "vec4" => UniformType.Vec4,
                "mat4" => UniformType.Mat4,
                _ => UniformType.Sampler2D,
            };
            into.Add(new UniformDeclaration(name, type, ParseDefault(m.Groups["value"].Success ? m.Groups["value"].Value : null, type)));
        }
    }

    /// <summary>The value of a declaration's initialiser: a number, or vecN(...) of numbers (one number fills all).</summary>
    internal static Vector4 ParseDefault(string? text, UniformType type)
    {
        if (text is null)
        {
            return Vector4.Zero;
        }
        var t = text.Trim();
        var open = t.IndexOf('(', StringComparison.Ordinal);
        if (open >= 0)
        {
            t = t[(open + 1)..].TrimEnd(')', ' ');
        }
        var parts = t.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var p = parts.Length == 1 ? parts[0] : i < parts.Length ? parts[i] : "0";
            v[i] = float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        }
        return type == UniformType.Float || type == UniformType.Int ? new Vector4(v[0], 0, 0, 0) : new Vector4(v[0], v[1], v[2], v[3]);
    }

    [GeneratedRegex(@"uniform\s+(?<type>float|int|vec2|vec3|vec4|mat4|sampler2D)\s+(?<name>\w+)\s*(?<array>\[[^\]]*\])?\s*(=\s*(?<value>[^;]+))?;")]
    private static partial Regex UniformPattern();
}

/// <summary>
/// Compiled variants, each compiled once the first time it is drawn and kept. A variant that does not
/// compile is remembered as failed (and logged once), and draws fall back to nothing.
/// </summary>
public sealed class ShaderVariantCache<TProgram> where TProgram : class
{
    private readonly Dictionary<VariantKey, TProgram?> programs = [];
    private readonly Func<VariantKey, VariantSource, TProgram?> compile;
    private readonly Func<string, string> readInclude;
    private readonly Log log;

    public ShaderVariantCache(Func<VariantKey, VariantSource, TProgram?> compile, Func<string, string> readInclude, Log log)
    {
        this.compile = compile;
        this.readInclude = readInclude;
        this.log = log;
    }

    /// <summary>Variants compiled so far (failed ones included).</summary>
    public int CompiledCount => programs.Count;

    public IEnumerable<TProgram> Programs
    {
        get
        {
            foreach (var p in programs.Values)
            {
                if (p is not null)
                {
                    yield return p;
                }
            }
        }
    }

    public TProgram? Get(VariantKey key)
    {
        if (programs.TryGetValue(key, out var program))
        {
            return program;
        }
        try
        {
            program = compile(key, VariantSourceBuilder.Build(key, readInclude));
        }
        catch (Exception e) when (e is IOException or Folio.Platform.Content.ContentException)
        {
            log.Error($"shader '{key.Shader.Name}' ({key.Shader.File}): {e.Message}");
            program = null;
        }
        if (program is null)
        {
            log.Error($"shader '{key.Shader.Name}' pass '{key.Shader.Passes[key.Pass].Name}' with keywords [{KeywordList(key)}]{(key.Instanced ? " instanced" : "")} did not compile; its objects are not drawn");
        }
        programs[key] = program;
        return program;
    }

    private static string KeywordList(VariantKey key)
    {
        var names = new List<string>();
        for (var i = 0; i < key.Shader.Keywords.Count; i++)
        {
            if ((key.KeywordMask & (1u << i)) != 0)
            {
                names.Add(key.Shader.Keywords[i]);
            }
        }
        return string.Join(' ', names);
    }
}
