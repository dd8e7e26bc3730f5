/*
 * Checks the conversion between DateTime and Unix seconds, in both directions.
 */
using Logic.Helper;

namespace Kiva.Module.Tests.shell.app;

public class DateTimeHelperTests
{
    /// <summary>
    /// Halves go to the even neighbour: 0.5 s gives 0, 1.5 s gives 2 and -1.5 s gives -2.
    /// </summary>
    [Theory]
    [InlineData(600, 1)]
    [InlineData(500, 0)]
    [InlineData(1500, 2)]
    [InlineData(-1500, -2)]
    public void TimestampsRoundHalvesToEven(int millisecondsAfterEpoch, long expected) =>
        Assert.Equal(expected, DateTimeHelper.ToUnixTimestamp(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(millisecondsAfterEpoch)));

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void NoTimeZoneIsConverted(DateTimeKind kind)
    {
        // The clock reading is taken as it stands whatever its kind, so all three give 951827400;
        // on the way back the kind comes from the first argument.
        var time = new DateTime(2000, 2, 29, 12, 30, 0, kind);
        Assert.Equal(951827400, DateTimeHelper.ToUnixTimestamp(time));
        var back = DateTimeHelper.ToDateTime(time, 951827400);
        Assert.Equal((time, kind), (back, back.Kind));
    }
}
