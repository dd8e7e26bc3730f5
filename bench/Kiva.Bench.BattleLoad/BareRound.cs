using Kiva.Servers.Battle.Bots;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// The bare baseline beside the module clients: the same number of pairs on the same server, both sides scripted,
/// throwing once a second (about the module player's pace), one battle each.
/// </summary>
internal static class BareRound
{
    private static readonly TimeSpan ThrowEvery = TimeSpan.FromSeconds(1);

    /// <summary>Plays the round and returns the echo round trips in milliseconds, sorted.</summary>
    public static async Task<double[]> RunAsync(string gateway, string secret, int pairs, long firstUid)
    {
        var bots = await Task.WhenAll(Enumerable.Range(0, 2 * pairs).Select(i =>
            BotClient.ConnectAsync(gateway, BenchAppLink.TokenOf(firstUid + i, secret), firstUid + i)));
        var fighters = bots.Select(b => new Fighter(b, ThrowEvery)).ToArray();
        await Fighter.FightInPairsAsync(fighters, 1);
        foreach (var bot in bots) await bot.DisposeAsync();
        return [.. fighters.SelectMany(f => f.EchoMs).Order()];
    }
}
