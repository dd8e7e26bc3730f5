using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Net;

namespace Kiva.Servers.Battle.Game;

/// <summary>One user as the server knows them: the live connection (one at a time), the profile, where they are.</summary>
internal sealed class UserSession(long uid, FighterProfile profile)
{
    public long Uid { get; } = uid;
    public FighterProfile Profile { get; set; } = profile;
    public PlayerConnection? Connection { get; set; }

    /// <summary>Waiting for a match since then; none when not queued.</summary>
    public DateTimeOffset? QueuedSince { get; set; }

    /// <summary>Matched, while the fees are taken.</summary>
    public bool Pairing { get; set; }

    /// <summary>A cancel that came while pairing, confirmed if the match falls through.</summary>
    public bool CancelAsked { get; set; }

    public Room? Room { get; set; }

    /// <summary>The battle of the user's room unless it is over.</summary>
    public Battle? LiveBattle => Room?.Current is { IsOver: false } b ? b : null;
}
