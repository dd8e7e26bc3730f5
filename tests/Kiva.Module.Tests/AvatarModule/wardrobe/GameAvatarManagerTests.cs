/*
 * Checks the two ways in which an expired outfit is taken off the avatar: a poll that runs about
 * once a second, and a sweep when the app returns from the background. Each test opens the
 * wardrobe from the host, rewrites deadTime in the owned list and lets engine time pass or toggles
 * the pause. Neither way adds to the undo history, so a removed piece cannot be brought back by
 * Undo.
 */
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>Expiry of owned outfits on the wardrobe's avatar, on the manual clock that the wall clock follows.</summary>
public sealed class GameAvatarManagerTests : IDisposable
{
    private readonly WardrobeRoad w = new();

    public GameAvatarManagerTests() => w.OpenFromHost();

    public void Dispose() => w.Dispose();

    private GameAvatarManager Owned => GameAvatarManager.Instance;

    /// <summary>The worn hair's entry now expires at the end of the current second.</summary>
    private void HairExpiresThisSecond() => Owned.GetData(10042)!.deadTime = w.Clock.NowSeconds * 1000 + 999;

    /// <summary>
    /// Pausing and resuming happen with no engine step in between, so what changes here comes from
    /// the sweep and not from the poll.
    /// </summary>
    private void BackgroundAndBack()
    {
        w.M.Engine.App.SetPaused(true);
        w.M.Engine.App.SetPaused(false);
    }

    [Fact]
    public void AWornOutfitComesOffInTheSecondAfterItExpiresAndNothingIsRecorded()
    {
        HairExpiresThisSecond();
        // deadTime lies at 999 ms of the current second, so half a second later the hair must
        // still be on; after 2.7 seconds in all it must be gone.
        w.Seconds(0.5f);
        Assert.Equal("10042", w.Worn.HairSlot);
        w.Seconds(2.2f);
        Assert.Equal("0", w.Worn.HairSlot);
        Assert.Single(w.History.list);
        Assert.False(w.Wardrobe.btnSave!.Interactable);
    }

    [Fact]
    public void ALookThatSkipsTheExactSecondStillTakesItOff()
    {
        HairExpiresThisSecond();
        // A stall moves the wall clock on by two seconds while the engine's one-second wait sees a capped frame.
        ((ManualClock)w.M.Engine.Time.Clock).Advance(2.0);
        w.Seconds(1.2f);
        // Shows that the look came more than two whole seconds late. A poll that compared for the
        // exact second of expiry would have missed it.
        Assert.True(w.Clock.NowSeconds - Owned.GetData(10042)!.deadTime / 1000 > 2);
        Assert.Equal("0", w.Worn.HairSlot);
    }

    [Fact]
    public void EachEntryComesOffOnceSoAPieceWornAgainLaterStaysOn()
    {
        HairExpiresThisSecond();
        w.Seconds(2.2f);
        Assert.Equal("0", w.Worn.HairSlot);
        // Puts the expired hair back on directly through the controller. The poll has already
        // dealt with this entry, so three more seconds leave it on.
        w.Wardrobe.ChangeOutfit(10042);
        w.Settle();
        w.Seconds(3f);
        Assert.Equal("10042", w.Worn.HairSlot);
    }

    [Fact]
    public void ReturningFromTheBackgroundTakesOffEveryExpiredWornPieceButNotTheCharmOrFace()
    {
        Owned.GetData(10042)!.deadTime = (w.Clock.NowSeconds - 100) * 1000;
        Owned.GetData(10071)!.deadTime = (w.Clock.NowSeconds - 100) * 1000;
        // Pieces that expired 100 seconds ago are not touched by the poll; only the return from
        // the background takes the hair off, and the expired charm stays even then.
        w.Seconds(2f);
        Assert.Equal("10042", w.Worn.HairSlot);
        BackgroundAndBack();
        Assert.Equal("0", w.Worn.HairSlot);
        Assert.Equal("10071", w.Worn.CharmSlot);
        Assert.Contains(GameAvatarManager.ForegroundLog, w.M.Logs.Messages(LogLevel.Info));
        Assert.Contains(GameAvatarManager.BackgroundLog, w.M.Logs.Messages(LogLevel.Info));
        Assert.Single(w.History.list);
    }

    [Fact]
    public void APermanentPieceNeverComesOffAndAnIdTheTableLacksIsSkippedWithALog()
    {
        // The id is put into both the worn avatar and the owned list, so the sweep meets an
        // expired, worn piece with no table row. It must log a warning and carry on.
        w.Rig.saveData.ShoesSlot = "99999";
        Owned.dressList!.Add(new Net.Http.Mapi.DressInfo { id = 99999, deadTime = (w.Clock.NowSeconds - 100) * 1000 });
        BackgroundAndBack();
        w.Seconds(3f);
        Assert.Equal("10042", w.Worn.HairSlot);
        Assert.Equal("99999", w.Worn.ShoesSlot);
        Assert.Contains(w.M.Logs.Messages(LogLevel.Warning), m => m.Contains("99999", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnOwnedListThePollAndTheSweepDoNothing()
    {
        // Without an owned list no expiry is known, so GetData gives null and the worn hair is
        // left alone.
        Owned.dressList = null;
        BackgroundAndBack();
        w.Seconds(2f);
        Assert.Null(Owned.GetData(10042));
        Assert.Equal("10042", w.Worn.HairSlot);
    }
}
