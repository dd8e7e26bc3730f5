using Kiva.Servers.Battle.AppLink;
using Orleans.Concurrency;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// The match queue of the whole service (key 0): pairs people in order of arrival, gives the robot to whoever
/// waited long enough, takes the fees and opens a room for each match. It also hands out the ids of rooms and
/// battles. It calls rooms and players only one-way.
/// </summary>
[Alias("kiva.battle.IMatchmakerGrain")]
public interface IMatchmakerGrain : IGrainWithIntegerKey
{
    [Alias("match")]
    Task MatchAsync(FighterProfile person);

    /// <summary>True when the cancel is confirmed now; false when it waits for the fees being taken.</summary>
    [Alias("cancel")]
    Task<bool> CancelAsync(long uid);

    /// <summary>The user went offline: out of the queue, and not back in it if the match being paid falls through.</summary>
    [Alias("dequeue")]
    Task DequeueAsync(long uid);

    [Alias("next-id")]
    Task<long> NextIdAsync();

    /// <summary>The fees of a match were taken, or not.</summary>
    [Alias("fees-taken")]
    Task FeesTakenAsync(long[] people, Fees fees);

    /// <summary>What time does: the robot for who waited, pairing again after a rest.</summary>
    [OneWay, Alias("tick")]
    Task TickAsync();

    /// <summary>Answers once everything queued before it here has run, a tick that is due too.</summary>
    [Alias("settle")]
    Task SettleAsync();
}
