/*
 * Stores finished battles and answers questions about them, and reads the catalogue of throwable
 * items and who owns which. Public methods open their own connection and close it on return, so
 * the store keeps no state between calls beyond the database handle. Writing goes through Insert,
 * which works on a connection the caller has opened: Record wraps it in a transaction and pays
 * rewards, while Seeder calls it inside its own transaction without payment. Standings are counted
 * from the battle rows on each call, not kept in a table.
 */
using Microsoft.Data.Sqlite;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>Finished battles, the standings computed from them and the items players throw.</summary>
public sealed class BattleStore(AppDatabase db)
{
    /// <summary>
    /// Read takes these columns by position and Insert reuses the list, so a change of order here
    /// must be repeated in both.
    /// </summary>
    private const string Columns =
        "id, battle_id, player1, player2, score1, score2, reward1, reward2, winner, game_mode, create_ms, start_ms, end_ms";

    private static BattleRecord Read(SqliteDataReader r) => new(
        r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7),
        r.GetInt64(8), r.GetInt32(9), r.GetInt64(10), r.GetInt64(11), r.GetInt64(12)) { Id = r.GetInt64(0) };

    public sealed record Gumlo(int Id, string Name, string Category, int Grade, int Cd, int Damage, int Speed);

    /// <summary>Stores a result once (a second report of the same battle id changes nothing) and pays the rewards.</summary>
    public bool Record(BattleRecord b)
    {
        using var c = db.Open();
        return AppDatabase.InTransaction(c, () => Insert(c, b, payRewards: true));
    }

    /// <summary>
    /// Needs a transaction opened by the caller, so that the row and both payments are stored
    /// together or not at all. Returns false when the row was ignored, for instance because its
    /// battle_id is already stored.
    /// </summary>
    internal static bool Insert(SqliteConnection c, BattleRecord b, bool payRewards)
    {
        // The slice [4..] drops the leading "id, ", leaving SQLite to assign the row id. OR IGNORE
        // covers a repeated battle_id but not a foreign key: a player missing from user still
        // raises an exception.
        var added = AppDatabase.Execute(c, $"""
            INSERT OR IGNORE INTO battle ({Columns[4..]}, status)
            VALUES ($bid, $p1, $p2, $s1, $s2, $r1, $r2, $w, $mode, $create, $start, $end, {BattleRecord.Ended})
            """,
            ("$bid", b.BattleId), ("$p1", b.Player1), ("$p2", b.Player2), ("$s1", b.Score1), ("$s2", b.Score2),
            ("$r1", b.Reward1), ("$r2", b.Reward2), ("$w", b.Winner), ("$mode", b.GameMode),
            ("$create", b.CreateMs), ("$start", b.StartMs), ("$end", b.EndMs)) == 1;
        if (added && payRewards)
        {
            AppDatabase.Execute(c, "UPDATE user SET balance = balance + $n WHERE uid = $uid", ("$n", b.Reward1), ("$uid", b.Player1));
            AppDatabase.Execute(c, "UPDATE user SET balance = balance + $n WHERE uid = $uid", ("$n", b.Reward2), ("$uid", b.Player2));
        }
        return added;
    }

    public BattleRecord? Get(long battleId)
    {
        using var c = db.Open();
        return AppDatabase.Query(c, $"SELECT {Columns} FROM battle WHERE battle_id = $bid", Read, ("$bid", battleId))
            .FirstOrDefault();
    }

    /// <summary>One page of the user's battles, newest first, and how many there are in all.</summary>
    public (List<BattleRecord> Page, int Total) History(long uid, int pageNo, int pageSize)
    {
        using var c = db.Open();
        var total = Convert.ToInt32(AppDatabase.Scalar(c,
            "SELECT COUNT(*) FROM battle WHERE player1 = $uid OR player2 = $uid", ("$uid", uid)));
        // Pages count from 1: page 3 of size 20 skips 40 rows. The cast to long keeps the product
        // from overflowing int, and id settles the order of battles that ended in the same
        // millisecond.
        var page = AppDatabase.Query(c, $"""
            SELECT {Columns} FROM battle WHERE player1 = $uid OR player2 = $uid
            ORDER BY end_ms DESC, id DESC LIMIT $size OFFSET $skip
            """, Read, ("$uid", uid), ("$size", pageSize), ("$skip", (long)(pageNo - 1) * pageSize));
        return (page, total);
    }

    /// <summary>The standing of every person who has fought at least once (robots left out).</summary>
    public List<PlayerStanding> Standings(long? sinceMs = null)
    {
        using var c = db.Open();
        // The inner join leaves out people with no battle ending at or after $since. A battle
        // against a robot still counts for the person, and a draw adds to battles but not to wins.
        return AppDatabase.Query(c, """
            SELECT u.uid, COUNT(b.id), COALESCE(SUM(CASE WHEN b.winner = u.uid THEN 1 ELSE 0 END), 0)
            FROM user u JOIN battle b ON (b.player1 = u.uid OR b.player2 = u.uid) AND b.end_ms >= $since
            WHERE u.is_robot = 0
            GROUP BY u.uid
            """, r => new PlayerStanding(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)), ("$since", sinceMs ?? 0));
    }

    public List<Gumlo> Items()
    {
        using var c = db.Open();
        return AppDatabase.Query(c, "SELECT id, name, category, grade, cd, damage, speed FROM gumlo ORDER BY id", ReadGumlo);
    }

    public List<Gumlo> ItemsOf(long uid)
    {
        using var c = db.Open();
        return AppDatabase.Query(c, """
            SELECT g.id, g.name, g.category, g.grade, g.cd, g.damage, g.speed
            FROM user_gumlo ug JOIN gumlo g ON g.id = ug.gumlo_id WHERE ug.uid = $uid ORDER BY g.id
            """, ReadGumlo, ("$uid", uid));
    }

    private static Gumlo ReadGumlo(SqliteDataReader r) => new(
        r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6));
}
