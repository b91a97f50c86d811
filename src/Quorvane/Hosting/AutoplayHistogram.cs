namespace Quorvane.App.Hosting;

/// <summary>
/// Counts non-negative samples in fixed-width buckets, all allocated up front, so a soak run of any length measures its
/// frames without growing memory. A quantile is the lower edge of its bucket (exact for whole numbers in buckets of 1);
/// samples beyond the last bucket count in it, where the maximum stands for them, and still add to the sum.
/// </summary>
internal sealed class AutoplayHistogram(double bucketWidth, int buckets)
{
    private readonly long[] _counts = new long[buckets];

    /// <summary>Samples counted.</summary>
    public long Count { get; private set; }

    /// <summary>The sum of the samples.</summary>
    public double Sum { get; private set; }

    /// <summary>The largest sample.</summary>
    public double Max { get; private set; }

    /// <summary>The mean, or 0 with no samples.</summary>
    public double Mean => Count == 0 ? 0 : Sum / Count;

    /// <summary>Counts one sample (a negative one as 0).</summary>
    public void Add(double value)
    {
        if (!(value > 0)) value = 0;
        var index = value / bucketWidth;
        _counts[index >= _counts.Length - 1 ? _counts.Length - 1 : (int)index]++;
        Count++;
        Sum += value;
        if (value > Max) Max = value;
    }

    /// <summary>The value below which the share <paramref name="q"/> (0..1) of the samples lie, or 0 with no samples.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        // The rank of the sample wanted, counted from 1: the median of 5 samples is the 3rd.
        var rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(q, 0, 1) * Count));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen < rank) continue;
            return i == _counts.Length - 1 ? Max : i * bucketWidth;
        }
        return Max;
    }
}
