using System.Numerics;
using System.Runtime.InteropServices;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Brute-force matcher for 256-bit binary descriptors that keeps the two nearest train descriptors
/// of every query and, in the same pass, the nearest query of every train descriptor (for the
/// cross-check). Writes into buffers it owns, so matching allocates nothing per frame.
/// </summary>
internal sealed class HammingMatcher
{
    private const int Words = 4;

    private readonly ulong[] _train;
    private int[] _best = [];
    private int[] _bestDistance = [];
    private int[] _secondDistance = [];
    private readonly int[] _trainBestQuery;
    private readonly int[] _trainBestDistance;

    public HammingMatcher(ReadOnlySpan<byte> trainDescriptors, int trainCount)
    {
        if (trainDescriptors.Length != trainCount * Words * 8)
        {
            throw new ArgumentException("Descriptors must be 32 bytes each.", nameof(trainDescriptors));
        }
        _train = MemoryMarshal.Cast<byte, ulong>(trainDescriptors).ToArray();
        TrainCount = trainCount;
        _trainBestQuery = new int[trainCount];
        _trainBestDistance = new int[trainCount];
    }

    public int TrainCount { get; }

    public ReadOnlySpan<int> Best => _best;

    public ReadOnlySpan<int> BestDistance => _bestDistance;

    public ReadOnlySpan<int> SecondDistance => _secondDistance;

    public ReadOnlySpan<int> TrainBestQuery => _trainBestQuery;

    public void Match(ReadOnlySpan<byte> queryDescriptors, int queryCount)
    {
        if (_best.Length < queryCount)
        {
            _best = new int[queryCount];
            _bestDistance = new int[queryCount];
            _secondDistance = new int[queryCount];
        }
        Array.Fill(_trainBestDistance, int.MaxValue);
        Array.Fill(_trainBestQuery, -1);
        var q = MemoryMarshal.Cast<byte, ulong>(queryDescriptors);
        var train = _train.AsSpan();
        var tbd = _trainBestDistance.AsSpan();
        var tbq = _trainBestQuery.AsSpan();
        for (int i = 0; i < queryCount; i++)
        {
            ulong a0 = q[i * Words], a1 = q[(i * Words) + 1], a2 = q[(i * Words) + 2], a3 = q[(i * Words) + 3];
            int best = int.MaxValue, second = int.MaxValue, bestIdx = -1;
            for (int t = 0, o = 0; t < TrainCount; t++, o += Words)
            {
                int d = BitOperations.PopCount(a0 ^ train[o]) + BitOperations.PopCount(a1 ^ train[o + 1])
                    + BitOperations.PopCount(a2 ^ train[o + 2]) + BitOperations.PopCount(a3 ^ train[o + 3]);
                if (d < second)
                {
                    if (d < best)
                    {
                        second = best;
                        best = d;
                        bestIdx = t;
                    }
                    else
                    {
                        second = d;
                    }
                }
                if (d < tbd[t])
                {
                    tbd[t] = d;
                    tbq[t] = i;
                }
            }
            _best[i] = bestIdx;
            _bestDistance[i] = best;
            _secondDistance[i] = second;
        }
    }
}
