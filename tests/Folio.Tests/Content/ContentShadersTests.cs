/*
 * Checks that an engine takes its shaders from the content library behind its scene source, and
 * what a lesson material does when its shader isn't there. The shared folder starts with a scene
 * list but no shaders, so a test decides what exists by writing shader files before it creates the
 * host.
 */
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.lessons.models;

namespace Folio.Tests.Content;

/// <summary>Each engine's shaders are those of the content its scenes come from, handed to it with them.</summary>
public sealed class ContentShadersTests : IDisposable
{
    private readonly ContentFolder folder = new ContentFolder().WriteSceneList([("empty", null)]);

    public void Dispose() => folder.Dispose();

    private HeadlessHost Host() => new(new ContentSceneSource(folder.Library).AddBuilder("empty", _ => { }));

    [Fact]
    public void The_engine_reads_the_shaders_of_its_own_content_folder()
    {
        folder.Write("shaders/lit.glsl", "#surface\nvoid surface(SurfaceInput i, inout Surface s) { s.Albedo = vec3(1.0); }\n");
        using var host = Host();

        Assert.Same(folder.Library.Shaders, host.Engine.Shaders);
        var lit = host.Engine.Shaders!.Find("lit");
        Assert.NotNull(lit);
        Assert.Equal(Path.Combine(folder.Root, "shaders", "lit.glsl"), lit.File);
        // This source is given no content library, so there are no shaders for the engine to hold.
        Assert.Null(new HeadlessHost(new CodeSceneSource()).Engine.Shaders);
    }

    [Fact]
    public void A_lesson_material_whose_shaders_are_missing_stands_in_and_the_engine_log_says_why()
    {
        using var host = Host();
        var materials = new LessonMaterials(host.Engine.Shaders!);

        // Nothing was written under shaders, so this lookup fails, yet the material must keep the
        // shader name and a transparent queue.
        var glass = materials.SeeThrough("Glass", Color.White, 0.5f);

        Assert.Equal(LessonMaterials.LitTransparentShader, glass.Shader.Name);
        Assert.True(glass.Shader.Queue >= RenderQueue.Transparent);
        Assert.True(host.Engine.Log.Contains("no shader named 'lit_transparent'"));
    }
}
