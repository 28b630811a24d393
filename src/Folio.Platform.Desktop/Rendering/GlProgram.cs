/*
 * Links a shader variant's vertex and fragment source and records where its uniforms live, so that
 * drawing code need not look them up by name. Compile builds the program and passes its id to the
 * constructor, which finds the fixed "u" names and then sorts the variant's declared uniforms into
 * Samplers and Properties. Sampler units are written once there, while property values are left
 * for the drawing code to set. The stamps at the end are state for callers: the class gives them
 * starting values only.
 */
using System.Numerics;
using System.Text;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>A uniform a material or a command buffer sets by property id.</summary>
/// <summary>
/// A shader uniform set from a material property. A "NAME_ST" vec4 takes the scale and offset of the texture
/// NAME; a "NAME_Linear" vec4 takes the colour NAME turned from sRGB to linear, once a draw instead of once a pixel.
/// </summary>
internal readonly record struct PropertyUniform(int PropertyId, UniformType Type, int Location, Vector4 Default, int TextureOfScaleOffset, int LinearOf)
{
    /// <summary>The material property the uniform's value comes from.</summary>
    public int SourceId => LinearOf >= 0 ? LinearOf : PropertyId;
}

/// <summary>A texture a program samples, with its unit.</summary>
internal readonly record struct SamplerUniform(int PropertyId, int Location, int Unit);

/// <summary>A linked program with the locations of the renderer's own uniforms and of the material's.</summary>
internal sealed unsafe class GlProgram
{
    /// <summary>
    /// The constructor numbers other samplers upward from 0, so the first seven take units 0 to 6,
    /// below these fixed ones.
    /// </summary>
    public const int ShadowUnit = 7;
    public const int SourceUnit = 8;
    public const int DepthUnit = 9;

    /// <summary>The ending of a uniform that takes a colour property already turned to linear.</summary>
    public const string LinearSuffix = "_Linear";

    public GlProgram(uint id, VariantSource source)
    {
        // Set before any lookup, because Loc reads Id.
        Id = id;
        // A name the linked program doesn't use gives -1, so a variant may leave out any of these
        // uniforms.
        Model = Loc("uModel");
        View = Loc("uView");
        Projection = Loc("uProjection");
        ViewProjection = Loc("uViewProjection");
        CameraPosition = Loc("uCameraPosition");
        Time = Loc("uTime");
        Screen = Loc("uScreen");
        ReceiveShadows = Loc("uReceiveShadows");
        LightDirection = Loc("uLightDirection");
        LightColor = Loc("uLightColor");
        AmbientSky = Loc("uAmbientSky");
        AmbientGround = Loc("uAmbientGround");
        Shadows = Loc("uShadows");
        ShadowMatrix = Loc("uShadowMatrix");
        ShadowStrength = Loc("uShadowStrength");
        ShadowTexel = Loc("uShadowTexel");
        PointCount = Loc("uPointLightCount");
        PointPosition = Loc("uPointLightPosition");
        PointColor = Loc("uPointLightColor");
        PointSpot = Loc("uPointLightSpot");
        ClipToWorld = Loc("uClipToWorld");
        ClearMode = Loc("uClearMode");
        SkyTop = Loc("uSkyTop");
        SkyHorizon = Loc("uSkyHorizon");
        Background = Loc("uBackground");
        Exposure = Loc("uExposure");
        ImageRect = Loc("uImageRect");
        Horizon = Loc("uHorizon");
        var properties = new List<PropertyUniform>();
        var samplers = new List<SamplerUniform>();
        // Sampler uniforms are written to the program in use, so it must be enabled before the
        // loop sets them.
        Rl.Rlgl.EnableShader(id);
        var unit = 0;
        foreach (var u in source.Uniforms)
        {
            // Built-in means a "u" followed by a capital: "uTime" is, "_Color" and "useFog" are
            // not.
            var builtin = u.Name.Length > 1 && u.Name[0] == 'u' && char.IsUpper(u.Name[1]);
            var loc = Loc(u.Name);
            // The linker may drop a declared uniform that has no effect. Skipping it here, before
            // a unit is picked, keeps it from using one up.
            if (loc < 0)
            {
                continue;
            }
            if (u.Type == UniformType.Sampler2D)
            {
                // Only the last arm advances the counter: uShadowMap, _MainTex, _BumpMap in that
                // order get units 7, 0 and 1.
                var slot = u.Name switch
                {
                    "uShadowMap" => ShadowUnit,
                    "uSource" => SourceUnit,
                    "uDepth" => DepthUnit,
                    _ => unit++,
                };
                // The program keeps this value, so a draw only has to bind its texture to the
                // unit.
                Rl.Rlgl.SetUniform(loc, &slot, (int)Rl.ShaderUniformDataType.Int, 1);
                if (!builtin)
                {
                    samplers.Add(new SamplerUniform(Shader.PropertyToID(u.Name), loc, slot));
                }
                continue;
            }
            // Built-in values don't come from a material, so they stay out of Properties.
            if (builtin)
            {
                continue;
            }
            // "_MainTex_ST" yields the id of "_MainTex"; -1 means the uniform is no scale and
            // offset.
            var st = u.Name.EndsWith("_ST", StringComparison.Ordinal) && u.Type == UniformType.Vec4
                ? Shader.PropertyToID(u.Name[..^3])
                : -1;
            // "_Color_Linear" yields the id of "_Color", which SourceId then returns in place of
            // the uniform's own id.
            var linear = u.Name.EndsWith(LinearSuffix, StringComparison.Ordinal) && u.Type == UniformType.Vec4
                ? Shader.PropertyToID(u.Name[..^LinearSuffix.Length])
                : -1;
            properties.Add(new PropertyUniform(Shader.PropertyToID(u.Name), u.Type, loc, u.Default, st, linear));
        }
        Properties = [.. properties];
        Samplers = [.. samplers];
    }

    /// <summary>
    /// Unloading the program is left to whoever holds this object.
    /// </summary>
    public uint Id { get; }

    public int Model { get; }
    public int View { get; }
    public int Projection { get; }
    public int ViewProjection { get; }
    public int CameraPosition { get; }
    public int Time { get; }
    public int Screen { get; }
    public int ReceiveShadows { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int Shadows { get; }
    public int ShadowMatrix { get; }
    public int ShadowStrength { get; }
    public int ShadowTexel { get; }
    public int PointCount { get; }
    public int PointPosition { get; }
    public int PointColor { get; }
    public int PointSpot { get; }
    public int ClipToWorld { get; }
    public int ClearMode { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int Background { get; }
    public int Exposure { get; }
    public int ImageRect { get; }
    public int Horizon { get; }

    public PropertyUniform[] Properties { get; }

    public SamplerUniform[] Samplers { get; }

    /// <summary>The view (camera or light) whose values the program holds now.</summary>
    public int ViewStamp { get; set; } = -1;

    public Material? LastMaterial { get; set; }

    public int LastMaterialVersion { get; set; } = -1;

    public int LastGlobalsVersion { get; set; } = -1;

    /// <summary>
    /// Returns null when no usable program results, so callers must check before drawing.
    /// </summary>
    public static GlProgram? Compile(VariantSource source)
    {
        // The native loader reads up to a zero byte, which GetBytes doesn't append by itself.
        var vs = Encoding.UTF8.GetBytes(source.Vertex + "\0");
        var fs = Encoding.UTF8.GetBytes(source.Fragment + "\0");
        uint id;
        fixed (byte* v = vs)
        {
            fixed (byte* f = fs)
            {
                id = Rl.Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
            }
        }
        // rlgl can hand back its default shader's id in place of a program that failed, so that id
        // counts as failure too.
        if (id == 0 || id == Rl.Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new GlProgram(id, source);
    }

    /// <summary>
    /// Needs Id to be set; the name is zero-terminated for the native call.
    /// </summary>
    private int Loc(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return Rl.Rlgl.GetLocationUniform(Id, (sbyte*)p);
        }
    }
}
