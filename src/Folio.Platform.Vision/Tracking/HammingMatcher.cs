using System.Numerics;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Brute-force matcher for 256-bit binary descriptors: keeps the two nearest train descriptors of
/// every query, and checks on demand whether a query is also the nearest of its train descriptor
/// (cross-check). Writes into buffers it owns, so matching allocates nothing per frame.
/// </summary>
internal sealed unsafe class HammingMatcher
{
    private const int Words = 4;

    private readonly ulong[] _train;
    private int[] _best = [];
    private int[] _bestDistance = [];
    private int[] _secondDistance = [];

    public HammingMatcher(ReadOnlySpan<byte> trainDescriptors, int trainCount)
    {
        if (trainDescriptors.Length != trainCount * Words * 8)
        {
            throw new ArgumentException("Descriptors must be 32 bytes each.", nameof(trainDescriptors));
        }
        _train = new ulong[trainCount * Words];
        trainDescriptors.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_train.AsSpan()));
        TrainCount = trainCount;
    }

    public int TrainCount { get; }

    public ReadOnlySpan<int> Best => _best;

    public ReadOnlySpan<int> BestDistance => _bestDistance;

    public ReadOnlySpan<int> SecondDistance => _secondDistance;

    public void Match(ReadOnlySpan<byte> queryDescriptors, int queryCount)
    {
        if (_best.Length < queryCount)
        {
            _best = new int[queryCount];
            _bestDistance = new int[queryCount];
            _secondDistance = new int[queryCount];
        }
        fixed (byte* qb = queryDescriptors)
        fixed (ulong* train = _train)
        {
            ulong* q = (ulong*)qb;
            int count = TrainCount;
            for (int i = 0; i < queryCount; i++)
            {
                ulong a0 = q[i * Words], a1 = q[(i * Words) + 1], a2 = q[(i * Words) + 2], a3 = q[(i * Words) + 3];
                int best = int.MaxValue, second = int.MaxValue, bestIdx = -1;
                ulong* t = train;
                for (int k = 0; k < count; k++, t += Words)
                {
                    int d = BitOperations.PopCount(a0 ^ t[0]) + BitOperations.PopCount(a1 ^ t[1])
                        + BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
                    if (d < second)
                    {
                        if (d < best)
                        {
                            second = best;
                            best = d;
                            bestIdx = k;
                        }
                        else
                        {
                            second = d;
                        }
                    }
                }
                _best[i] = bestIdx;
                _bestDistance[i] = best;
                _secondDistance[i] = second;
            }
        }
    }

    /// <summary>True when no other query is closer to train descriptor <paramref name="train"/> than query <paramref name="query"/>.</summary>
    public bool IsMutual(ReadOnlySpan<byte> queryDescriptors, int queryCount, int query, int train, int distance)
    {
        fixed (byte* qb = queryDescriptors)
        fixed (ulong* tp = &_train[train * Words])
        {
            ulong* q = (ulong*)qb;
            ulong t0 = tp[0], t1 = tp[1], t2 = tp[2], t3 = tp[3];
            for (int i = 0; i < queryCount; i++, q += Words)
            {
                if (i == query)
                {
                    continue;
                }
                int d = BitOperations.PopCount(q[0] ^ t0) + BitOperations.PopCount(q[1] ^ t1)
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
