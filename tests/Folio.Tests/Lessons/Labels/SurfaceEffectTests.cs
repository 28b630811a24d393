/*
 * Tests the effects that animate or paint a surface: a flip book, scrolling water, a sweeping cut
 * and a drawn test pattern. The arithmetic of the first three is checked through static functions
 * that take a time and return a value. The components are then run on one of two objects from Pair
 * that share a material. The effect has to work on a copy of its own, leave the shared material
 * and the other object alone, and give the shared one back after Destroy and one more step.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons.Labels;

public sealed class SurfaceEffectTests : IDisposable
{
    /// <summary>
    /// Frames of a quarter second keep the runs short, and 0.25 is exact in binary, so adding up
    /// frames brings no rounding error.
    /// </summary>
    private readonly HeadlessHost host = new(new CodeSceneSource(), frameTime: 0.25);
    private readonly Scene scene;

    public SurfaceEffectTests() => scene = host.Scenes.CreateScene("surfaces");

    public void Dispose() => host.Dispose();

    /// <summary>Two objects drawing with one shared material; the effect goes on the first.</summary>
    private (MeshRenderer Own, MeshRenderer Other, Material Shared) Pair()
    {
        // Both renderers get this same instance, so a write to it instead of to a copy would show
        // on the other object.
        var shared = TestShaders.Materials.Unlit("Shared", Palette.WHT);
        MeshRenderer Make(string name)
        {
            var obj = scene.CreateObject(name);
            obj.AddComponent(new MeshFilter { SharedMesh = Folio.Platform.Meshes.Primitives.Quad() });
            var renderer = obj.AddComponent(new MeshRenderer());
            renderer.SharedMaterial = shared;
            return renderer;
        }
        return (Make("Own"), Make("Other"), shared);
    }

    /// <summary>
    /// The picture is whole seconds times rate, wrapped by the number of pictures: rate 10 with 4
    /// pictures gives 0, 10, 20, 30, hence 0, 2, 0, 2. A rate of -1 gives 0, -1, -2, -3, which must
    /// wrap upwards to 0, 3, 2, 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, new[] { 0, 1, 2, 0 })]
    [InlineData(4, 10, new[] { 0, 2, 0, 2 })]
    [InlineData(10, 10, new[] { 0, 0, 0, 0 })]
    [InlineData(3, 0, new[] { 0, 0, 0, 0 })]
    [InlineData(2, 1, new[] { 0, 1, 0, 1 })]
    [InlineData(4, -1, new[] { 0, 3, 2, 1 })]
    [InlineData(1, 7, new[] { 0, 0, 0, 0 })]
    public void A_flip_book_changes_once_a_second_jumping_by_its_rate(int pictures, int rate, int[] bySecond)
    {
        for (var second = 0; second < bySecond.Length; second++)
        {
            Assert.Equal(bySecond[second], animatedTexture.FrameAt(second, rate, pictures));
            // The fraction of the second is dropped before the rate is applied. Otherwise rate 10
            // with 4 pictures would already have reached picture 1 at 0.99 seconds.
            Assert.Equal(bySecond[second], animatedTexture.FrameAt(second + 0.99, rate, pictures));
        }
    }

    [Fact]
    public void A_flip_book_shows_its_pictures_on_its_own_copy_and_gives_the_shared_material_back_when_destroyed()
    {
        var (own, other, shared) = Pair();
        var pages = new Texture[] { new Texture2D(2, 2, "a"), new Texture2D(2, 2, "b") };
        var book = own.SceneObject.AddComponent(new animatedTexture { frames = pages, framesPerSecond = 1 });

        // Stopping at a half second keeps both readings away from the moment of change; the next
        // run of one second crosses exactly one change.
        host.Run(1.5);
        var picture = own.SharedMaterial!.MainTexture;
        host.Run(1);

        Assert.NotSame(shared, own.SharedMaterial);
        Assert.NotSame(picture, own.SharedMaterial!.MainTexture);
        Assert.Contains(own.SharedMaterial.MainTexture, pages);
        Assert.Null(other.SharedMaterial!.MainTexture);
        book.Destroy();
        host.Step();
        Assert.Same(shared, own.SharedMaterial);
    }

    [Fact]
    public void A_flip_book_with_no_pictures_does_nothing()
    {
        var (own, _, shared) = Pair();
        own.SceneObject.AddComponent(new animatedTexture());

        host.Run(2);

        // With no pictures the effect must not even make a copy, so the renderer still holds the
        // shared instance.
        Assert.Same(shared, own.SharedMaterial);
        Assert.DoesNotContain(host.Engine.Log.Recent, line => line.Contains("animatedTexture", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the fraction of seconds times speed is kept: 25 × 0.1 is 2.5, giving 0.5. A negative
    /// speed wraps upwards, so 7 × -0.1 is -0.7 and gives 0.3. After ten hours 36,000.5 × 0.25 is
    /// 9000.125, and the 0.125 must survive.
    /// </summary>
    [Theory]
    [InlineData(25, 0.1f, 0.5f)]
    [InlineData(0, 0.1f, 0)]
    [InlineData(10, 0.1f, 0)]
    [InlineData(2, 0.2f, 0.4f)]
    [InlineData(7, -0.1f, 0.3f)]
    [InlineData(36_000.5, 0.25f, 0.125f)]
    public void Water_scrolls_along_u_only_wrapping_each_whole_texture_width(double seconds, float speed, float u)
    {
        var offset = RotateTextureOffset.OffsetAt(seconds, speed);

        Assert.Equal(u, offset.X, 0.0001f);
        Assert.Equal(0, offset.Y);
        Assert.InRange(offset.X, 0, 1);
    }

    [Fact]
    public void Scrolling_water_moves_its_own_copy_of_the_material_only_and_gives_the_shared_one_back_when_destroyed()
    {
        var (own, other, shared) = Pair();
        var water = own.SceneObject.AddComponent(new RotateTextureOffset { scrollSpeed = 0.1f });

        host.Run(2);

        // The test never sets rend; the effect has to find the renderer on its own object.
        Assert.Same(own, water.rend);
        // The expected offset comes from the host's clock, so the test does not depend on how many
        // frames the run took.
        Assert.Equal(RotateTextureOffset.OffsetAt(host.Engine.Clock.Time, 0.1f).X, own.SharedMaterial!.GetTextureOffset("_BaseMap").X, 0.0001f);
        Assert.True(own.SharedMaterial.GetTextureOffset("_BaseMap").X > 0);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_BaseMap"));
        Assert.Same(shared, other.SharedMaterial);
        water.Destroy();
        host.Step();
        Assert.Same(shared, own.SharedMaterial);
    }

    /// <summary>
    /// The cut is at y at 0, 4 and 8 seconds, half the height above it at 2 and half below at 6.
    /// With y 1 and height 1 that is 1.5 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(2, 1, 1, 1.5f)]
    [InlineData(4, 1, 1, 1)]
    [InlineData(6, 1, 1, 0.5f)]
    [InlineData(8, 1, 1, 1)]
    [InlineData(2, 0, 2, 1)]
    [InlineData(6, 0, 2, -1)]
    public void The_cut_sweeps_over_the_object_height_once_every_eight_seconds(double seconds, float y, float height, float cut) =>
        Assert.Equal(cut, DissolveObject.HeightAt(seconds, y, height), 0.0001f);

    [Fact]
    public void The_cut_is_written_to_the_own_copy_with_its_noise_strength_every_frame()
    {
        var (own, other, shared) = Pair();
        // The object is raised to y 1, and the untouched default height is 1, which gives the
        // arguments of HeightAt below.
        own.Transform.Position = new Vector3(0, 1, 0);
        var dissolve = own.SceneObject.AddComponent(new DissolveObject());

        host.Run(2);

        Assert.Same(dissolve.material, own.SharedMaterial);
        Assert.NotSame(shared, dissolve.material);
        Assert.Equal(DissolveObject.HeightAt(host.Engine.Clock.Time, 1, 1), dissolve.material!.GetFloat("_CutoffHeight"), 0.0001f);
        Assert.Equal(0.25f, dissolve.material.GetFloat("_NoiseStrength"));
        Assert.Equal(0, shared.GetFloat("_CutoffHeight"));
        Assert.Same(shared, other.SharedMaterial);
        dissolve.Destroy();
        host.Step();
        Assert.Same(shared, own.SharedMaterial);
        // The effect must also let go of its copy, so that nothing reads a material no longer in
        // use.
        Assert.Null(dissolve.material);
    }

    /// <summary>
    /// A pixel is red when x &amp; y is not zero: 3 and 1 share bit 0, while 5 (101) and 2 (010)
    /// share none, nor do 64 and 63. 127 is the last index of the 128-pixel side.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(5, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 1, true)]
    [InlineData(127, 127, true)]
    [InlineData(64, 63, false)]
    public void The_test_pattern_is_green_where_x_and_y_share_no_bit_and_red_elsewhere(int x, int y, bool red)
    {
        var (own, other, shared) = Pair();
        var draw = own.SceneObject.AddComponent(new Texturedraw());

        host.Step(2);

        var pattern = draw.Pattern!;
        Assert.Equal((128, 128), (pattern.Width, pattern.Height));
        Assert.Same(pattern, own.SharedMaterial!.MainTexture);
        Assert.Equal(red ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255), pattern.GetPixel(x, y));
        Assert.Null(other.SharedMaterial!.MainTexture);
        Assert.Null(shared.MainTexture);
        draw.Destroy();
        host.Step();
        // Destroying the effect clears the pattern as well as restoring the material.
        Assert.Null(draw.Pattern);
        Assert.Same(shared, own.SharedMaterial);
    }
}
