namespace Kiva.Servers.Battle.Game;

/// <summary>
/// Two players who were matched: their battles one after the other, play-again requests for the next one, and
/// who has left. The robot is a member that never asks or leaves.
/// </summary>
internal sealed class Room(long id, IReadOnlyList<long> members, DateTimeOffset createdAt)
{
    public long Id { get; } = id;
    public IReadOnlyList<long> Members { get; } = members;
    public DateTimeOffset CreatedAt { get; } = createdAt;

    public Battle? Current { get; set; }

    /// <summary>Members who asked to play again after the current battle.</summary>
    public List<long> PlayAgain { get; } = [];

    public HashSet<long> Left { get; } = [];

    /// <summary>The next battle is being made (fees) or announced (after the short wait).</summary>
    public bool NextPending { get; set; }

    /// <summary>When a made play-again battle is announced to the members.</summary>
    public DateTimeOffset? AnnounceAt { get; set; }
}
