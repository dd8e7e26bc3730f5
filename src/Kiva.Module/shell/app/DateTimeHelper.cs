namespace Logic.Helper;

/// <summary>Unix-time conversions that keep the given time's kind and convert no time zone.</summary>
public static class DateTimeHelper
{
    /// <summary>Seconds since 1970-01-01 00:00:00 of the same kind, to the nearest whole number (halves to even).</summary>
    public static long ToUnixTimestamp(DateTime target) =>
        (long)Math.Round((target - Epoch(target.Kind)).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>1970-01-01 00:00:00 of <paramref name="target"/>'s kind plus the seconds; only the kind is used.</summary>
    public static DateTime ToDateTime(DateTime target, long timestamp) => Epoch(target.Kind).AddSeconds(timestamp);

    private static DateTime Epoch(DateTimeKind kind) => new(1970, 1, 1, 0, 0, 0, kind);
}
