using System.Buffers.Binary;

namespace Common.Util;

/// <summary>Random numbers from one shared generator (main thread only).</summary>
public static class RandomUtil
{
    private static readonly Random random = new();

    public static ulong RandUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(EightBytes());

    public static long RandInt64() => BinaryPrimitives.ReadInt64LittleEndian(EightBytes());

    private static byte[] EightBytes()
    {
        var bytes = new byte[8];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>An integer in [lower, upper); lower when they are equal.</summary>
    public static int RandomNumber(int lower, int upper) => random.Next(lower, upper);

    /// <summary>Up to <paramref name="n"/> distinct values of [min, max], both ends included, in the order drawn.</summary>
    public static int[] GenerateUniqueRandom(int minValue, int maxValue, int n)
    {
        var m = maxValue - minValue + 1;
        n = Math.Min(n, m);
        var result = new int[n];
        var pool = new int[Math.Max(m, 0) + 1];
        for (var k = 1; k <= m; k++) pool[k] = minValue + k - 1;
        var draw = new Random();
        for (var i = 0; i < n; i++)
        {
            var k = draw.Next(1, m + 1);
            result[i] = pool[k];
            pool[k] = pool[m];
            m--;
        }
        return result;
    }

    /// <summary>The <paramref name="count"/> integers from <paramref name="minValue"/> on, in a new random order on every walk.</summary>
    public static IEnumerable<int> GenerateNoDuplicateRandom(int minValue, int count) =>
        Enumerable.Range(minValue, count).OrderBy(_ => Guid.NewGuid());
}
