using System.Globalization;
using Kiva.Servers.Battle.AppLink;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// An app server in memory for as many users as the run needs: tokens are "bench-{uid}-{secret}" with a secret
/// of this run, every fighter has two props, fees always pass and results are only counted.
/// </summary>
internal sealed class BenchAppLink(string secret) : IAppServerLink
{
    public const long RobotUid = 1_000_000_000;
    private static readonly FighterProp[] Props =
    [
        new(1, "番茄", "", "3", 0, 0, 0),
        new(2, "拖鞋", "", "1", 0, 0, 0),
    ];

    private long _results;

    public long Results => Interlocked.Read(ref _results);

    public static string TokenOf(long uid, string secret) => $"bench-{uid.ToString(CultureInfo.InvariantCulture)}-{secret}";

    public Task<long?> VerifyTokenAsync(string token, CancellationToken cancel = default)
    {
        var parts = token.Split('-');
        long? uid = parts.Length == 3 && parts[0] == "bench" && parts[2] == secret && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var u)
            ? u
            : null;
        return Task.FromResult(uid);
    }

    public Task<FighterProfile?> FighterAsync(long uid, CancellationToken cancel = default) =>
        Task.FromResult<FighterProfile?>(Profile(uid, isRobot: false));

    public Task<FighterProfile> RobotAsync(CancellationToken cancel = default) => Task.FromResult(Profile(RobotUid, isRobot: true));

    private static FighterProfile Profile(long uid, bool isRobot) =>
        new(uid, $"bot {uid}", "", """{"FaceSlot":"10004"}""", 1000, isRobot, Props);

    public Task<bool> ChargeAsync(long uid, long amount, CancellationToken cancel = default) => Task.FromResult(true);

    public Task CreditAsync(long uid, long amount, CancellationToken cancel = default) => Task.CompletedTask;

    public Task RecordAsync(BattleResult result, CancellationToken cancel = default)
    {
        Interlocked.Increment(ref _results);
        return Task.CompletedTask;
    }
}
