using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Api;
using Kiva.Servers.Battle.Bots;
using Kiva.Servers.Battle.Game;
using Kiva.Servers.Battle.Tests.Support;
using Message;
using Message.Frames;
using Message.Requests;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests.Game;

public sealed class LobbyFaultTests
{
    private static readonly TimeSpan LinkTimeout = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static Task<BattleRig> StartRigAsync() => StartAsync(
        o => o with { IdleTimeout = TimeSpan.FromHours(1), RobotAfter = TimeSpan.FromHours(1) }, LinkTimeout);

    // However the app server fails to take a fee (a failure code, HTTP 500, no answer in time), no one is sent
    // away: both wait on, and once the app server answers again they are matched, each charged once.
    [Theory]
    [InlineData(FailureMode.Fail)]
    [InlineData(FailureMode.HttpError)]
    [InlineData(FailureMode.Silent)]
    public async Task A_failed_fee_call_sends_nobody_away(FailureMode failure)
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = (await rig.BotAsync(Alice), await rig.BotAsync(Bob));
        var (aliceBefore, bobBefore) = (rig.Balance(Alice), rig.Balance(Bob));
        var failed = rig.FailNextCallAsync(ServiceApi.ChargeId, failure);

        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Once Bob's request is handled the fees are being taken; once they are done nobody has heard a thing.
        Assert.Empty(await DrainAsync(bob));
        await failed.WaitAsync(Patience);
        if (failure == FailureMode.Silent) rig.Advance(LinkTimeout);
        await rig.Server.World.DrainAsync();
        Assert.Empty(await DrainAsync(alice));
        Assert.Empty(await DrainAsync(bob));

        rig.Advance(TimeSpan.FromSeconds(1));
        await ExpectMatchAsync(alice);
        await ExpectMatchAsync(bob);
        await rig.Server.World.DrainAsync();
        Assert.Equal((aliceBefore - Rules.EntryFee, bobBefore - Rules.EntryFee), (rig.Balance(Alice), rig.Balance(Bob)));
    }

    [Fact]
    public async Task A_balance_below_the_fee_is_refused_with_its_code_and_a_plain_cancel_has_none()
    {
        await using var rig = await StartRigAsync();
        var (alice, poor) = (await rig.BotAsync(Alice), await rig.BotAsync(Poor));
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await poor.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());

        var refusal = await poor.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes);
        Assert.Equal(RefusalCodes.BalanceTooLow, refusal.Header.Code);
        Assert.Empty(await DrainAsync(alice));

        await alice.SendAsync(GumloBattleMessageId.MatchCancleMsgReq, LobbyRequests.CancelMatch());
        Assert.Equal(0, (await alice.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes)).Header.Code);
    }

    // A cancel that arrives while the fees are being taken is confirmed when the match falls through, and the
    // player is not put back in the queue.
    [Fact]
    public async Task A_cancel_during_the_fees_is_confirmed_when_the_match_falls_through()
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = (await rig.BotAsync(Alice), await rig.BotAsync(Bob));
        var hanging = rig.FailNextCallAsync(ServiceApi.ChargeId, FailureMode.Silent);
        // The two connections are read apart: each request is known handled before the next one goes.
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        Assert.Empty(await DrainAsync(alice));
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        Assert.Empty(await DrainAsync(bob));
        await hanging.WaitAsync(Patience);
        await alice.SendAsync(GumloBattleMessageId.MatchCancleMsgReq, LobbyRequests.CancelMatch());
        // The fee call hangs until the clock passes the link's timeout: until then the cancel waits on it.
        Assert.Empty(await DrainAsync(alice));

        rig.Advance(LinkTimeout);
        Assert.Equal(0, (await alice.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes)).Header.Code);
        await rig.Server.World.DrainAsync();
        rig.Advance(TimeSpan.FromSeconds(1));
        var charlie = await rig.BotAsync(100003);
        await charlie.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        Assert.Equal(100003, (await ExpectMatchAsync(bob)).Match.ToUserInfo.Uid);
        Assert.Empty(await DrainAsync(alice));
    }

    // Many other players match and cancel at once while the app server keeps failing every third fee: the one
    // who only waits never hears a cancel, and nobody hears more cancels than it asked for.
    [Fact]
    public async Task Under_load_a_waiting_player_never_hears_a_cancel_it_did_not_ask_for()
    {
        await using var rig = await StartRigAsync();
        var alice = await rig.BotAsync(Alice);
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        long[] others = [100002, 100003, 100005, 100006, 100007, 100009, 100010, 100011, 100012, 100014];
        var bots = new List<BotClient>();
        foreach (var uid in others) bots.Add(await rig.BotAsync(uid));
        const int rounds = 10;

        var heard = bots.Append(alice).ToDictionary(b => b, _ => new List<BattleFrame>());
        async Task Listen()
        {
            foreach (var (bot, frames) in heard) frames.AddRange(await DrainAsync(bot));
        }

        for (var round = 0; round < rounds; round++)
        {
            rig.App.Failures.Set(new FailureRule(ServiceApi.ChargeId, round % 3 == 0 ? FailureMode.HttpError : FailureMode.Fail, Times: 2));
            await Task.WhenAll(bots.Select(async bot =>
            {
                await bot.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
                await bot.SendAsync(GumloBattleMessageId.MatchCancleMsgReq, LobbyRequests.CancelMatch());
            }));
            await Listen();
            await rig.Server.World.DrainAsync();
            rig.Advance(TimeSpan.FromSeconds(1));
        }
        await Listen();
        await rig.Server.World.DrainAsync();
        await Listen();

        Assert.DoesNotContain(heard[alice], f => f.Id == GumloBattleMessageId.MatchCancleMsgRes);
        foreach (var bot in bots)
            Assert.InRange(heard[bot].Count(f => f.Id == GumloBattleMessageId.MatchCancleMsgRes), 0, rounds);
    }

    // A battle that nobody starts (the first of a match, or one made by play again) expires: both players are
    // free, their next match request is answered, and the fees of the unplayed battle come back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_battle_nobody_starts_expires_and_frees_both_players(bool byPlayAgain)
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = (await rig.BotAsync(Alice), await rig.BotAsync(Bob));
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await ExpectMatchAsync(alice);
        await ExpectMatchAsync(bob);
        if (byPlayAgain)
        {
            await EnterBattleAsync(alice);
            await EnterBattleAsync(bob);
            await bob.SendAsync(GumloBattleMessageId.BattleEndReportRequest, BattleRequests.Quit(Bob));
            foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleEndBroadcast);
            await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
            await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));
            foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleCreatingBroadcast);
            rig.Advance(TimeSpan.FromMilliseconds(500));
            foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleInitCompleteBroadcast);
        }
        await rig.Server.World.DrainAsync();
        var (aliceBefore, bobBefore) = (rig.Balance(Alice), rig.Balance(Bob));

        // Still inside the wait the battle holds them.
        rig.Advance(TimeSpan.FromSeconds(30));
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        Assert.Empty(await DrainAsync(alice));

        rig.Advance(TimeSpan.FromSeconds(30));
        await rig.Server.World.DrainAsync();
        Assert.Equal((aliceBefore + Rules.EntryFee, bobBefore + Rules.EntryFee), (rig.Balance(Alice), rig.Balance(Bob)));
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        Assert.Equal(Bob, (await ExpectMatchAsync(alice)).Match.ToUserInfo.Uid);
        await ExpectMatchAsync(bob);
    }

    // Play again that one of the two cannot pay: both askers hear so, with the balance code, and may ask again.
    [Fact]
    public async Task Play_again_refused_for_the_balance_gets_an_answer()
    {
        await using var rig = await StartRigAsync();
        rig.SetBalance(Bob, Rules.EntryFee);
        var (alice, bob) = (await rig.BotAsync(Alice), await rig.BotAsync(Bob));
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await ExpectMatchAsync(alice);
        await ExpectMatchAsync(bob);
        await EnterBattleAsync(alice);
        await EnterBattleAsync(bob);
        await bob.SendAsync(GumloBattleMessageId.BattleEndReportRequest, BattleRequests.Quit(Bob));
        foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleEndBroadcast);
        await rig.Server.World.DrainAsync();
        Assert.Equal(0, rig.Balance(Bob));

        await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
        await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));

        foreach (var bot in new[] { alice, bob })
        {
            var frame = await bot.WaitForFrameAsync(GumloBattleMessageId.ReplyPlayAgainNotify);
            var reply = (ReplyPlayAgainNotify)frame.Message!;
            Assert.Equal((RefusalCodes.BalanceTooLow, Bob, false), (frame.Header.Code, reply.Uid, reply.Accept));
        }
        await rig.Server.World.DrainAsync();
        Assert.Equal(0, rig.Balance(Bob));

        rig.SetBalance(Bob, Rules.EntryFee);
        await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
        await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));
        foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleCreatingBroadcast);
    }
}
