namespace Kiva.Bench.Square;

/// <summary>A run of frames: each one's time, and the processor time all the process's threads took meanwhile (ms).</summary>
internal sealed record FrameRun(double[] Times, double ProcessorMs)
{
    public double Median => Stats.Median(Times);

    public double ProcessorPerFrame => ProcessorMs / Times.Length;
}

internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
