/*
 * Pins the date limits of the zodiac signs, the ranges of the random helpers and the log lines of
 * the static stopwatch. The random tests cannot expect exact draws, so they check properties of
 * the result or repeat the draw until a miss is practically impossible.
 */
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using static Common.Util.ZodiacUtil;

namespace Kiva.Module.Tests.foundation.util;

public sealed class ZodiacAndRandomTests
{
    /// <summary>
    /// Only the month is checked for validity: 31 February still gives Pisces and day 0 of June
    /// gives Gemini, while months 0 and 13 give Unknown. Capricorn spans the turn of the year, from
    /// 22 December to 19 January.
    /// </summary>
    [Theory]
    [InlineData(1, 19, ZodiacSignEnum.Capricorn)]
    [InlineData(1, 20, ZodiacSignEnum.Aquarius)]
    [InlineData(2, 18, ZodiacSignEnum.Aquarius)]
    [InlineData(2, 31, ZodiacSignEnum.Pisces)]
    [InlineData(3, 21, ZodiacSignEnum.Aries)]
    [InlineData(4, 20, ZodiacSignEnum.Taurus)]
    [InlineData(6, 0, ZodiacSignEnum.Gemini)]
    [InlineData(10, 23, ZodiacSignEnum.Libra)]
    [InlineData(10, 24, ZodiacSignEnum.Scorpio)]
    [InlineData(11, 23, ZodiacSignEnum.Sagittarius)]
    [InlineData(12, 21, ZodiacSignEnum.Sagittarius)]
    [InlineData(12, 22, ZodiacSignEnum.Capricorn)]
    [InlineData(13, 1, ZodiacSignEnum.Unknown)]
    [InlineData(0, 5, ZodiacSignEnum.Unknown)]
    public void Zodiac_boundaries(int month, int day, ZodiacSignEnum expected) => Assert.Equal(expected, GetZodiacSign(month, day));

    [Fact]
    public void Zodiac_names()
    {
        Assert.Equal("未知", GetZodiacSignCnName(13, 1));
        Assert.Equal("白羊座", GetZodiacSignCnName(4, 1));
        // Holds the number of the enum member, which a reordering would change.
        Assert.Equal(5, (int)ZodiacSignEnum.Taurus);
    }

    [Fact]
    public void Unique_random_values_cover_the_range_and_can_reach_its_top()
    {
        for (var run = 0; run < 50; run++)
            Assert.Equal([0, 1, 2, 3, 4], RandomUtil.GenerateUniqueRandom(0, 4, 10).Order());
        Assert.Empty(RandomUtil.GenerateUniqueRandom(3, 2, 5));
        // If the draws are even, 400 of them miss the top value with a chance of 0.75 to the power
        // 400, so a failure points to an excluded upper bound.
        var firsts = Enumerable.Range(0, 400).Select(_ => RandomUtil.GenerateUniqueRandom(0, 3, 1)[0]).ToHashSet();
        Assert.Contains(3, firsts);
        Assert.Equal(2, RandomUtil.GenerateUniqueRandom(10, 20, 2).Distinct().Count());
    }

    [Fact]
    public void No_duplicate_random_takes_a_count()
    {
        // The second argument is a count, not an upper bound: three values starting from 5.
        var values = RandomUtil.GenerateNoDuplicateRandom(5, 3);
        Assert.Equal([5, 6, 7], values.Order());
        // Reading the result a second time must give the same values again.
        Assert.Equal([5, 6, 7], values.Order());
    }

    [Fact]
    public void Random_numbers_stay_in_range()
    {
        // Equal bounds return that value; otherwise the upper bound is excluded, so (-2, 3) gives
        // at most 2.
        Assert.Equal(4, RandomUtil.RandomNumber(4, 4));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(RandomUtil.RandomNumber(-2, 3), -2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtil.RandomNumber(3, 2));
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => RandomUtil.RandInt64()), v => v != 0);
        // Values above long.MaxValue need the top bit, so this shows that the full 64 bits are
        // filled.
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => RandomUtil.RandUInt64()), v => v > long.MaxValue);
    }

    [Fact]
    public void Stopwatch_logs_the_tag_and_restarts()
    {
        using var log = new LogCapture();
        // The stopwatch is static and may carry time from elsewhere. Stopping logs that time and
        // resets it, which is why the next reading is 0.
        TimeUtil.StopTime();
        Assert.Equal(0, TimeUtil.CalcTime("first"));
        TimeUtil.StartTime();
        var ms = TimeUtil.CalcTime("wait");
        Assert.InRange(ms, 0, 10_000);
        // The time in the StopTime line is unpredictable, so that line is cut to its prefix. The
        // tagged lines have no space after the arrow and are compared in full.
        Assert.Equal(["=====> Time:", "=====>first Time:0", $"=====>wait Time:{ms}"],
            log.Messages(LogLevel.Info).Select(m => m.StartsWith("=====> Time:") ? "=====> Time:" : m));
    }
}
