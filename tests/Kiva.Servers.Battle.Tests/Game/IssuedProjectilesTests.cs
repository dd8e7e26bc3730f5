/*
 * Tests the bounded memory of issued projectile ids, where old ids are forgotten and a kept one
 * counts once.
 */
using Kiva.Servers.Battle.Game;

namespace Kiva.Servers.Battle.Tests.Game;

public sealed class IssuedProjectilesTests
{
    [Fact]
    public void A_flood_of_throws_keeps_only_the_newest_and_each_of_those_counts_once()
    {
        var issued = new IssuedProjectiles();
        const int Flood = 100_000;
        for (var frame = 1; frame <= Flood; frame++) issued.Add($"1_{frame}");

        // Ids run from 1 to Flood, so this is the newest one already forgotten, and the next is
        // the oldest kept.
        Assert.False(issued.TryCount($"1_{Flood - IssuedProjectiles.Kept}"));
        Assert.True(issued.TryCount($"1_{Flood - IssuedProjectiles.Kept + 1}"));
        Assert.True(issued.TryCount($"1_{Flood}"));
        Assert.False(issued.TryCount($"1_{Flood}"));
        Assert.False(issued.TryCount("1_0"));
    }
}
