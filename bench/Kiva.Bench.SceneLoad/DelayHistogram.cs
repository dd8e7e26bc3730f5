namespace Kiva.Bench.SceneLoad;

/// <summary>Delivery delays in buckets of 0.1 ms up to 10 s; one per driver thread, merged at the end.</summary>
internal sealed class DelayHistogram
{
    private const double BucketMs = 0.1;
    private readonly long[] buckets = new long[100_001];

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        buckets[(int)Math.Clamp(ms / BucketMs, 0, buckets.Length - 1)]++;
        Count++;
        MaxMs = Math.Max(MaxMs, ms);
    }

    public void Merge(DelayHistogram other)
    {
        for (int i = 0; i < buckets.Length; i++)
            buckets[i] += other.buckets[i];
        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    /// <summary>The delay below which <paramref name="fraction"/> of the samples lie, to the bucket's upper edge.</summary>
    public double Percentile(double fraction)
    {
        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank && seen > 0)
                return (i + 1) * BucketMs;
        }
        return double.NaN;
    }
}
