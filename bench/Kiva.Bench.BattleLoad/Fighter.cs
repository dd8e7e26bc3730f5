using System.Diagnostics;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Requests;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// One scripted player: matches, enters the battle, then throws at the opponent (one throw every
/// <paramref name="throwEvery"/>, or each right after the last one's echo when it is zero), timing each throw
/// until its echo comes back and reporting it as a head hit, until the battle ends.
/// </summary>
internal sealed class Fighter(BotClient bot, TimeSpan throwEvery)
{
    public List<double> EchoMs { get; } = [];

    /// <summary>The opponent of every battle fought.</summary>
    public List<long> Opponents { get; } = [];

    public long Uid => bot.Uid;

    public async Task FightOneBattleAsync()
    {
        await bot.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        bot.Hold(await bot.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast, Wait));
        await bot.SendAsync(GumloBattleMessageId.BattleDataQueryRequest, BattleRequests.DataQuery(bot.Uid));
        var snapshot = await bot.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataQueryResponse, Wait);
        var opponent = snapshot.Player1.Uid == bot.Uid ? snapshot.Player2.Uid : snapshot.Player1.Uid;
        Opponents.Add(opponent);
        await bot.SendAsync(GumloBattleMessageId.PlayerReadyRequest, BattleRequests.DataQuery(bot.Uid));
        await bot.WaitForFrameAsync(GumloBattleMessageId.BattleStartBroadcast, Wait);

        var due = Stopwatch.GetTimestamp();
        for (long seq = 0; ; seq++)
        {
            if (Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due) is { Ticks: > 0 } early) await Task.Delay(early);
            due += (long)(throwEvery.TotalSeconds * Stopwatch.Frequency);
            var sent = Stopwatch.GetTimestamp();
            await bot.SendAsync(GumloBattleMessageId.PlayerAttackRequest, BattleRequests.Attack(bot.Uid, seq, 1, 2.5f, new(0.6f, 0.8f)));
            while (true)
            {
                var frame = await bot.NextAsync(Wait);
                if (frame.Id == GumloBattleMessageId.BattleEndBroadcast)
                {
                    await bot.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(bot.Uid, bot.RoomId));
                    bot.BattleId = -1;
                    return;
                }
                if (frame.Message is PlayerOperationBroadcast echo && echo.Operations[0].Uid == bot.Uid)
                {
                    EchoMs.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                    await bot.SendAsync(GumloBattleMessageId.PlayerHitReportRequest,
                        BattleRequests.HitReport(bot.Uid, seq, HitZone.Head, echo.Operations[0].PropUniqueId, opponent));
                    break;
                }
            }
        }
    }

    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
}
