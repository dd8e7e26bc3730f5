/*
 * Checks the texts an outfit cell shows, first through the static helpers and then on cells built
 * by an opened wardrobe. The later test changes an owned entry and rebuilds the list to see the
 * tag disappear.
 */
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Module.Tests.AvatarModule.rig;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>What a cell shows: countdowns, activity tags, the expired toast.</summary>
public sealed class OutfitCellCompTests
{
    /// <summary>
    /// The pairs sit at the edges of each format: 86400 seconds is one day, one second less gives
    /// hours and minutes, and below 60 only seconds are shown. Remainders are dropped: 18420 is 5 *
    /// 3600 + 7 * 60, so 05:07, and 86399 gives 23:59.
    /// </summary>
    [Theory]
    [InlineData(86313600, "999天")]
    [InlineData(86313599, "998天")]
    [InlineData(86400, "1天")]
    [InlineData(86399, "23:59")]
    [InlineData(3600, "01:00")]
    [InlineData(18420, "05:07")]
    [InlineData(60, "00:01")]
    [InlineData(59, "59秒")]
    [InlineData(0, "0秒")]
    public void CountdownTexts(int seconds, string text) => Assert.Equal(text, OutfitCellComp.CountDownText(seconds));

    [Fact]
    public void AnExpiredSuitNamesItsPieces()
    {
        AvatarTables.Fill();
        // A suit is reported by the names of its pieces, not by its own name; a single outfit is
        // reported by its own.
        Assert.Equal("飘逸长发、碎花长裙、短靴、圆框眼镜已过期,不可穿戴", OutfitCellComp.ExpiredToast(OutfitConfig.GetData(10091)!));
        Assert.Equal("丸子头已过期,不可穿戴", OutfitCellComp.ExpiredToast(OutfitConfig.GetData(10043)!));
    }

    [Fact]
    public void CellsShowTheirTagsAndCountdownsAndARowWithoutItsActivityShowsNoTag()
    {
        using var w = new WardrobeRoad();
        w.OpenFromHost();
        w.Tab(OutfitType.Cloth);
        var hoodie = w.Cell(10021);
        Assert.True(hoodie.imgTip!.GameObject.ActiveSelf);
        Assert.Equal("活动", hoodie.textTip!.Value);
        Assert.False(hoodie.timeObj!.ActiveSelf);
        Assert.False(w.Cell(10006).imgTip!.GameObject.ActiveSelf);

        w.Tab(OutfitType.Overall);
        var jumpsuit = w.Cell(10052);
        Assert.Equal("限时", jumpsuit.textTip!.Value);
        Assert.True(jumpsuit.timeObj!.ActiveSelf);
        Assert.Equal(OutfitCellComp.CountDownText(jumpsuit.DressInfo!.GetCountDown()), jumpsuit.textClock!.Value);
        // About ten minutes are left, and the minute may turn while the page loads, so both texts
        // are accepted.
        Assert.Matches("^00:(09|10)$", jumpsuit.textClock.Value);

        // No activity matches type 9. The tag is set when the list is built, so the list is
        // updated and the cell fetched again before checking.
        GameAvatarManager.Instance.GetData(10052)!.activeType = 9;
        w.Pages.UpdateOutfitList();
        w.Settle();
        Assert.False(w.Cell(10052).imgTip!.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, w.Cell(10052).textTip!.Value);
    }
}
