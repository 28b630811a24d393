using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
            var full = Vector256.IsHardwareAccelerated && Avx.IsSupported ? count & ~7 : 0;
            for (var j = 0; j < full; j += 8)
            {
                var index = Vector256.Create((float)(start + j)) + lane;
                var a = index / Vector256.Create(100f);
                var (sin, cos) = SinCos(a + Vector256.Create(time));
                var (sinHalf, cosHalf) = SinCos((Vector256.Create(time * 10f) + index) * Vector256.Create(HalfDegree));
                var x = sin * scale;
                var y = cos * scale;
                var z = a * scale;
                var length = Vector256.Sqrt(MulAdd(x, x, MulAdd(y, y, z * z)));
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
            var m = default(Matrix4x4);
            Compose(ref m, x, y, z, x * s, y * s, z * s, cosHalf);
            return m;
        }

        /// <summary>
        /// Eight placements from their positions and unit quaternions: the rotation's nine entries are
        /// worked out for all eight at once, then two 8 × 8 transposes in registers turn the entries' rows
        /// into the matrices' halves (M11…M24 and M31…M44), each stored with one write.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void WriteEight(Span<Matrix4x4> target, Vector256<float> x, Vector256<float> y, Vector256<float> z,
            Vector256<float> qx, Vector256<float> qy, Vector256<float> qz, Vector256<float> qw)
        {
            var two = Vector256.Create(2f);
            var one = Vector256<float>.One;
            var zero = Vector256<float>.Zero;
            Vector256<float> xx = qx * qx, yy = qy * qy, zz = qz * qz;
            Vector256<float> xy = qx * qy, wz = qz * qw, xz = qz * qx, wy = qy * qw, yz = qy * qz, wx = qx * qw;
            ref var first = ref Unsafe.As<Matrix4x4, float>(ref MemoryMarshal.GetReference(target));
            StoreTransposed(ref first, 0,
                one - (two * (yy + zz)), two * (xy + wz), two * (xz - wy), zero,
                two * (xy - wz), one - (two * (zz + xx)), two * (yz + wx), zero);
            StoreTransposed(ref first, 8,
                two * (xz + wy), two * (yz - wx), one - (two * (yy + xx)), zero,
                x, y, z, one);
        }

        /// <summary>Stores lane k of the eight rows as the eight floats at <paramref name="offset"/> of matrix k.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void StoreTransposed(ref float first, int offset,
            Vector256<float> r0, Vector256<float> r1, Vector256<float> r2, Vector256<float> r3,
            Vector256<float> r4, Vector256<float> r5, Vector256<float> r6, Vector256<float> r7)
        {
            var t0 = Avx.UnpackLow(r0, r1);
            var t1 = Avx.UnpackHigh(r0, r1);
            var t2 = Avx.UnpackLow(r2, r3);
            var t3 = Avx.UnpackHigh(r2, r3);
            var t4 = Avx.UnpackLow(r4, r5);
            var t5 = Avx.UnpackHigh(r4, r5);
            var t6 = Avx.UnpackLow(r6, r7);
            var t7 = Avx.UnpackHigh(r6, r7);
            var s0 = Avx.Shuffle(t0, t2, 0x44);
            var s1 = Avx.Shuffle(t0, t2, 0xEE);
            var s2 = Avx.Shuffle(t1, t3, 0x44);
            var s3 = Avx.Shuffle(t1, t3, 0xEE);
            var s4 = Avx.Shuffle(t4, t6, 0x44);
            var s5 = Avx.Shuffle(t4, t6, 0xEE);
            var s6 = Avx.Shuffle(t5, t7, 0x44);
            var s7 = Avx.Shuffle(t5, t7, 0xEE);
            Avx.Permute2x128(s0, s4, 0x20).StoreUnsafe(ref first, (nuint)(offset + (0 * 16)));
            Avx.Permute2x128(s1, s5, 0x20).StoreUnsafe(ref first, (nuint)(offset + (1 * 16)));
            Avx.Permute2x128(s2, s6, 0x20).StoreUnsafe(ref first, (nuint)(offset + (2 * 16)));
            Avx.Permute2x128(s3, s7, 0x20).StoreUnsafe(ref first, (nuint)(offset + (3 * 16)));
            Avx.Permute2x128(s0, s4, 0x31).StoreUnsafe(ref first, (nuint)(offset + (4 * 16)));
            Avx.Permute2x128(s1, s5, 0x31).StoreUnsafe(ref first, (nuint)(offset + (5 * 16)));
            Avx.Permute2x128(s2, s6, 0x31).StoreUnsafe(ref first, (nuint)(offset + (6 * 16)));
            Avx.Permute2x128(s3, s7, 0x31).StoreUnsafe(ref first, (nuint)(offset + (7 * 16)));
        }

        /// <summary>
        /// Sine and cosine of eight floats to about 1e-7 relative: reduced by π/2 in three parts, then
        /// minimax polynomials on [−π/4, π/4]. Single precision throughout, where the library's vector
        /// sine and cosine work in double precision.
        /// </summary>
        private static (Vector256<float> Sin, Vector256<float> Cos) SinCos(Vector256<float> v)
        {
            var q = Vector256.Round(v * Vector256.Create(0.636619772f));
            var r = MulAdd(-q, Vector256.Create(1.5703125f), v);
            r = MulAdd(-q, Vector256.Create(4.837512969970703125e-4f), r);
            r = MulAdd(-q, Vector256.Create(7.549789948768648e-8f), r);
            var r2 = r * r;
            var ps = MulAdd(r2, Vector256.Create(-1.9515295891e-4f), Vector256.Create(8.3321608736e-3f));
            ps = MulAdd(ps, r2, Vector256.Create(-1.6666654611e-1f));
            ps = MulAdd(ps * r2, r, r);
            var pc = MulAdd(r2, Vector256.Create(2.443315711809948e-5f), Vector256.Create(-1.388731625493765e-3f));
            pc = MulAdd(pc, r2, Vector256.Create(4.166664568298827e-2f));
            pc = MulAdd(pc * r2, r2, MulAdd(Vector256.Create(-0.5f), r2, Vector256<float>.One));
            // q is whole already: the plain conversion needs none of the saturating one's fix-ups.
            var quadrant = Avx.ConvertToVector256Int32(q);
            var swap = Vector256.Equals(quadrant & Vector256<int>.One, Vector256<int>.One).AsSingle();
            var sin = Vector256.ConditionalSelect(swap, pc, ps);
            var cos = Vector256.ConditionalSelect(swap, ps, pc);
            var sinSign = Vector256.ShiftLeft(quadrant & Vector256.Create(2), 30).AsSingle();
            var cosSign = Vector256.ShiftLeft((quadrant + Vector256<int>.One) & Vector256.Create(2), 30).AsSingle();
            return (sin ^ sinSign, cos ^ cosSign);
        }

        /// <summary>a × b + c, fused into one instruction where the processor has one.</summary>
        private static Vector256<float> MulAdd(Vector256<float> a, Vector256<float> b, Vector256<float> c) => Vector256.MultiplyAddEstimate(a, b, c);

        /// <summary>Rotation of the unit quaternion (qx, qy, qz, qw), then translation (x, y, z), in row-vector form.</summary>
        private static void Compose(ref Matrix4x4 m, float x, float y, float z, float qx, float qy, float qz, float qw)
        {
            float xx = qx * qx, yy = qy * qy, zz = qz * qz;
            float xy = qx * qy, wz = qz * qw, xz = qz * qx, wy = qy * qw, yz = qy * qz, wx = qx * qw;
            m.M11 = 1f - (2f * (yy + zz));
            m.M12 = 2f * (xy + wz);
            m.M13 = 2f * (xz - wy);
            m.M14 = 0f;
            m.M21 = 2f * (xy - wz);
            m.M22 = 1f - (2f * (zz + xx));
            m.M23 = 2f * (yz + wx);
            m.M24 = 0f;
            m.M31 = 2f * (xz + wy);
            m.M32 = 2f * (yz - wx);
            m.M33 = 1f - (2f * (yy + xx));
            m.M34 = 0f;
            m.M41 = x;
            m.M42 = y;
            m.M43 = z;
            m.M44 = 1f;
        }
    }
}
