// Native baseline for the spiral placements: 100,000 matrices a frame on a persistent thread pool,
// the same batches and the same pool design as the managed job workers (spinning workers that sleep
// when idle, the waiting thread helping). Prints the median milliseconds per frame of each variant:
// scalar, eight at a time with the matrices composed lane by lane, and eight at a time with the
// matrices written by transposes in registers (the managed JobRender's way).
#include <immintrin.h>
#include <algorithm>
#include <atomic>
#include <chrono>
#include <cmath>
#include <condition_variable>
#include <cstdio>
#include <cstdlib>
#include <mutex>
#include <thread>
#include <vector>

struct Matrix { float m[16]; };

static void compose(Matrix& out, float x, float y, float z, float qx, float qy, float qz, float qw)
{
    float xx = qx * qx, yy = qy * qy, zz = qz * qz;
    float xy = qx * qy, wz = qz * qw, xz = qz * qx, wy = qy * qw, yz = qy * qz, wx = qx * qw;
    float* m = out.m;
    m[0] = 1 - 2 * (yy + zz); m[1] = 2 * (xy + wz); m[2] = 2 * (xz - wy); m[3] = 0;
    m[4] = 2 * (xy - wz); m[5] = 1 - 2 * (zz + xx); m[6] = 2 * (yz + wx); m[7] = 0;
    m[8] = 2 * (xz + wy); m[9] = 2 * (yz - wx); m[10] = 1 - 2 * (yy + xx); m[11] = 0;
    m[12] = x; m[13] = y; m[14] = z; m[15] = 1;
}

static const float HalfDegree = 3.14159265f / 360.0f;

static void scalar_range(Matrix* out, int start, int count, float time, float scale)
{
    for (int i = start; i < start + count; i++)
    {
        float a = i / 100.0f;
        float x = std::sin(a + time) * scale, y = std::cos(a + time) * scale, z = a * scale;
        float h = (time * 10 + i) * HalfDegree;
        float sh = std::sin(h), ch = std::cos(h);
        float len = std::sqrt(x * x + y * y + z * z);
        float s = len > 0 ? sh / len : 0;
        compose(out[i], x, y, z, x * s, y * s, z * s, ch);
    }
}

// sin and cos of eight floats: reduction by pi/2 in three parts, minimax polynomials on [-pi/4, pi/4].
static void sincos8(__m256 x, __m256& s, __m256& c)
{
    const __m256 twoOverPi = _mm256_set1_ps(0.636619772f);
    __m256 q = _mm256_round_ps(_mm256_mul_ps(x, twoOverPi), _MM_FROUND_TO_NEAREST_INT | _MM_FROUND_NO_EXC);
    __m256 r = _mm256_fnmadd_ps(q, _mm256_set1_ps(1.5703125f), x);
    r = _mm256_fnmadd_ps(q, _mm256_set1_ps(4.837512969970703125e-4f), r);
    r = _mm256_fnmadd_ps(q, _mm256_set1_ps(7.549789948768648e-8f), r);
    __m256 r2 = _mm256_mul_ps(r, r);
    __m256 ps = _mm256_fmadd_ps(r2, _mm256_set1_ps(-1.9515295891e-4f), _mm256_set1_ps(8.3321608736e-3f));
    ps = _mm256_fmadd_ps(ps, r2, _mm256_set1_ps(-1.6666654611e-1f));
    ps = _mm256_fmadd_ps(_mm256_mul_ps(ps, r2), r, r);
    __m256 pc = _mm256_fmadd_ps(r2, _mm256_set1_ps(2.443315711809948e-5f), _mm256_set1_ps(-1.388731625493765e-3f));
    pc = _mm256_fmadd_ps(pc, r2, _mm256_set1_ps(4.166664568298827e-2f));
    pc = _mm256_fmadd_ps(_mm256_mul_ps(pc, r2), r2, _mm256_fnmadd_ps(_mm256_set1_ps(0.5f), r2, _mm256_set1_ps(1.0f)));
    __m256i qi = _mm256_cvtps_epi32(q);
    __m256i swap = _mm256_and_si256(qi, _mm256_set1_epi32(1));
    __m256 swapMask = _mm256_castsi256_ps(_mm256_cmpeq_epi32(swap, _mm256_set1_epi32(1)));
    __m256 sv = _mm256_blendv_ps(ps, pc, swapMask);
    __m256 cv = _mm256_blendv_ps(pc, ps, swapMask);
    __m256 sinSign = _mm256_castsi256_ps(_mm256_slli_epi32(_mm256_and_si256(qi, _mm256_set1_epi32(2)), 30));
    __m256 cosSign = _mm256_castsi256_ps(_mm256_slli_epi32(_mm256_and_si256(_mm256_add_epi32(qi, _mm256_set1_epi32(1)), _mm256_set1_epi32(2)), 30));
    s = _mm256_xor_ps(sv, sinSign);
    c = _mm256_xor_ps(cv, cosSign);
}

// Positions and unit quaternions of the eight placements from index first on.
static void placements8(int first, float time, float scale, __m256& vx, __m256& vy, __m256& vz, __m256& qx, __m256& qy, __m256& qz, __m256& qw)
{
    const __m256 lane = _mm256_setr_ps(0, 1, 2, 3, 4, 5, 6, 7);
    __m256 index = _mm256_add_ps(_mm256_set1_ps((float)first), lane);
    __m256 a = _mm256_div_ps(index, _mm256_set1_ps(100.0f));
    __m256 s, c, sh, ch;
    sincos8(_mm256_add_ps(a, _mm256_set1_ps(time)), s, c);
    sincos8(_mm256_mul_ps(_mm256_add_ps(_mm256_set1_ps(time * 10), index), _mm256_set1_ps(HalfDegree)), sh, ch);
    __m256 vs = _mm256_set1_ps(scale);
    vx = _mm256_mul_ps(s, vs); vy = _mm256_mul_ps(c, vs); vz = _mm256_mul_ps(a, vs);
    __m256 len = _mm256_sqrt_ps(_mm256_fmadd_ps(vx, vx, _mm256_fmadd_ps(vy, vy, _mm256_mul_ps(vz, vz))));
    __m256 inv = _mm256_and_ps(_mm256_div_ps(_mm256_set1_ps(1.0f), len), _mm256_cmp_ps(len, _mm256_setzero_ps(), _CMP_GT_OQ));
    __m256 k = _mm256_mul_ps(sh, inv);
    qx = _mm256_mul_ps(vx, k); qy = _mm256_mul_ps(vy, k); qz = _mm256_mul_ps(vz, k); qw = ch;
}

static void avx2_range(Matrix* out, int start, int count, float time, float scale)
{
    int full = count & ~7;
    alignas(32) float x[8], y[8], z[8], qx[8], qy[8], qz[8], qw[8];
    for (int j = 0; j < full; j += 8)
    {
        __m256 vx, vy, vz, vqx, vqy, vqz, vqw;
        placements8(start + j, time, scale, vx, vy, vz, vqx, vqy, vqz, vqw);
        _mm256_store_ps(x, vx); _mm256_store_ps(y, vy); _mm256_store_ps(z, vz);
        _mm256_store_ps(qx, vqx); _mm256_store_ps(qy, vqy); _mm256_store_ps(qz, vqz); _mm256_store_ps(qw, vqw);
        for (int l = 0; l < 8; l++)
        {
            compose(out[start + j + l], x[l], y[l], z[l], qx[l], qy[l], qz[l], qw[l]);
        }
    }
    scalar_range(out, start + full, count - full, time, scale);
}

// Lane k of the eight rows as the eight floats at offset of matrix k: an 8 x 8 transpose in registers.
static void store_transposed(float* first, int offset, __m256 r0, __m256 r1, __m256 r2, __m256 r3, __m256 r4, __m256 r5, __m256 r6, __m256 r7)
{
    __m256 t0 = _mm256_unpacklo_ps(r0, r1), t1 = _mm256_unpackhi_ps(r0, r1);
    __m256 t2 = _mm256_unpacklo_ps(r2, r3), t3 = _mm256_unpackhi_ps(r2, r3);
    __m256 t4 = _mm256_unpacklo_ps(r4, r5), t5 = _mm256_unpackhi_ps(r4, r5);
    __m256 t6 = _mm256_unpacklo_ps(r6, r7), t7 = _mm256_unpackhi_ps(r6, r7);
    __m256 s0 = _mm256_shuffle_ps(t0, t2, 0x44), s1 = _mm256_shuffle_ps(t0, t2, 0xEE);
    __m256 s2 = _mm256_shuffle_ps(t1, t3, 0x44), s3 = _mm256_shuffle_ps(t1, t3, 0xEE);
    __m256 s4 = _mm256_shuffle_ps(t4, t6, 0x44), s5 = _mm256_shuffle_ps(t4, t6, 0xEE);
    __m256 s6 = _mm256_shuffle_ps(t5, t7, 0x44), s7 = _mm256_shuffle_ps(t5, t7, 0xEE);
    float* p = first + offset;
    _mm256_storeu_ps(p + 0 * 16, _mm256_permute2f128_ps(s0, s4, 0x20));
    _mm256_storeu_ps(p + 1 * 16, _mm256_permute2f128_ps(s1, s5, 0x20));
    _mm256_storeu_ps(p + 2 * 16, _mm256_permute2f128_ps(s2, s6, 0x20));
    _mm256_storeu_ps(p + 3 * 16, _mm256_permute2f128_ps(s3, s7, 0x20));
    _mm256_storeu_ps(p + 4 * 16, _mm256_permute2f128_ps(s0, s4, 0x31));
    _mm256_storeu_ps(p + 5 * 16, _mm256_permute2f128_ps(s1, s5, 0x31));
    _mm256_storeu_ps(p + 6 * 16, _mm256_permute2f128_ps(s2, s6, 0x31));
    _mm256_storeu_ps(p + 7 * 16, _mm256_permute2f128_ps(s3, s7, 0x31));
}

// The same placements with the rotation's entries worked out eight at a time and the matrices written by two transposes.
static void avx2_transposed_range(Matrix* out, int start, int count, float time, float scale)
{
    int full = count & ~7;
    const __m256 one = _mm256_set1_ps(1.0f), two = _mm256_set1_ps(2.0f), zero = _mm256_setzero_ps();
    for (int j = 0; j < full; j += 8)
    {
        __m256 vx, vy, vz, qx, qy, qz, qw;
        placements8(start + j, time, scale, vx, vy, vz, qx, qy, qz, qw);
        __m256 xx = _mm256_mul_ps(qx, qx), yy = _mm256_mul_ps(qy, qy), zz = _mm256_mul_ps(qz, qz);
        __m256 xy = _mm256_mul_ps(qx, qy), wz = _mm256_mul_ps(qz, qw), xz = _mm256_mul_ps(qz, qx);
        __m256 wy = _mm256_mul_ps(qy, qw), yz = _mm256_mul_ps(qy, qz), wx = _mm256_mul_ps(qx, qw);
        float* first = out[start + j].m;
        store_transposed(first, 0,
            _mm256_fnmadd_ps(two, _mm256_add_ps(yy, zz), one), _mm256_mul_ps(two, _mm256_add_ps(xy, wz)), _mm256_mul_ps(two, _mm256_sub_ps(xz, wy)), zero,
            _mm256_mul_ps(two, _mm256_sub_ps(xy, wz)), _mm256_fnmadd_ps(two, _mm256_add_ps(zz, xx), one), _mm256_mul_ps(two, _mm256_add_ps(yz, wx)), zero);
        store_transposed(first, 8,
            _mm256_mul_ps(two, _mm256_add_ps(xz, wy)), _mm256_mul_ps(two, _mm256_sub_ps(yz, wx)), _mm256_fnmadd_ps(two, _mm256_add_ps(yy, xx), one), zero,
            vx, vy, vz, one);
    }
    scalar_range(out, start + full, count - full, time, scale);
}

using RangeFn = void (*)(Matrix*, int, int, float, float);

class Pool
{
public:
    explicit Pool(int workers)
    {
        for (int i = 0; i < workers; i++) threads.emplace_back([this] { work(); });
    }
    ~Pool()
    {
        { std::lock_guard<std::mutex> g(gate); stopping = true; }
        wake.notify_all();
        for (auto& t : threads) t.join();
    }
    void run(RangeFn fn, Matrix* out, int length, int batch, float time, float scale)
    {
        {
            std::lock_guard<std::mutex> g(gate);
            this->fn = fn; this->out = out; this->length = length; this->batch = batch; this->time = time; this->scale = scale;
            batches = (length + batch - 1) / batch;
            finished.store(0); next.store(0);
            generation.fetch_add(1, std::memory_order_release);
        }
        wake.notify_all();
        while (runOne()) {}
        while (finished.load(std::memory_order_acquire) < batches) _mm_pause();
    }
private:
    bool runOne()
    {
        int b = next.fetch_add(1);
        if (b >= batches) return false;
        int start = b * batch;
        fn(out, start, std::min(batch, length - start), time, scale);
        finished.fetch_add(1, std::memory_order_release);
        return true;
    }
    void work()
    {
        unsigned seen = 0;
        for (;;)
        {
            int spins = 0;
            while (generation.load(std::memory_order_acquire) == seen && spins < 40000) { _mm_pause(); spins++; }
            if (generation.load(std::memory_order_acquire) == seen)
            {
                std::unique_lock<std::mutex> g(gate);
                wake.wait(g, [&] { return stopping || generation.load() != seen; });
            }
            if (stopping) return;
            seen = generation.load(std::memory_order_acquire);
            while (runOne()) {}
        }
    }
    std::vector<std::thread> threads;
    std::mutex gate;
    std::condition_variable wake;
    bool stopping = false;
    std::atomic<unsigned> generation{0};
    std::atomic<int> next{0}, finished{0};
    int batches = 0, length = 0, batch = 1;
    RangeFn fn = nullptr;
    Matrix* out = nullptr;
    float time = 0, scale = 3;
};

static double median_ms(Pool& pool, RangeFn fn, std::vector<Matrix>& out, int frames)
{
    std::vector<double> times;
    for (int f = 0; f < frames + 50; f++)
    {
        auto t0 = std::chrono::steady_clock::now();
        pool.run(fn, out.data(), (int)out.size(), 100, f * 0.016f, 3.0f);
        auto t1 = std::chrono::steady_clock::now();
        if (f >= 50) times.push_back(std::chrono::duration<double, std::milli>(t1 - t0).count());
    }
    std::sort(times.begin(), times.end());
    return times[times.size() / 2];
}

int main(int argc, char** argv)
{
    int frames = argc > 1 ? std::atoi(argv[1]) : 1000;
    int workers = argc > 2 ? std::atoi(argv[2]) : (int)std::thread::hardware_concurrency() - 1;
    std::vector<Matrix> out(100000);
    Pool pool(std::max(0, workers));
    std::printf("scalar %.4f\n", median_ms(pool, scalar_range, out, frames));
    std::printf("avx2 %.4f\n", median_ms(pool, avx2_range, out, frames));
    std::printf("avx2-transposed %.4f\n", median_ms(pool, avx2_transposed_range, out, frames));
    std::printf("check %.4f %.4f\n", out[100].m[12], out[100].m[1]);
    return 0;
}
