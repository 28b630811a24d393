using Folio.Platform.Vision.Tracking;

namespace Folio.Tests.Vision;

public class HammingMatcherTests
{
    public static TheoryData<int[], int[]> Groups => new()
    {
        // group sizes, page owning each group
        { [700, 600, 600], [0, 0, 0] },
        { [700, 600, 600, 650, 1, 64, 0, 63, 65, 129], [0, 0, 0, 1, 1, 1, 2, 2, 2, 2] },
        { [1], [0] },
    };

    /// <summary>
    /// The 64-at-a-time comparison gives the answers of the one-by-one loop: the same best index
    /// (the first at the best distance), best and second distance, also with repeated descriptors
    /// (ties), near copies of the queries, groups of one, empty groups and groups not a multiple of 64.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void Packed_matching_answers_as_the_one_by_one_loop(int[] sizes, int[] owners)
    {
        Assert.SkipUnless(PackedTrain.IsSupported, "the processor has no 512-bit byte shuffles");
        var rng = new Random(sizes.Length);
        var starts = new int[sizes.Length];
        for (var g = 1; g < sizes.Length; g++)
        {
            starts[g] = starts[g - 1] + sizes[g - 1];
        }
        var trainCount = starts[^1] + sizes[^1];
        var train = new byte[trainCount * 32];
        rng.NextBytes(train);
        const int queries = 300;
        var query = new byte[queries * 32];
        rng.NextBytes(query);
        for (var i = 0; i < queries && trainCount > 0; i++)
        {
            // Every other query is a noisy copy of a train descriptor; some train descriptors are repeated.
            var source = rng.Next(trainCount);
            if (i % 2 == 0)
            {
                Array.Copy(train, source * 32, query, i * 32, 32);
                query[(i * 32) + rng.Next(32)] ^= (byte)(1 << rng.Next(8));
            }
            if (i % 5 == 0)
            {
                Array.Copy(train, source * 32, train, rng.Next(trainCount) * 32, 32);
            }
        }

        var packed = new HammingMatcher(train, trainCount, starts, owners);
        var plain = new HammingMatcher(train, trainCount, starts, owners, vectorised: false);
        packed.Match(query, queries);
        plain.Match(query, queries);

        Assert.Equal(plain.Best.ToArray(), packed.Best.ToArray());
        Assert.Equal(plain.BestDistance.ToArray(), packed.BestDistance.ToArray());
        Assert.Equal(plain.SecondDistance.ToArray(), packed.SecondDistance.ToArray());
    }
}
