/*
 * Checks the job system and the components that use it, from single array accesses up to whole
 * frames. The lower tests call the worker pool, the native array and the render job directly; the
 * job's batch overload is compared with its one-index overload, which is in turn checked against a
 * spiral computed by hand. The frame tests build a scene through Host and read results from the
 * component and the recording renderer. Native arrays made here are disposed by the test that made
 * them.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Jobs;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.rendering;
using Folio.Tests.Rendering;

namespace Folio.Tests.Rendering.Effects;

public class JobTests
{
    private struct Squares : IJobParallelFor
    {
        public NativeArray<int> Output;

        /// <summary>
        /// Adding one makes index 0 yield 1, so an element left at the cleared value of zero
        /// differs from every right answer, even the first.
        /// </summary>
        public readonly void Execute(int index) => Output[index] = (index * index) + 1;
    }

    /// <summary>
    /// The cases include an empty range, batch sizes of zero and below, a batch larger than the
    /// range, and no workers at all; Complete must still return with each element written.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1000, 1, 3)]
    [InlineData(1001, 100, 3)]
    [InlineData(7, 100, 0)]
    [InlineData(5000, -4, 2)]
    public void A_parallel_job_visits_every_index_once_whatever_the_batch_and_worker_count(int length, int batchSize, int workers)
    {
        using var pool = new JobWorkers(workers);
        var output = new NativeArray<int>(length);
        var handle = pool.Schedule(new Squares { Output = output }, length, batchSize);
        handle.Complete();
        Assert.True(handle.IsCompleted);
        for (var i = 0; i < length; i++)
        {
            Assert.Equal((i * i) + 1, output[i]);
        }
        output.Dispose();
    }

    [Fact]
    public void A_native_array_is_cleared_bounds_checked_and_released_once()
    {
        var a = new NativeArray<Vector3>(4);
        Assert.Equal(Vector3.Zero, a[3]);
        Assert.Throws<IndexOutOfRangeException>(() => a[4] = Vector3.One);
        Assert.Throws<IndexOutOfRangeException>(() => a[-1]);
        Assert.Throws<ArgumentException>(() => a.CopyTo(new Vector3[3]));
        a.Dispose();
        // The second Dispose must do nothing: it may neither throw nor release the memory again.
        a.Dispose();
        Assert.False(a.IsCreated);
        Assert.Throws<IndexOutOfRangeException>(() => a[0]);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.25f, 3f)]
    [InlineData(40.5f, 0.7f)]
    [InlineData(2f, 0f)]
    public void Eight_at_a_time_gives_the_placements_of_one_at_a_time(float time, float scale)
    {
        // 1027 is 128 groups of eight plus three, so the batch overload must also handle a
        // remainder that does not fill a group.
        const int length = 1027;
        var one = new NativeArray<Matrix4x4>(length);
        var slices = new NativeArray<Matrix4x4>(length);
        var byIndex = new JobRender.RenderJob { time = time, output = one, scale = scale };
        for (var i = 0; i < length; i++)
        {
            byIndex.Execute(i);
        }
        // The arguments are a start index and a count, and this overload must give the same
        // matrices as the loop above.
        new JobRender.RenderJob { time = time, output = slices, scale = scale }.Execute(0, length);
        for (var i = 0; i < length; i++)
        {
            // The allowed error grows with the scale because positions do: 2e-4 up to a scale of
            // 0.1, but 6e-3 at a scale of 3.
            AssertClose(one[i], slices[i], 2e-4f * MathF.Max(1f, scale * 10));
        }
        one.Dispose();
        slices.Dispose();
    }

    [Fact]
    public void Eight_at_a_time_holds_its_accuracy_at_the_far_end_of_the_spiral_and_late_in_the_day()
    {
        // Both overloads write at the absolute index, so the arrays need the full length although
        // only the last 24 elements, three groups of eight, are computed and compared.
        var one = new NativeArray<Matrix4x4>(100000);
        var slices = new NativeArray<Matrix4x4>(100000);
        var byIndex = new JobRender.RenderJob { time = 3600f, output = one, scale = 3f };
        for (var i = 99_976; i < 100000; i++)
        {
            byIndex.Execute(i);
        }
        new JobRender.RenderJob { time = 3600f, output = slices, scale = 3f }.Execute(99_976, 24);
        for (var i = 99_976; i < 100000; i++)
        {
            AssertClose(one[i], slices[i], 2e-3f);
        }
        one.Dispose();
        slices.Dispose();
    }

    [Fact]
    public void Placements_lie_on_the_spiral_turned_about_their_own_direction()
    {
        var output = new NativeArray<Matrix4x4>(101);
        var job = new JobRender.RenderJob { time = 0, output = output, scale = 3 };
        job.Execute(0);
        job.Execute(100);
        // Index 0 has angle zero, so sine and cosine give (0, 3, 0) and the rotation is the
        // identity, leaving a pure translation.
        AssertClose(Matrix4x4.CreateTranslation(0, 3, 0), output[0], 1e-5f);

        // Index 100 is one radian along the spiral, since the angle is index / 100, and its depth
        // is 1 * 3. The turn is one degree per index, here 100 degrees about the normalised
        // position.
        var position = new Vector3(MathF.Sin(1) * 3, MathF.Cos(1) * 3, 3);
        var expected = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.Normalize(position), 100f * MathF.PI / 180f));
        expected.Translation = position;
        AssertClose(expected, output[100], 1e-5f);
        output.Dispose();
    }

    /// <summary>
    /// The columns are the requested size, batch size, instances drawn and elements computed. Above
    /// 1023 only the draw is capped, not the computation; zero and negative sizes allocate nothing
    /// and queue no draw.
    /// </summary>
    [Theory]
    [InlineData(100000, 100, 1023, 100000)]
    [InlineData(1023, 1, 1023, 1023)]
    [InlineData(500, 0, 500, 500)]
    [InlineData(0, 100, 0, 0)]
    [InlineData(-5, -1, 0, 0)]
    public void JobRender_computes_its_allocated_length_and_draws_up_to_the_instanced_limit(int computeSize, int batchSize, int drawn, int computed)
    {
        using var host = Host(computeSize, batchSize, out var render, out var renderer);
        host.Step(2);
        Assert.Equal(computed, render.AllocatedLength);
        Assert.Equal(drawn == 0 ? [] : [drawn], renderer.InstancedDraws);
        if (computed > 0)
        {
            var last = render.Matrices[computed - 1];
            // Depth is index / 100 * 3, so the last of 500 elements lies at 4.99 * 3 = 14.97.
            // Checking the last one shows that the job reached the end of the array.
            var a = (computed - 1) / 100f;
            Assert.Equal(a * 3f, last.M43, 3);
        }
        Assert.Equal(drawn, render.DrawCount);
    }

    [Fact]
    public void A_new_size_while_enabled_waits_for_the_next_enable_and_old_arrays_are_released()
    {
        using var host = Host(2000, 100, out var render, out var renderer);
        host.Step(2);
        // Growing or shrinking the size while enabled leaves the array at 2000 elements; the size
        // is taken up at the next enable.
        render.computeSize = 50000;
        host.Step(2);
        Assert.Equal(2000, render.AllocatedLength);
        Assert.Equal(2000, render.Matrices.Length);
        render.computeSize = 10;
        host.Step();
        // Disabling releases the array at once, with no step in between, whereas the destroyed
        // object below is checked after a step.
        render.Enabled = false;
        Assert.Equal(0, render.AllocatedLength);
        render.Enabled = true;
        host.Step(2);
        Assert.Equal(10, render.AllocatedLength);
        Assert.Equal([10], renderer.InstancedDraws);
        render.SceneObject.Destroy();
        host.Step();
        Assert.Equal(0, render.AllocatedLength);
    }

    [Fact]
    public void JobRender_allocates_nothing_per_frame_once_running()
    {
        using var host = Host(100000, 100, out _, out _);
        // These first frames take the start-up allocations, so that the windows below measure
        // steady running only.
        host.Step(5);
        // The work pool is shared with engines other tests run at the same time, so one window may see
        // a one-off growth made by them; an allocation made every frame shows in every window.
        var fewest = long.MaxValue;
        for (var window = 0; window < 4; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(20);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.05)]
    public void jobvelmo_logs_the_first_position_after_one_step(double frameTime)
    {
        var source = new CodeSceneSource().Add("s", scene => scene.CreateObject("Mover").AddComponent<jobvelmo>());
        using var host = new HeadlessHost(source, frameTime);
        host.Scenes.LoadScene("s");
        host.Step(3);
        // One step moves the object by 10 * frameTime along y, for example 0.5 at 0.05 seconds.
        // Three steps run, yet just one log line may hold that position.
        var expected = new Vector3(0, 10 * (float)frameTime, 0).ToString();
        Assert.Single(host.Engine.Log.Recent, line => line.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene callback creates the component, so render can be read only after LoadScene. The
    /// renderer is installed before the scene loads, so it sees the first frame. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Host(int computeSize, int batchSize, out JobRender render, out RecordingRenderer renderer)
    {
        JobRender? made = null;
        var source = new CodeSceneSource().Add("s", scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            made = scene.CreateObject("Stars").AddComponent<JobRender>();
            made.computeSize = computeSize;
            made.batchSize = batchSize;
            made.mesh = Primitives.Cube();
            made.mat = new Material(TestShaders.Lit) { EnableInstancing = true };
        });
        var host = new HeadlessHost(source);
        renderer = new RecordingRenderer(host.Engine);
        host.Engine.Renderer = renderer;
        host.Scenes.LoadScene("s");
        render = made!;
        return host;
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance, $"[{r},{c}] expected {expected[r, c]} got {actual[r, c]}");
            }
        }
    }
}
