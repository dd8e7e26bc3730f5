using System.Diagnostics;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Requests;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// One scripted player: asks for a match, then fights battle after battle against the one opponent it met,
/// playing again after each: enters the battle, throws at the opponent (one throw every
/// <paramref name="throwEvery"/>, or each right after the last one's echo when it is zero), timing each throw
/// until its echo comes off the socket and reporting it as a head hit, until the battle ends. After the last it leaves.
/// </summary>
internal sealed class Fighter(BotClient bot, TimeSpan throwEvery)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    public List<double> EchoMs { get; } = [];

    /// <summary>The opponent of every battle fought.</summary>
    public List<long> Opponents { get; } = [];

    public long Uid => bot.Uid;

    /// <summary>
    /// Each two fighters in turn are a pair: the two of each pair ask in turn, one pair after the other, so that
    /// they meet; then they play again, battle after battle.
    /// </summary>
    public static Task FightInPairsAsync(IReadOnlyList<Fighter> fighters, int battles)
    {
        var matching = new SemaphoreSlim(1, 1);
        return Task.WhenAll(fighters.Chunk(2).Select(async pair =>
        {
            await matching.WaitAsync();
            try
            {
                foreach (var f in pair) await f.AskForMatchAsync();
            }
            finally
            {
                matching.Release();
            }
            await Task.WhenAll(pair.Select(f => f.FightAsync(battles)));
        }));
    }

    /// <summary>Asks for a match and returns once the server has queued the request: the answer to a heartbeat
    /// sent behind it came back (the match's frames may have come before it).</summary>
    public async Task AskForMatchAsync()
    {
        bot.Skipped.Clear();
        await bot.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bot.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
        await bot.WaitForFrameAsync(GumloBattleMessageId.HeartBeatRes, Wait);
    }

    /// <summary>The battles of the room the match request made, one after the other.</summary>
    public async Task FightAsync(int battles)
    {
        var created = bot.Skipped.Find(f => f.Id == GumloBattleMessageId.BattleInitCompleteBroadcast)?.Message
            ?? await bot.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast, Wait);
        for (var b = 0; ; b++)
        {
            bot.Hold((BattleInitCompleteBroadCast)created);
            await FightOneBattleAsync();
            if (b == battles - 1) break;
            await bot.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bot.RoomId, bot.Uid));
            created = await bot.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast, Wait);
        }
        await bot.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(bot.Uid, bot.RoomId));
        bot.BattleId = -1;
    }

    private async Task FightOneBattleAsync()
    {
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
                if (frame.Id == GumloBattleMessageId.BattleEndBroadcast) return;
                if (frame.Message is PlayerOperationBroadcast echo && echo.Operations[0].Uid == bot.Uid)
                {
                    EchoMs.Add(Stopwatch.GetElapsedTime(sent, bot.LastArrivedAt).TotalMilliseconds);
                    await bot.SendAsync(GumloBattleMessageId.PlayerHitReportRequest,
                        BattleRequests.HitReport(bot.Uid, seq, HitZone.Head, echo.Operations[0].PropUniqueId, opponent));
                    break;
                }
            }
        }
    }
}
