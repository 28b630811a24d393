/*
 * Checks the order of work within a frame and the two queues that feed it, one for mesh draws and
 * one for immediate lines. A recording backend and a hook component write down their calls, and
 * the tests compare these lists with the expected order. Both queues are also filled directly, to
 * check limits, matrices and vertex pairing without depending on a component. Frames are run by
 * stepping the headless host.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Rendering;

public class FrameTests
{
    /// <summary>Writes down what the engine asks of it, in order.</summary>
    private sealed class RecordingBackend(Engine engine) : IRenderBackend
    {
        public List<string> Calls { get; } = [];

        public int QueuedDraws { get; private set; }

        public void RenderCamera(Camera camera)
        {
            Calls.Add($"render {camera.SceneObject.Name}");
            // The count is taken while the camera renders because the queue is empty again once
            // the step has ended.
            QueuedDraws = engine.Graphics.Count;
        }

        /// <summary>
        /// The line count is read here, after the component hooks have run, so it includes what
        /// they drew for this camera.
        /// </summary>
        public void FinishCamera(Camera camera) => Calls.Add($"finish {camera.SceneObject.Name} lines {engine.Lines.Count}");

        public void FinishFrame() => Calls.Add("frame");
    }

    private sealed class Hooks : Component
    {
        public List<string>? Calls;

        protected internal override void OnWillRender(Camera camera) => Calls!.Add($"will {camera.SceneObject.Name}");

        protected internal override void OnAfterRender(Camera camera)
        {
            Calls!.Add($"after {camera.SceneObject.Name}");
            var lines = Engine.Lines;
            lines.PushMatrix();
            lines.MultMatrix(Matrix4x4.CreateTranslation(0, 1, 0));
            lines.Begin();
            lines.SetColor(0, 1, 0, 0.8f);
            lines.Vertex(0, 0, 0);
            lines.Vertex(3, 0, 0);
            // This third vertex has no partner, so the hook adds just one segment, which is why
            // the front camera finishes with one line.
            lines.Vertex(1, 1, 1);
            lines.End();
            lines.PopMatrix();
        }
    }

    [Fact]
    public void Cameras_run_in_depth_order_with_hooks_around_the_backend_and_lines_per_camera()
    {
        var calls = new List<string>();
        Camera front = null!;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            var model = scene.CreateObject("Model");
            model.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            model.AddComponent<MeshRenderer>().SharedMaterial = new Material(TestShaders.Lit);
            // The hooks on the model hear of each camera about to render. The hooks on the front
            // camera's object hear only the end of that camera's own rendering, so no "after Back"
            // is expected.
            model.AddComponent<Hooks>().Calls = calls;
            var a = scene.CreateObject("Front");
            front = a.AddComponent<Camera>();
            front.Depth = 5;
            a.AddComponent<Hooks>().Calls = calls;
            var b = scene.CreateObject("Back");
            b.AddComponent<Camera>().Depth = 1;
        });
        using var host = new HeadlessHost(source);
        var backend = new RecordingBackend(host.Engine);
        host.Engine.Renderer = backend;
        host.Scenes.LoadScene("s");
        host.Step(2);
        // Drops what the first two frames recorded, so the lists below describe exactly one frame.
        calls.Clear();
        backend.Calls.Clear();
        host.Engine.Cameras.AfterRender += c => calls.Add($"hook {c.SceneObject.Name}");
        host.Step();
        Assert.Equal(["will Back", "hook Back", "will Front", "after Front", "hook Front"], calls);
        Assert.Equal(["render Back", "finish Back lines 0", "render Front", "finish Front lines 1", "frame"], backend.Calls);

        // A depth of 0 is below the back camera's 1, so the new order must take effect in the very
        // next frame.
        front.Depth = 0;
        calls.Clear();
        host.Step();
        Assert.Equal("will Front", calls[0]);
    }

    [Fact]
    public void Queued_draws_last_one_frame_and_instanced_draws_take_at_most_1023()
    {
        using var host = new HeadlessHost(new CodeSceneSource().Add("s", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        var backend = new RecordingBackend(host.Engine);
        host.Engine.Renderer = backend;
        host.Scenes.LoadScene("s");
        host.Step();
        var queue = host.Engine.Graphics;
        var mesh = Primitives.Cube();
        var material = new Material(TestShaders.Lit);
        var placements = new Matrix4x4[1100];
        for (var i = 0; i < placements.Length; i++)
        {
            placements[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        }
        queue.DrawMeshInstanced(mesh, 0, material, placements, 1023, layer: 9, castShadows: false);
        queue.DrawMesh(mesh, Matrix4x4.CreateTranslation(0, 5, 0), material);
        // A count of 1024 is refused although the array holds 1100 placements, and the refused
        // call must leave nothing in the queue, so two draws remain.
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.DrawMeshInstanced(mesh, 0, material, placements, 1024));
        Assert.Equal(2, queue.Count);
        // Draws share one matrix list and each starts at its own InstanceStart. Instance 1022 is
        // the last of the first draw, and its x translation equals its index.
        Assert.Equal(1022f, queue.Matrices[queue.Draws[0].InstanceStart + 1022].M41);
        Assert.Equal(9, queue.Draws[0].Layer);
        Assert.Equal(5f, queue.Matrices[queue.Draws[1].InstanceStart].M42);
        host.Step();
        Assert.Equal(2, backend.QueuedDraws);
        Assert.Equal(0, queue.Count);

        // The earlier draw of 1023 instances has already made the queue grow, so frames of 1000
        // must fit without allocating. No step runs in this loop, so EndFrame is called by hand to
        // empty the queue.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++)
        {
            queue.DrawMeshInstanced(mesh, 0, material, placements, 1000);
            queue.EndFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Line_vertices_pair_up_in_the_current_matrix()
    {
        using var host = new HeadlessHost(new CodeSceneSource());
        var lines = host.Engine.Lines;
        lines.PushMatrix();
        // The left factor applies first: (1, 0, 0) is scaled to (2, 0, 0) and then moved to (3, 0,
        // 0). The opposite order would give (4, 0, 0).
        lines.MultMatrix(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(1, 0, 0));
        lines.Begin();
        lines.SetColor(1, 0, 0, 1);
        lines.Vertex(0, 0, 0);
        lines.SetColor(0, 1, 0, 1);
        lines.Vertex(1, 0, 0);
        // End must drop this unpaired vertex. If it were carried over, it would pair with the
        // first vertex of the next block and shift the segments after it.
        lines.Vertex(0, 1, 0);
        lines.End();
        lines.PopMatrix();
        lines.Begin();
        lines.Vertex(0, 0, 5);
        lines.Vertex(0, 0, 6);
        lines.End();
        var s = lines.Segments;
        Assert.Equal(2, s.Length);
        Assert.Equal(new Vector3(1, 0, 0), s[0].From);
        Assert.Equal(new Vector3(3, 0, 0), s[0].To);
        Assert.Equal(Color.Red, s[0].FromColor);
        Assert.Equal(Color.Green, s[0].ToColor);
        Assert.Equal(new Vector3(0, 0, 6), s[1].To);
        // The one push has already been matched by a pop, so another pop finds the stack empty and
        // must throw.
        Assert.Throws<InvalidOperationException>(lines.PopMatrix);
    }
}
