/*
 * Checks three rules for materials: values written by name or id read back unchanged and survive
 * copying, a renderer's Material is its private copy, and overwriting an existing value costs no
 * heap memory. The first and last tests work on bare materials. The middle one needs a scene and a
 * headless host, because its two renderers are created inside the scene callback and exist only
 * once the scene has been built.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Values_textures_and_keywords_are_stored_by_id_and_copies_are_independent()
    {
        var m = new Material(TestShaders.Lit, "rock");
        m.SetFloat("_CutoffHeight", 1.5f);
        m.SetColor("_Color", new Color(1, 0, 0, 0.5f));
        m.SetVector("Vector3_BB28AB1D", new Vector4(-1, 0, 0.5f, 0));
        m.SetMatrix("_Frame", Matrix4x4.CreateTranslation(1, 2, 3));
        var texture = new Texture2D(2, 2);
        m.MainTexture = texture;
        m.SetTextureOffset("_BaseMap", new Vector2(2.5f, 0));
        m.EnableKeyword("_EMISSION");
        m.RenderQueue = RenderQueue.Transparent;

        var copy = new Material(m);
        copy.SetFloat("_CutoffHeight", 9f);
        copy.DisableKeyword("_EMISSION");
        copy.SetTextureOffset("_BaseMap", Vector2.Zero);

        Assert.Equal(1.5f, m.GetFloat("_CutoffHeight"));
        Assert.Equal(9f, copy.GetFloat("_CutoffHeight"));
        // Written under "_Color" and read through Color, so both must reach the same slot;
        // "_BaseMap" and MainTextureOffset are tied in the same way below.
        Assert.Equal(0.5f, m.Color.A);
        Assert.Equal(0.5f, copy.GetVector("Vector3_BB28AB1D").Z);
        // CreateTranslation(1, 2, 3) puts the offsets into M41, M42 and M43, so M43 holds the 3.
        Assert.Equal(3f, copy.GetMatrix("_Frame").M43);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector2(2.5f, 0), m.MainTextureOffset);
        Assert.Equal(Vector2.Zero, copy.MainTextureOffset);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.False(copy.IsKeywordEnabled("_EMISSION"));
        // One enabled keyword gives a mask with one bit set; the copy turned its own off and is
        // back at 0.
        Assert.Equal(1u, m.KeywordMask);
        Assert.Equal(0u, copy.KeywordMask);
        Assert.True(copy.IsTransparent);
        Assert.Equal(Color.White, m.GetColor("_Unset"));
        Assert.False(m.HasProperty("_Unset"));
    }

    [Fact]
    public void A_renderers_material_is_its_own_copy_made_on_first_access()
    {
        var shared = new Material(TestShaders.Lit, "shared");
        MeshRenderer a = null!;
        MeshRenderer b = null!;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            MeshRenderer Make(string name)
            {
                var o = scene.CreateObject(name);
                o.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                return r;
            }
            a = Make("a");
            b = Make("b");
        });
        using var host = new HeadlessHost(source);
        host.Scenes.LoadScene("s");
        host.Step();
        // This read swaps the copy in, so a.SharedMaterial returns it afterwards too, while b,
        // whose Material is not read, keeps the shared one.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.SetFloat("Lava", 0.8f);
        Assert.Equal(0f, shared.GetFloat("Lava"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(own, a.SharedMaterial);
    }

    [Fact]
    public void Writing_a_property_that_is_already_set_allocates_nothing()
    {
        var m = new Material(TestShaders.Lit);
        var id = Shader.PropertyToID("_CutoffHeight");
        // Creating an entry may allocate, so both properties are written once before the byte
        // count is taken.
        m.SetFloat(id, 0);
        m.SetTextureOffset(Material.MainTextureId, Vector2.Zero);
        // The counter belongs to this thread, so tests running on others do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            m.SetFloat(id, i);
            m.SetTextureOffset(Material.MainTextureId, new Vector2(i, 0));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
