namespace Infrastructure;

/// <summary>Sums that wrap around on overflow instead of throwing; 0 for no elements.</summary>
internal static class WrappingSum
{
    public static int Of(IEnumerable<int> items)
    {
        var sum = 0;
        foreach (var v in items) sum = unchecked(sum + v);
        return sum;
    }

    public static uint Of(IEnumerable<uint> items)
    {
        var sum = 0u;
        foreach (var v in items) sum = unchecked(sum + v);
        return sum;
    }

    public static float Of(IEnumerable<float> items)
    {
        var sum = 0f;
        foreach (var v in items) sum += v;
        return sum;
    }
}
