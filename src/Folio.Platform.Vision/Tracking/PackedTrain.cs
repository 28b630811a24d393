using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// Train descriptors laid out so that one query is compared with 64 of them at once: each group is
/// cut into blocks of 64, and a block holds descriptor byte 0 of its 64 descriptors, then byte 1,
/// and so on. The XOR of a broadcast query byte with a row gives 64 bytes whose bits are counted by
/// nibble look-up (byte shuffles) and summed per descriptor in 16-bit lanes. Each lane keeps its
/// best and second-best distance and the block of its best; the lanes are folded at the end of a
/// group. Gives the same best, second best and index (the first at the best distance) as comparing
/// one by one.
/// </summary>
internal sealed unsafe class PackedTrain
{
    private const int Lanes = 64;
    private const int DescriptorBytes = 32;
    private const int BlockBytes = Lanes * DescriptorBytes;

    /// <summary>Added to the distance of a lane past the end of its group, so it never wins.</summary>
    private const ushort Padding = 0x4000;

    private readonly byte* blocks;
    private readonly ushort* padding;
    private readonly byte* query;
    private readonly int[] groupStart;
    private readonly int[] firstBlock;
    private readonly List<Array> pinnedArrays = [];

    /// <summary>Descriptor of each of a block's lanes in distance order: the first 32 lanes widen from the low eight bytes of each 16-byte lane, the rest from the high eight.</summary>
    private static readonly int[] LaneToByte = Enumerable.Range(0, Lanes)
        .Select(k => k < 32 ? ((k / 8) * 16) + (k % 8) : (((k - 32) / 8) * 16) + 8 + (k % 8)).ToArray();

    public PackedTrain(ReadOnlySpan<byte> train, int[] groupStart)
    {
        this.groupStart = groupStart;
        var groups = groupStart.Length - 1;
        firstBlock = new int[groups + 1];
        for (var g = 0; g < groups; g++)
        {
            firstBlock[g + 1] = firstBlock[g] + ((groupStart[g + 1] - groupStart[g] + Lanes - 1) / Lanes);
        }
        var blockCount = firstBlock[groups];
        blocks = Pinned<byte>(blockCount * BlockBytes);
        padding = Pinned<ushort>(blockCount * Lanes);
        query = Pinned<byte>(DescriptorBytes * Lanes);
        for (var g = 0; g < groups; g++)
        {
            for (var b = firstBlock[g]; b < firstBlock[g + 1]; b++)
            {
                for (var lane = 0; lane < Lanes; lane++)
                {
                    var d = groupStart[g] + ((b - firstBlock[g]) * Lanes) + lane;
                    var inGroup = d < groupStart[g + 1];
                    padding[(b * Lanes) + lane] = inGroup ? (ushort)0 : Padding;
                    for (var j = 0; j < DescriptorBytes; j++)
                    {
                        blocks[(b * BlockBytes) + (j * Lanes) + LaneToByte[lane]] = inGroup ? train[(d * DescriptorBytes) + j] : (byte)0;
                    }
                }
            }
        }
    }

    /// <summary>An array on the pinned heap, kept alive by the returned pointer's owner holding the array.</summary>
    private T* Pinned<T>(int length)
        where T : unmanaged
    {
        var array = GC.AllocateArray<T>(Math.Max(1, length), pinned: true);
        pinnedArrays.Add(array);
        fixed (T* p = array)
        {
            return p;
        }
    }

    public static bool IsSupported => Avx512BW.IsSupported && Vector512.IsHardwareAccelerated;

    /// <summary>Sets the query that <see cref="BestInGroup"/> compares: 32 descriptor bytes.</summary>
    public void Broadcast(byte* descriptor)
    {
        for (var j = 0; j < DescriptorBytes; j++)
        {
            Vector512.Create(descriptor[j]).Store(query + (j * Lanes));
        }
    }

    /// <summary>Best and second-best distance of the query in group <paramref name="g"/> (int.MaxValue when there is none), and the first train index at the best.</summary>
    public (int Best, int Second, int Index) BestInGroup(int g)
    {
        var nibbles = Vector512.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
        var lowNibble = Vector512.Create((byte)0x0F);
        var bestLow = Vector512<ushort>.AllBitsSet;
        var bestHigh = Vector512<ushort>.AllBitsSet;
        var secondLow = Vector512<ushort>.AllBitsSet;
        var secondHigh = Vector512<ushort>.AllBitsSet;
        var blockLow = Vector512<ushort>.Zero;
        var blockHigh = Vector512<ushort>.Zero;
        for (var b = firstBlock[g]; b < firstBlock[g + 1]; b++)
        {
            var rows = blocks + (b * BlockBytes);
            var low = Vector512<ushort>.Zero;
            var high = Vector512<ushort>.Zero;
            // Byte sums of 16 descriptor bytes stay below 256 (at most 128), then widen to 16 bits.
            for (var half = 0; half < 2; half++)
            {
                var sum = Vector512<byte>.Zero;
                for (var j = half * 16; j < (half * 16) + 16; j++)
                {
                    var x = Vector512.Load(query + (j * Lanes)) ^ Vector512.Load(rows + (j * Lanes));
                    sum += Avx512BW.Shuffle(nibbles, x & lowNibble) + Avx512BW.Shuffle(nibbles, Vector512.ShiftRightLogical(x.AsUInt16(), 4).AsByte() & lowNibble);
                }
                low += Avx512BW.UnpackLow(sum, Vector512<byte>.Zero).AsUInt16();
                high += Avx512BW.UnpackHigh(sum, Vector512<byte>.Zero).AsUInt16();
            }
            low |= Vector512.Load(padding + (b * Lanes));
            high |= Vector512.Load(padding + (b * Lanes) + 32);
            var block = Vector512.Create((ushort)b);
            secondLow = Vector512.Min(secondLow, Vector512.Max(bestLow, low));
            secondHigh = Vector512.Min(secondHigh, Vector512.Max(bestHigh, high));
            blockLow = Vector512.ConditionalSelect(Vector512.LessThan(low, bestLow), block, blockLow);
            blockHigh = Vector512.ConditionalSelect(Vector512.LessThan(high, bestHigh), block, blockHigh);
            bestLow = Vector512.Min(bestLow, low);
            bestHigh = Vector512.Min(bestHigh, high);
        }
        return Fold(g, bestLow, bestHigh, secondLow, secondHigh, blockLow, blockHigh);
    }

    /// <summary>
    /// The group's answer from its lanes: the best lane (the first descriptor on ties), and as
    /// second the smaller of that lane's second and every other lane's best.
    /// </summary>
    private (int Best, int Second, int Index) Fold(int g, Vector512<ushort> bestLow, Vector512<ushort> bestHigh, Vector512<ushort> secondLow, Vector512<ushort> secondHigh, Vector512<ushort> blockLow, Vector512<ushort> blockHigh)
    {
        int best = Min(Vector512.Min(bestLow, bestHigh));
        if (best >= Padding)
        {
            return (int.MaxValue, int.MaxValue, -1);
        }
        var target = Vector512.Create((ushort)best);
        var atLow = Vector512.Equals(bestLow, target);
        var atHigh = Vector512.Equals(bestHigh, target);
        var lanes = atLow.ExtractMostSignificantBits() | (atHigh.ExtractMostSignificantBits() << 32);
        if (BitOperations.PopCount(lanes) > 1)
        {
            // Two lanes at the best distance: the second is the best too, and the first descriptor wins.
            var first = int.MaxValue;
            for (var bits = lanes; bits != 0; bits &= bits - 1)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                first = Math.Min(first, Index(g, lane, lane < 32 ? blockLow.GetElement(lane) : blockHigh.GetElement(lane - 32)));
            }
            return (best, best, first);
        }
        var winner = BitOperations.TrailingZeroCount(lanes);
        var others = Vector512.Min(Vector512.ConditionalSelect(atLow, Vector512<ushort>.AllBitsSet, bestLow), Vector512.ConditionalSelect(atHigh, Vector512<ushort>.AllBitsSet, bestHigh));
        var own = winner < 32 ? secondLow.GetElement(winner) : secondHigh.GetElement(winner - 32);
        var second = Math.Min(own, Min(others));
        var block = winner < 32 ? blockLow.GetElement(winner) : blockHigh.GetElement(winner - 32);
        return (best, second >= Padding ? int.MaxValue : second, Index(g, winner, block));
    }

    private int Index(int g, int lane, int block) => groupStart[g] + ((block - firstBlock[g]) * Lanes) + lane;

    private static ushort Min(Vector512<ushort> v)
    {
        var half = Vector256.Min(v.GetLower(), v.GetUpper());
        return Sse41.MinHorizontal(Vector128.Min(half.GetLower(), half.GetUpper())).ToScalar();
    }
}
