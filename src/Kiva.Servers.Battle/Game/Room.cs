using Kiva.Servers.Battle.AppLink;

namespace Kiva.Servers.Battle.Game;

/// <summary>
/// Two players who were matched: their battles one after the other, play-again requests for the next one, who has
/// left and who is offline. The robot is a member that never asks, leaves or goes offline.
/// </summary>
internal sealed class Room(long id, IReadOnlyList<FighterProfile> members, DateTimeOffset createdAt)
{
    public long Id { get; } = id;
    public IReadOnlyList<long> Members { get; } = members.Select(m => m.Uid).ToArray();
    public DateTimeOffset CreatedAt { get; } = createdAt;

    /// <summary>Each member as the next battle shows them: a member who comes back brings a fresh profile.</summary>
    public Dictionary<long, FighterProfile> Profiles { get; } = members.ToDictionary(m => m.Uid);

    public Battle? Current { get; set; }

    /// <summary>The battle unless it is over.</summary>
    public Battle? Live => Current is { IsOver: false } b ? b : null;

    /// <summary>Members who asked to play again after the current battle.</summary>
    public List<long> PlayAgain { get; } = [];

    public HashSet<long> Left { get; } = [];

    /// <summary>Members without a connection just now.</summary>
    public HashSet<long> Offline { get; } = [];

    /// <summary>The next battle is being made (fees) or announced (after the short wait).</summary>
    public bool NextPending { get; set; }

    /// <summary>When a made play-again battle is announced to the members.</summary>
    public DateTimeOffset? AnnounceAt { get; set; }

    /// <summary>A member that has not left.</summary>
    public bool Holds(long uid) => Members.Contains(uid) && !Left.Contains(uid);
}
