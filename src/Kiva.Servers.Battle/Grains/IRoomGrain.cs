using Kiva.Servers.Battle.AppLink;
using Orleans.Concurrency;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// Two matched players and their battles one after the other (keyed by room id). The battle is this grain's state,
/// stepped by its own timer on the server's clock: its ticks send the clock, end battles at the time limit or for
/// an absent player, expire battles never started, announce the next battle, and close a room everyone has left.
/// It never waits on a player: what it tells them is one-way.
/// </summary>
[Alias("kiva.battle.IRoomGrain")]
public interface IRoomGrain : ITickedGrain
{
    [OneWay, Alias("open")]
    Task OpenAsync(RoomOpening opening);

    /// <summary>A battle or room frame of a member.</summary>
    [Alias("receive")]
    Task<RoomAnswer> ReceiveAsync(long uid, ClientFrame frame);

    /// <summary>Whether the user fights in the room's battle, which is not over.</summary>
    [Alias("fighting")]
    Task<bool> IsFightingAsync(long uid);

    /// <summary>A new match leaves the room of the battle before; false (and nothing changes) while it still runs.</summary>
    [Alias("leave-for-match")]
    Task<bool> LeaveForMatchAsync(long uid);

    /// <summary>A member's connection ended; with <paramref name="countsAway"/> a fighter's grace starts.</summary>
    [Alias("away")]
    Task MemberAwayAsync(long uid, bool countsAway);

    /// <summary>A member's connection, new or first known: frames for the member go straight to it.</summary>
    [Alias("back")]
    Task MemberBackAsync(FighterProfile profile, ConnectionRef connection);

    /// <summary>The fees of the next battle were taken, or not.</summary>
    [Alias("next-fees-taken")]
    Task NextFeesTakenAsync(long[] people, Fees fees);
}

/// <summary>A room as the matchmaker opens it: its id, its first battle's and its two members (the robot may be one).</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.RoomOpening")]
public sealed record RoomOpening(long RoomId, long BattleId, FighterProfile[] Members);

/// <summary>What a room answers a member's frame with, and whether the member is still in the room after it.</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.RoomAnswer")]
public sealed record RoomAnswer(ServerFrame[] Frames, bool InRoom);
