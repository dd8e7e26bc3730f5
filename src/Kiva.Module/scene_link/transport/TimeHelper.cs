/*
 * Supplies the UTC wall clock that KService's default constructor passes on.
 */
namespace SceneLink.Transport;

public static class TimeHelper
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long ClientNow() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
