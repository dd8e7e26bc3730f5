using Kiva.Servers.Battle.AppLink;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// The match queue of the whole service (key 0): pairs people in order of arrival, gives the robot to whoever
/// waited long enough, takes the fees and opens a room for each match. It also hands out the ids of rooms and
/// battles. It calls rooms and players only one-way. Its ticks give the robot to who waited and pair again after
/// a rest.
/// </summary>
[Alias("kiva.battle.IMatchmakerGrain")]
public interface IMatchmakerGrain : ITickedGrain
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
}
