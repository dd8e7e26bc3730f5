using Kiva.Servers.Battle.AppLink;
using Orleans.Concurrency;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// One user, whichever server process they connect to (keyed by uid): the one live connection, the profile, the
/// room they are in. The lobby's frames come in here; once the user is in a room, this grain tells the room the
/// connection and the connection the room, and battle frames go between the two directly. Calls come down from
/// the edge; what rooms and the matchmaker tell a user is one-way, so no two grains ever wait on each other.
/// </summary>
[Alias("kiva.battle.IPlayerGrain")]
public interface IPlayerGrain : IGrainWithIntegerKey
{
    /// <summary>A new connection of the verified user; an older one is closed as replaced.</summary>
    [Alias("attach")]
    Task AttachAsync(ConnectionRef connection, FighterProfile profile);

    /// <summary>A connection ended. Only the user's current one counts: a replaced one changes nothing.</summary>
    [Alias("detach")]
    Task DetachAsync(Guid connection);

    /// <summary>One frame of a connection; gives the frames that answer it, for that connection.</summary>
    [Alias("receive")]
    Task<ServerFrame[]> ReceiveAsync(Guid connection, ClientFrame frame);

    [OneWay, Alias("deliver")]
    Task DeliverAsync(ServerFrame[] frames);

    /// <summary>The user was matched into a room: its first frames come along.</summary>
    [OneWay, Alias("joined")]
    Task JoinedAsync(long roomId, ServerFrame[] frames);

    /// <summary>The room let the user go (the user left, its battle expired, or it closed).</summary>
    [OneWay, Alias("let-go")]
    Task LetGoAsync(long roomId);
}
