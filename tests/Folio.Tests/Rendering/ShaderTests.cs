/*
 * Covers the path from shader text to a cached variant: the library finds or parses a shader,
 * VariantSourceBuilder turns one VariantKey into GLSL text, and ShaderVariantCache compiles each
 * key it has not seen. A key joins the shader, a pass index, a keyword bit mask and an instancing
 * flag. The builder and the cache both take ReadInclude to fetch include files from the content
 * folder. The cache tests hand in a delegate as the compiler, so they can count compilations
 * without a GL context.
 */
using Folio.Platform.Content;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class ShaderTests
{
    /// <summary>
    /// Each row gives a shader name, the kind of its pass 0 and its queue. The kind does not settle
    /// the queue: custom_light and particles are both Custom, yet one is in Geometry and the other
    /// in Transparent.
    /// </summary>
    public static TheoryData<string, PassKind, int> ContentShaders => new()
    {
        { "lit", PassKind.GBuffer, RenderQueue.Geometry },
        { "unlit", PassKind.GBuffer, RenderQueue.Geometry },
        { "lit_transparent", PassKind.Forward, RenderQueue.Transparent },
        { "unlit_transparent", PassKind.Forward, RenderQueue.Transparent },
        { "lungs_fade", PassKind.Forward, RenderQueue.Transparent },
        { "scroll_water", PassKind.Forward, RenderQueue.Transparent },
        { "dissolve_cut", PassKind.GBuffer, RenderQueue.Geometry },
        { "volcano_lava", PassKind.GBuffer, RenderQueue.Geometry },
        { "moon_phase_disc", PassKind.GBuffer, RenderQueue.Geometry },
        { "earth_daynight", PassKind.GBuffer, RenderQueue.Geometry },
        { "pole_daynight", PassKind.GBuffer, RenderQueue.Geometry },
        { "colored", PassKind.Custom, RenderQueue.Transparent },
        { "particles", PassKind.Custom, RenderQueue.Transparent },
        { "particles_alpha", PassKind.Custom, RenderQueue.Transparent },
        { "custom_light", PassKind.Custom, RenderQueue.Geometry },
    };

    [Theory]
    [MemberData(nameof(ContentShaders))]
    public void Content_shaders_load_with_their_first_pass_and_queue(string name, PassKind firstPass, int queue)
    {
        var shader = TestShaders.Library.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(firstPass, shader.Passes[0].Kind);
        Assert.Equal(queue, shader.Queue);
        // Every pass builds to GLSL 330 with both stages.
        for (var p = 0; p < shader.PassCount; p++)
        {
            // Mask 0 without instancing builds the plain variant of each pass, and the checks look
            // at its text alone.
            var source = VariantSourceBuilder.Build(new VariantKey(shader, p, 0, false), ReadInclude);
            // GLSL allows nothing but blanks and comments before #version, so the text must start
            // with it; a define or include placed first would break compilation.
            Assert.StartsWith("#version 330\n", source.Vertex, StringComparison.Ordinal);
            Assert.Contains("void main()", source.Fragment, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Surface_state_keywords_and_passes_come_from_the_directives()
    {
        var lungs = TestShaders.Library.Find("lungs_fade")!;
        Assert.Equal(new PassState(BlendMode.Alpha, true, DepthTest.LessEqual, CullMode.Back), lungs.Passes[0].State);
        var lit = TestShaders.Library.Find("lit")!;
        Assert.Equal(["_EMISSION"], lit.Keywords);
        Assert.Equal(0, lit.FindPass(PassKind.GBuffer));
        // Greater than zero means the shadow pass exists and comes after the GBuffer pass at index
        // 0; a negative result fails too.
        Assert.True(lit.FindPass(PassKind.Shadow) > 0);
        var light = TestShaders.Library.Find("custom_light")!;
        // Compares names in order, which also fixes Passes[0] below as the "volume" pass.
        Assert.Equal(["volume", "shape"], light.Passes.Select(p => p.Name));
        Assert.Equal(BlendMode.One, light.Passes[0].State.Blend);
        Assert.Equal(CullMode.Front, light.Passes[0].State.Cull);
    }

    /// <summary>
    /// Line numbers count from 1: in the first case "#pass x" is the third line of the text. Faults
    /// that belong to the text as a whole are recognised by their wording instead.
    /// </summary>
    [Theory]
    [InlineData("#surface\nvoid surface(SurfaceInput i, inout Surface s) {}\n#pass x\n", "line 3")]
    [InlineData("#queue sometimes\n#surface\n", "line 1")]
    [InlineData("#state blend=sideways\n#surface\n", "line 1")]
    [InlineData("#pass a\n#vertex\nvoid main() {}\n", "needs both #vertex and #fragment")]
    [InlineData("void main() {}\n", "neither #surface nor any #pass")]
    [InlineData("#include \"nowhere.glsl\"\n#surface\n", "include 'nowhere.glsl'")]
    public void Malformed_shaders_are_refused_with_the_place_named(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => TestShaders.Library.Parse("broken", text, "broken.glsl"));
        Assert.Contains("broken.glsl", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_shader_is_null_with_a_problem_line()
    {
        Assert.Null(TestShaders.Library.Find("no_such_shader"));
        // Must follow the Find above, which is what records the problem. Searching for the wording
        // lets the list hold other problems as well.
        Assert.Contains(TestShaders.Library.Problems, p => p.Contains("no shader named 'no_such_shader'", StringComparison.Ordinal));
    }

    [Fact]
    public void Variant_source_defines_exactly_the_enabled_keywords()
    {
        // Keywords take mask bits in the order declared: _A is bit 0 and _B is bit 1, so 0b10
        // below enables _B alone.
        var shader = TestShaders.Library.Parse("two", "#keywords _A _B\n#surface\nvoid surface(SurfaceInput i, inout Surface s) {}\n");
        var onlyB = VariantSourceBuilder.Build(new VariantKey(shader, 0, 0b10, true), ReadInclude);
        Assert.Contains("#define _B\n", onlyB.Fragment, StringComparison.Ordinal);
        // The line break in the searched text ends the name, so a longer keyword that merely
        // starts with _A would not match.
        Assert.DoesNotContain("#define _A\n", onlyB.Fragment, StringComparison.Ordinal);
        Assert.Contains("#define INSTANCED\n", onlyB.Vertex, StringComparison.Ordinal);
        Assert.Contains("#define PASS_GBUFFER\n", onlyB.Vertex, StringComparison.Ordinal);
    }

    [Fact]
    public void Uniform_declarations_carry_their_defaults()
    {
        var source = VariantSourceBuilder.Build(new VariantKey(TestShaders.Library.Find("lit")!, 0, 0, false), ReadInclude);
        // Single also fails when a uniform is listed twice, not just when it is missing.
        var color = source.Uniforms.Single(u => u.Name == "_Color");
        Assert.Equal(UniformType.Vec4, color.Type);
        Assert.Equal(System.Numerics.Vector4.One, color.Default);
        Assert.Equal(new System.Numerics.Vector4(1, 1, 0, 0), source.Uniforms.Single(u => u.Name == "_BaseMap_ST").Default);
        // Defaults are held as a Vector4, so a scalar is read from X. 0.25 is exact in binary,
        // which makes plain equality sound here.
        Assert.Equal(0.25f, source.Uniforms.Single(u => u.Name == "_Specular").Default.X);
        Assert.Contains(source.Uniforms, u => u.Name == "_BaseMap" && u.Type == UniformType.Sampler2D);
    }

    [Fact]
    public void Each_keyword_set_of_each_pass_compiles_once()
    {
        var compiled = new List<VariantKey>();
        // The delegate takes the compiler's place and notes each key it is asked for, so the
        // length of the list is the number of compilations.
        var cache = new ShaderVariantCache<object>((key, _) => { compiled.Add(key); return new object(); }, ReadInclude, new Folio.Platform.Log());
        var shader = TestShaders.Library.Find("lit")!;
        var plain = new Material(shader);
        var glowing = new Material(shader);
        glowing.EnableKeyword("_EMISSION");
        // An undeclared keyword must leave the mask alone. If it set a bit, the mask would not
        // return to the plain one once _EMISSION is disabled, and the last check would see a
        // fourth compilation.
        glowing.EnableKeyword("_NOT_DECLARED");
        for (var frame = 0; frame < 5; frame++)
        {
            cache.Get(new VariantKey(shader, 0, plain.KeywordMask, false));
            cache.Get(new VariantKey(shader, 0, glowing.KeywordMask, false));
            cache.Get(new VariantKey(shader, 0, glowing.KeywordMask, true));
        }
        // Fifteen requests, but three distinct keys: plain, glowing, and glowing with instancing.
        Assert.Equal(3, compiled.Count);
        glowing.DisableKeyword("_EMISSION");
        // With _EMISSION off the mask equals the plain material's, so this finds the first entry
        // although it comes from another material.
        cache.Get(new VariantKey(shader, 0, glowing.KeywordMask, false));
        Assert.Equal(3, compiled.Count);
    }

    [Fact]
    public void A_variant_that_fails_to_compile_is_logged_once_and_not_retried()
    {
        var log = new Folio.Platform.Log();
        var attempts = 0;
        // Returning null reports a failed compilation. The cache has to remember that result too,
        // or a broken shader would be compiled again at each request.
        var cache = new ShaderVariantCache<object>((_, _) => { attempts++; return null; }, ReadInclude, log);
        var key = new VariantKey(TestShaders.Library.Find("unlit")!, 0, 0, false);
        Assert.Null(cache.Get(key));
        Assert.Null(cache.Get(key));
        Assert.Equal(1, attempts);
        Assert.True(log.Contains("shader 'unlit' pass 'gbuffer'"));
    }

    /// <summary>
    /// Reads from disk on each call and throws if the include does not exist.
    /// </summary>
    private static string ReadInclude(string name) => File.ReadAllText(Path.Combine(TestShaders.ContentRoot, "shaders", "include", name));
}
