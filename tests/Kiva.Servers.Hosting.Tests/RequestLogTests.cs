/*
 * Adds five paths to a log with room for three and expects the last three, oldest first.
 */
namespace Kiva.Servers.Hosting.Tests;

public sealed class RequestLogTests
{
    [Fact]
    public void PastItsCapacityTheOldestEntriesGoAndTheRestKeepTheirOrder()
    {
        var log = new RequestLog(capacity: 3);
        foreach (var path in new[] { "/a", "/b", "/c", "/d", "/e" }) log.Add(path);

        Assert.Equal(["/c", "/d", "/e"], log);
        Assert.Equal(3, log.Count);
    }
}
