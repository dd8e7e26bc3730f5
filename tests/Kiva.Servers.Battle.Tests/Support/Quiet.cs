using Kiva.Servers.Battle.Bots;
using Message;
using Message.Requests;

namespace Kiva.Servers.Battle.Tests.Support;

internal static class Quiet
{
    /// <summary>
    /// Proves the server sent nothing more to the bot: frames to one client keep their order, so when the answer
    /// to a heartbeat comes next, nothing was queued before it.
    /// </summary>
    public static async Task AssertNothingBeforeHeartbeatAsync(this BotClient bot)
    {
        await bot.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
        var next = await bot.NextAsync();
        Assert.Equal(GumloBattleMessageId.HeartBeatRes, next.Id);
    }
}
