namespace Kiva.Engine;

/// <summary>The engine's shared random numbers, for main-thread use; <see cref="InitState"/> makes a run repeatable.</summary>
public static class RandomX
{
    private static Random random = new();

    public static void InitState(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A number in [min, max).</summary>
    public static float Range(float minInclusive, float maxExclusive) => minInclusive + (float)random.NextDouble() * (maxExclusive - minInclusive);
}
