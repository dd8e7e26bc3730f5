/*
 * Records follows and chat messages in the database and reads them back. Every method opens its
 * own connection and disposes it on return, so no state passes between calls except through the
 * tables. A follow is one-way: Follow(1, 2) makes Follows(1, 2) true but adds nothing for
 * Follows(2, 1).
 */
namespace Kiva.Servers.AppServer.Storage;

/// <summary>Who follows whom, and the chat messages of the square's interactions.</summary>
public sealed class SocialStore(AppDatabase db, TimeProvider clock)
{
    public sealed record Message(long FromUid, long ToUid, bool Active, string Content, long CreatedMs);

    public void Follow(long fromUid, long toUid)
    {
        using var c = db.Open();
        // OR IGNORE skips a row that would break a uniqueness constraint, so the earlier row keeps
        // its created_ms.
        AppDatabase.Execute(c,
            "INSERT OR IGNORE INTO follow (from_uid, to_uid, created_ms) VALUES ($from, $to, $now)",
            ("$from", fromUid), ("$to", toUid), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    public bool Follows(long fromUid, long toUid)
    {
        using var c = db.Open();
        return AppDatabase.Scalar(c, "SELECT 1 FROM follow WHERE from_uid = $from AND to_uid = $to",
            ("$from", fromUid), ("$to", toUid)) is not null;
    }

    /// <summary>The users that <paramref name="fromUid"/> follows.</summary>
    public HashSet<long> Followed(long fromUid)
    {
        using var c = db.Open();
        return AppDatabase.Query(c, "SELECT to_uid FROM follow WHERE from_uid = $from", r => r.GetInt64(0),
            ("$from", fromUid)).ToHashSet();
    }

    public void Send(long fromUid, long toUid, bool active, string content)
    {
        using var c = db.Open();
        AppDatabase.Execute(c,
            "INSERT INTO chat_message (from_uid, to_uid, active, content, created_ms) VALUES ($from, $to, $active, $content, $now)",
            ("$from", fromUid), ("$to", toUid), ("$active", active ? 1 : 0), ("$content", content),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    /// <summary>Every message sent to or by the user, oldest first.</summary>
    public List<Message> Inbox(long uid)
    {
        using var c = db.Open();
        // The reader takes columns by position, so the SELECT list and the Message arguments must
        // change together. Sorting by id keeps a clock set back from reordering messages, and one
        // sent to oneself matches both sides of the OR yet comes back once.
        return AppDatabase.Query(c, """
            SELECT from_uid, to_uid, active, content, created_ms FROM chat_message
            WHERE from_uid = $uid OR to_uid = $uid ORDER BY id
            """,
            r => new Message(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2) != 0, r.GetString(3), r.GetInt64(4)),
            ("$uid", uid));
    }
}
