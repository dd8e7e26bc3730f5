/*
 * Checks the expiry arithmetic of an outfit, whose deadTime is in milliseconds while the time it
 * is compared with is in whole seconds.
 */
using Net.Http;

namespace Kiva.Module.Tests.shell.api;

public class DressInfoTests
{
    private const long Now = 1_700_000_000;

    [Fact]
    public void APermanentOutfitCountsAsExpiredInThePureTimeTest()
    {
        var dress = new Mapi.DressInfo { deadTime = 0 };
        // A deadTime of 0 means permanent, yet IsExpiredAt is also true for it, so a caller has to
        // ask IsPermanent first.
        Assert.True(dress.IsPermanent());
        Assert.True(dress.IsExpiredAt(Now));
        Assert.Equal(0, dress.GetCountDownAt(Now));
    }

    [Fact]
    public void ADayAheadCountsDownADayOfSeconds()
    {
        // The extra 999 ms are dropped in the division by 1000, leaving exactly 86,400 seconds.
        var dress = new Mapi.DressInfo { deadTime = (Now + 86400) * 1000 + 999 };
        Assert.False(dress.IsPermanent());
        Assert.Equal(86400, dress.GetCountDownAt(Now));
        Assert.False(dress.IsExpiredAt(Now));
    }

    /// <summary>
    /// At the expiry second itself the countdown is 0 but the outfit is not yet expired; that comes
    /// one second later, the one moment here when IsTimeEqualAt holds.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0)]
    [InlineData(1, true, true, 0)]
    [InlineData(2, true, false, 0)]
    [InlineData(-1, false, false, 1)]
    public void TheExpiryMomentIsTheSecondAfterTheExpirySecond(int secondsAfterExpiry, bool expired, bool timeEqual, int countDown)
    {
        var dress = new Mapi.DressInfo { deadTime = Now * 1000 + 500 };
        var now = Now + secondsAfterExpiry;
        Assert.Equal((expired, timeEqual, countDown), (dress.IsExpiredAt(now), dress.IsTimeEqualAt(now), dress.GetCountDownAt(now)));
    }

    [Fact]
    public void TheClockIsWholeUtcSeconds() =>
        Assert.InRange(Mapi.DressInfo.GetTimeStamp(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
}
