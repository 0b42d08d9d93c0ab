/*
 * Checks Percentiles.Of against nearest-rank results worked out by hand, including a single sample
 * and none at all.
 */
using PatrolDrive.Desktop.Host;

namespace PatrolDrive.Desktop.Tests.Host;

public class PercentilesTests
{
    /// <summary>
    /// With four samples, p50 takes rank 2 (0.5 × 4), while p90 takes rank 3.6 rounded up to 4,
    /// hence 400.
    /// </summary>
    public static TheoryData<double[], Percentiles> Cases => new()
    {
        { Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray(), new(50, 90, 99, 100) },
        { new[] { 7.25 }, new(7.25, 7.25, 7.25, 7.25) },
        { new[] { 1.0, 2, 3, 400 }, new(2, 400, 400, 400) },
        { Array.Empty<double>(), new(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NearestRankOfUnsortedSamples(double[] samples, Percentiles expected)
    {
        // Only the recorded part of the buffer counts: the spare capacity holds junk.
        var buffer = samples.Concat(new[] { 1e9, 1e9 }).ToArray();
        Assert.Equal(expected, Percentiles.Of(buffer, samples.Length));
    }
}
