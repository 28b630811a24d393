/*
 * Checks that GPU copies and managed memory return to the same level when scenes are swapped
 * repeatedly. One engine and renderer stay alive while the test alternates between a small home
 * scene and a richer lesson scene, noting the cache counts after each switch and the heap size
 * after each round. Home and Lesson create their objects afresh whenever they are loaded, so
 * copies kept for a closed scene would show as rising counts. The window work happens inside
 * fixture.Run, and the assertions work on the lists it returns.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Rendering;

/// <summary>The renderer's GPU copies follow the scenes: a lesson opened and closed again and again leaves none behind.</summary>
[Collection("window")]
[Trait("Category", "window")]
public sealed class RenderCacheTests(WindowFixture fixture)
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// The heap comparison starts from the second round, so this must stay above 2 to measure
    /// growth.
    /// </summary>
    private const int Rounds = 6;

    [Fact]
    public void Opening_and_closing_a_lesson_again_and_again_keeps_the_caches_and_the_heap_flat()
    {
        Assert.SkipUnless(WindowFixture.Available, WindowFixture.NoDisplay);
        var (inLesson, atHome, heap) = fixture.Run(window =>
        {
            var source = new CodeSceneSource().Add("home", Home).Add("lesson", Lesson);
            using var engine = new Engine(source, new Log());
            // Declared after the engine, so it is disposed first, while the engine it was built on
            // still exists.
            using var renderer = new RaylibRenderer(engine, TestShaders.ContentRoot);
            engine.Renderer = renderer;
            var lessonCounts = new List<RenderCacheCounts>();
            var homeCounts = new List<RenderCacheCounts>();
            var heapBytes = new List<long>();
            engine.Scenes.LoadScene("home");
            Run(window, engine, 3);
            for (var round = 0; round < Rounds; round++)
            {
                engine.Scenes.LoadScene("lesson");
                // Frames must pass before counting, since copies are made and dropped as the
                // engine runs, not by the load call alone.
                Run(window, engine, 5);
                lessonCounts.Add(renderer.CacheCounts);
                engine.Scenes.LoadScene("home");
                Run(window, engine, 5);
                homeCounts.Add(renderer.CacheCounts);
                // Collects first, so the figure shows what is still reachable and not garbage
                // waiting for collection.
                heapBytes.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
            return (lessonCounts, homeCounts, heapBytes);
        });
        Assert.True(inLesson[0].Meshes > atHome[0].Meshes, $"the lesson draws meshes of its own: {inLesson[0]} against {atHome[0]}");
        // Guards the test itself: if the lesson stopped using one of these kinds, equal counts
        // would prove nothing about it.
        Assert.True(inLesson[0] is { ParticleMeshes: > 0, RenderTextures: > 0, Textures: > 0 }, $"the lesson uses every kind of GPU copy: {inLesson[0]}");
        // Whole count values are compared with the first round, so a drop fails as well as a rise.
        Assert.All(inLesson, c => Assert.Equal(inLesson[0], c));
        Assert.All(atHome, c => Assert.Equal(atHome[0], c));
        // The second round on: what the first round's code paths allocated once is there by then.
        var growth = heap[^1] - heap[1];
        // Six rounds with the second as baseline leave four in which to grow; 512 KiB over those
        // is the allowance for noise.
        Assert.True(growth < 512 * 1024, $"the managed heap grew {growth / 1024} KiB over {Rounds - 2} rounds");
    }

    private static void Run(RenderWindow window, Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Frame(engine, Frame);
        }
    }

    private static void Home(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 1, -4);
        cam.AddComponent<Camera>();
        var box = scene.CreateObject("Box");
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("lit")!);
    }

    /// <summary>A lesson's worth of new GPU work each time it opens: meshes, a texture, sparks and a picture a second camera draws.</summary>
    private static void Lesson(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 1, -5);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var picture = new RenderTexture(128, 128);
        var inset = scene.CreateObject("Picture camera");
        inset.Transform.Position = new Vector3(0, 5, 0);
        inset.Transform.LookAt(Vector3.Zero);
        // This camera draws into the texture and not the window; the screen quad below shows the
        // same texture, which brings a render texture into the counts.
        inset.AddComponent<Camera>().TargetTexture = picture;
        var lit = TestShaders.Library.Find("lit")!;
        var checker = new Texture2D(4, 4);
        for (var i = 0; i < 3; i++)
        {
            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(i - 1, 0, 0);
            // The argument differs per ball (0.5, 0.6, 0.7), so the three cannot share one mesh.
            ball.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.5f + (i * 0.1f));
            ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { MainTexture = checker };
        }
        var screen = scene.CreateObject("Screen");
        screen.Transform.Position = new Vector3(0, 1.2f, 0);
        screen.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("unlit")!) { MainTexture = picture };
        var sparks = scene.CreateObject("Sparks");
        // At 200 per second, the five frames before counting last 1/12 s and give about 16 sparks,
        // enough for the renderer to have particles to draw.
        sparks.AddComponent<ParticleSystem>().RateOverTime = 200f;
        sparks.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(TestShaders.Library.Find("particles")!);
    }
}
