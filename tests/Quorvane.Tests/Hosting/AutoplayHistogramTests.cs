using Quorvane.App.Hosting;

namespace Quorvane.Tests.Hosting;

/// <summary>The fixed-bucket histogram behind the autoplayer's medians and 99th percentiles.</summary>
public sealed class AutoplayHistogramTests
{
    [Theory]
    // Whole numbers in buckets of 1 come out exact: the median of 1..5 is 3, their 99th percentile 5.
    [InlineData(1.0, 100, new[] { 5.0, 1, 4, 2, 3 }, 0.5, 3.0)]
    [InlineData(1.0, 100, new[] { 5.0, 1, 4, 2, 3 }, 0.99, 5.0)]
    // An even count takes the lower middle sample.
    [InlineData(1.0, 100, new[] { 1.0, 2, 3, 4 }, 0.5, 2.0)]
    // A frame that allocates nothing reads as 0, not as the middle of its bucket.
    [InlineData(1.0, 100, new[] { 0.0, 0, 0, 512 }, 0.5, 0.0)]
    // Wider buckets give their lower edge.
    [InlineData(0.05, 1000, new[] { 12.34, 12.36, 12.38 }, 0.5, 12.35)]
    // Beyond the last bucket the maximum stands for the samples there.
    [InlineData(1.0, 10, new[] { 1.0, 2, 50, 70 }, 0.99, 70.0)]
    // A negative sample (a clock that went back) counts as 0.
    [InlineData(1.0, 10, new[] { -3.0, 4 }, 0.5, 0.0)]
    public void Quantiles_come_from_the_buckets(double width, int buckets, double[] samples, double q, double expected)
    {
        var histogram = new AutoplayHistogram(width, buckets);
        foreach (var s in samples) histogram.Add(s);

        Assert.Equal(expected, histogram.Quantile(q), 6);
    }

    [Fact]
    public void Count_sum_mean_and_max_are_exact_whatever_the_buckets()
    {
        var histogram = new AutoplayHistogram(1, 4);
        foreach (var s in new[] { 1.5, 2.5, 100.0 }) histogram.Add(s);

        Assert.Equal(3, histogram.Count);
        Assert.Equal(104.0, histogram.Sum, 9);
        Assert.Equal(104.0 / 3, histogram.Mean, 9);
        Assert.Equal(100.0, histogram.Max);
    }

    [Fact]
    public void An_empty_histogram_reads_zero() => Assert.Equal(0.0, new AutoplayHistogram(1, 4).Quantile(0.5));
}
