using System.Numerics;
using System.Runtime.Intrinsics;
using Folio.Platform.Jobs;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// Computes, every frame on the job workers, one placement per instance on a moving spiral and draws
/// its mesh instanced with them. The arrays are sized when the component is enabled: a new
/// <see cref="computeSize"/> takes effect at the next enable, so the job never writes past them.
/// </summary>
public sealed class JobRender : Component
{
    private NativeArray<Matrix4x4> output;
    private JobHandle handleCalculate;
    private Matrix4x4[] matrices = [];

    public Mesh? mesh;
    public int computeSize = 100000;
    public int batchSize = 100;
    public float scale = 3f;
    public Material? mat;

    /// <summary>The job system the matrices are computed on; the shared pool unless a test gives its own.</summary>
    public JobWorkers Workers { get; set; } = JobWorkers.Shared;

    /// <summary>Matrices held since the last enable.</summary>
    public int AllocatedLength => output.Length;

    /// <summary>Instances drawn per frame: the instanced-draw limit or the allocated length, whichever is less.</summary>
    public int DrawCount => Math.Min(GraphicsQueue.MaxInstances, output.Length);

    public ReadOnlySpan<Matrix4x4> Matrices => matrices;

    protected override void OnEnable()
    {
        var length = Math.Max(0, computeSize);
        output = new NativeArray<Matrix4x4>(length);
        matrices = new Matrix4x4[length];
    }

    protected override void OnUpdate()
    {
        var job = new RenderJob { time = (float)Engine.Clock.Time, output = output, scale = scale };
        handleCalculate = Workers.ScheduleSlices(job, output.Length, batchSize);
    }

    protected override void OnLateUpdate()
    {
        handleCalculate.Complete();
        output.CopyTo(matrices);
        if (mesh is not null && mat is not null && DrawCount > 0)
        {
            Engine.Graphics.DrawMeshInstanced(mesh, 0, mat, matrices, DrawCount, SceneObject.Layer);
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        handleCalculate.Complete();
        output.Dispose();
    }

    /// <summary>
    /// The placement of index i: on a spiral about the z axis, a / 100 along it, turned
    /// (time × 10 + i) degrees about its own direction from the origin.
    /// </summary>
    public struct RenderJob : IJobParallelFor, IJobParallelForSlice
    {
        private const float HalfDegree = MathF.PI / 360f;

        public float time;
        public NativeArray<Matrix4x4> output;
        public float scale;

        public void Execute(int index)
        {
            var a = index / 100f;
            var x = MathF.Sin(a + time) * scale;
            var y = MathF.Cos(a + time) * scale;
            var z = a * scale;
            var (sinHalf, cosHalf) = MathF.SinCos(((time * 10f) + index) * HalfDegree);
            output[index] = Placement(x, y, z, sinHalf, cosHalf);
        }

        /// <summary>Eight indices at a time with vector sines and cosines; the same placements as <see cref="Execute(int)"/>.</summary>
        public void Execute(int start, int count)
        {
            var target = output.AsSpan().Slice(start, count);
            var lane = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
            var full = Vector256.IsHardwareAccelerated ? count & ~7 : 0;
            for (var j = 0; j < full; j += 8)
            {
                var index = Vector256.Create((float)(start + j)) + lane;
                var a = index / Vector256.Create(100f);
                var (sin, cos) = Vector256.SinCos(a + Vector256.Create(time));
                var (sinHalf, cosHalf) = Vector256.SinCos((Vector256.Create(time * 10f) + index) * Vector256.Create(HalfDegree));
                var x = sin * scale;
                var y = cos * scale;
                var z = a * scale;
                var length = Vector256.Sqrt((x * x) + (y * y) + (z * z));
                var inverse = Vector256.ConditionalSelect(Vector256.GreaterThan(length, Vector256<float>.Zero), Vector256<float>.One / length, Vector256<float>.Zero);
                var s = sinHalf * inverse;
                WriteEight(target.Slice(j, 8), x, y, z, x * s, y * s, z * s, cosHalf);
            }
            for (var j = full; j < count; j++)
            {
                Execute(start + j);
            }
        }

        private static Matrix4x4 Placement(float x, float y, float z, float sinHalf, float cosHalf)
        {
            var length = MathF.Sqrt((x * x) + (y * y) + (z * z));
            var s = length > 0 ? sinHalf / length : 0f;
            return Compose(x, y, z, x * s, y * s, z * s, cosHalf);
        }

        private static void WriteEight(Span<Matrix4x4> target, Vector256<float> x, Vector256<float> y, Vector256<float> z,
            Vector256<float> qx, Vector256<float> qy, Vector256<float> qz, Vector256<float> qw)
        {
            for (var k = 0; k < 8; k++)
            {
                target[k] = Compose(x.GetElement(k), y.GetElement(k), z.GetElement(k), qx.GetElement(k), qy.GetElement(k), qz.GetElement(k), qw.GetElement(k));
            }
        }

        /// <summary>Rotation of the unit quaternion (qx, qy, qz, qw), then translation (x, y, z), in row-vector form.</summary>
        private static Matrix4x4 Compose(float x, float y, float z, float qx, float qy, float qz, float qw)
        {
            float xx = qx * qx, yy = qy * qy, zz = qz * qz;
            float xy = qx * qy, wz = qz * qw, xz = qz * qx, wy = qy * qw, yz = qy * qz, wx = qx * qw;
            return new Matrix4x4(
                1f - (2f * (yy + zz)), 2f * (xy + wz), 2f * (xz - wy), 0f,
                2f * (xy - wz), 1f - (2f * (zz + xx)), 2f * (yz + wx), 0f,
                2f * (xz + wy), 2f * (yz - wx), 1f - (2f * (yy + xx)), 0f,
                x, y, z, 1f);
        }
    }
}
