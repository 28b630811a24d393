using System.Numerics;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Brute-force matcher for 256-bit binary descriptors. Train descriptors come in contiguous groups
/// (one per view of a page); the ratio test is taken within the best group, so the same point seen
/// in two views of one page does not cancel itself, and against the nearest descriptor of any other
/// page, so a point common to two pages is dropped. Cross-check on demand. Writes into buffers it
/// owns, so matching allocates nothing per frame. Where the processor has 512-bit byte shuffles, 64
/// train descriptors are compared with one query at a time (<see cref="PackedTrain"/>), with the
/// same answers as the one-by-one loop, ties included.
/// </summary>
internal sealed unsafe class HammingMatcher
{
    private const int Words = 4;

    private readonly ulong[] train;
    private int[] best = [];
    private int[] bestDistance = [];
    private int[] secondDistance = [];

    private readonly int[] groupStart;
    private readonly int[] groupOwner;
    private readonly PackedTrain? packed;

    /// <param name="trainDescriptors">All train descriptors, 32 bytes each, group after group.</param>
    /// <param name="trainCount">Number of train descriptors.</param>
    /// <param name="groupStart">First descriptor of each group, ascending, starting at 0.</param>
    /// <param name="groupOwner">Page each group belongs to.</param>
    /// <param name="vectorised">Whether to use the 64-at-a-time comparison where the processor has it (false: the one-by-one loop).</param>
    public HammingMatcher(ReadOnlySpan<byte> trainDescriptors, int trainCount, int[] groupStart, int[] groupOwner, bool vectorised = true)
    {
        this.groupStart = [.. groupStart, trainCount];
        this.groupOwner = groupOwner;
        if (trainDescriptors.Length != trainCount * Words * 8)
        {
            throw new ArgumentException("Descriptors must be 32 bytes each.", nameof(trainDescriptors));
        }
        this.train = new ulong[trainCount * Words];
        trainDescriptors.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(this.train.AsSpan()));
        TrainCount = trainCount;
        if (vectorised && PackedTrain.IsSupported)
        {
            packed = new PackedTrain(trainDescriptors, this.groupStart);
        }
    }

    public int TrainCount { get; }

    public ReadOnlySpan<int> Best => best;

    public ReadOnlySpan<int> BestDistance => bestDistance;

    /// <summary>Distance that the best match must beat by the ratio: the second best in its group, or the best of another page if closer.</summary>
    public ReadOnlySpan<int> SecondDistance => secondDistance;

    public void Match(ReadOnlySpan<byte> queryDescriptors, int queryCount)
    {
        if (this.best.Length < queryCount)
        {
            this.best = new int[queryCount];
            bestDistance = new int[queryCount];
            secondDistance = new int[queryCount];
        }
        fixed (byte* qb = queryDescriptors)
        fixed (ulong* train = this.train)
        {
            var q = (ulong*)qb;
            var groups = this.groupOwner.Length;
            Span<int> groupBest = stackalloc int[groups];
            for (var i = 0; i < queryCount; i++)
            {
                ulong a0 = q[i * Words], a1 = q[(i * Words) + 1], a2 = q[(i * Words) + 2], a3 = q[(i * Words) + 3];
                int best = int.MaxValue, second = int.MaxValue, bestIdx = -1, bestGroup = -1;
                packed?.Broadcast((byte*)(q + (i * Words)));
                for (var g = 0; g < groups; g++)
                {
                    int gb, gs, gi;
                    if (packed is not null)
                    {
                        (gb, gs, gi) = packed.BestInGroup(g);
                    }
                    else
                    {
                        (gb, gs, gi) = BestInGroup(train, g, a0, a1, a2, a3);
                    }
                    groupBest[g] = gb;
                    if (gb < best)
                    {
                        best = gb;
                        second = gs;
                        bestIdx = gi;
                        bestGroup = g;
                    }
                }
                for (var g = 0; g < groups; g++)
                {
                    if (bestGroup >= 0 && this.groupOwner[g] != this.groupOwner[bestGroup] && groupBest[g] < second)
                    {
                        second = groupBest[g];
                    }
                }
                this.best[i] = bestIdx;
                bestDistance[i] = best;
                secondDistance[i] = second;
            }
        }
    }

    /// <summary>Best and second-best distance in group <paramref name="g"/>, and the first train index at the best.</summary>
    private (int Best, int Second, int Index) BestInGroup(ulong* train, int g, ulong a0, ulong a1, ulong a2, ulong a3)
    {
        int gb = int.MaxValue, gs = int.MaxValue, gi = -1;
        var t = train + (this.groupStart[g] * Words);
        for (var k = this.groupStart[g]; k < this.groupStart[g + 1]; k++, t += Words)
        {
            var d = BitOperations.PopCount(a0 ^ t[0]) + BitOperations.PopCount(a1 ^ t[1])
                + BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
            if (d < gs)
            {
                if (d < gb)
                {
                    gs = gb;
                    gb = d;
                    gi = k;
                }
                else
                {
                    gs = d;
                }
            }
        }
        return (gb, gs, gi);
    }

    /// <summary>True when no other query is closer to train descriptor <paramref name="train"/> than query <paramref name="query"/>.</summary>
    public bool IsMutual(ReadOnlySpan<byte> queryDescriptors, int queryCount, int query, int train, int distance)
    {
        fixed (byte* qb = queryDescriptors)
        fixed (ulong* tp = &this.train[train * Words])
        {
            var q = (ulong*)qb;
            ulong t0 = tp[0], t1 = tp[1], t2 = tp[2], t3 = tp[3];
            for (var i = 0; i < queryCount; i++, q += Words)
            {
                if (i == query)
                {
                    continue;
                }
                var d = BitOperations.PopCount(q[0] ^ t0) + BitOperations.PopCount(q[1] ^ t1)
                    + BitOperations.PopCount(q[2] ^ t2) + BitOperations.PopCount(q[3] ^ t3);
                if (d < distance)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
