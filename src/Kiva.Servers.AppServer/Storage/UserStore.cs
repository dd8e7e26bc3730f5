using Microsoft.Data.Sqlite;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>Users, their interest tags and their dorrel balances.</summary>
public sealed class UserStore(AppDatabase db)
{
    private const string Columns = "uid, nickname, sex, birthday, signature, accid, balance, is_robot, is_freeze";

    private static UserRecord Read(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetString(5),
        r.GetInt64(6), r.GetInt64(7) != 0, r.GetInt64(8) != 0);

    public UserRecord? Get(long uid)
    {
        using var c = db.Open();
        return AppDatabase.Query(c, $"SELECT {Columns} FROM user WHERE uid = $uid", Read, ("$uid", uid))
            .FirstOrDefault();
    }

    /// <summary>Every person (robots left out), in uid order.</summary>
    public List<UserRecord> People()
    {
        using var c = db.Open();
        return AppDatabase.Query(c, $"SELECT {Columns} FROM user WHERE is_robot = 0 ORDER BY uid", Read);
    }

    /// <summary>The robot opponent (the first robot by uid), if the world has one.</summary>
    public UserRecord? Robot()
    {
        using var c = db.Open();
        return AppDatabase.Query(c, $"SELECT {Columns} FROM user WHERE is_robot = 1 ORDER BY uid LIMIT 1", Read).FirstOrDefault();
    }

    public void Insert(SqliteConnection c, UserRecord u) => AppDatabase.Execute(c,
        $"INSERT INTO user ({Columns}) VALUES ($uid, $nick, $sex, $birthday, $sig, $accid, $balance, $robot, $freeze)",
        ("$uid", u.Uid), ("$nick", u.Nickname), ("$sex", u.Sex), ("$birthday", u.Birthday), ("$sig", u.Signature),
        ("$accid", u.Accid), ("$balance", u.Balance), ("$robot", u.IsRobot ? 1 : 0), ("$freeze", u.IsFreeze ? 1 : 0));

    /// <summary>Takes <paramref name="amount"/> from the balance when it holds that much; false otherwise.</summary>
    public bool Charge(long uid, long amount)
    {
        if (amount < 0) return false;
        using var c = db.Open();
        return AppDatabase.Execute(c, "UPDATE user SET balance = balance - $n WHERE uid = $uid AND balance >= $n",
            ("$n", amount), ("$uid", uid)) == 1;
    }

    /// <summary>Adds <paramref name="amount"/> to the balance; false when the sum would not fit a 64-bit balance
    /// (the store would keep it as an inexact real).</summary>
    public bool Credit(SqliteConnection c, long uid, long amount) => amount >= 0 && AppDatabase.Execute(c,
        "UPDATE user SET balance = balance + $n WHERE uid = $uid AND balance <= $max - $n",
        ("$n", amount), ("$uid", uid), ("$max", long.MaxValue)) == 1;

    /// <summary>The server's ids of the user's interest tags, with their names, in id order.</summary>
    public List<(long Id, string Name)> Tags(long uid)
    {
        using var c = db.Open();
        return AppDatabase.Query(c,
            "SELECT t.id, t.name FROM user_tag ut JOIN tag t ON t.id = ut.tag_id WHERE ut.uid = $uid ORDER BY t.id",
            r => (r.GetInt64(0), r.GetString(1)), ("$uid", uid));
    }

    /// <summary>The server id of every tag name asked; names not known yet get a new id.</summary>
    public Dictionary<string, long> TagIds(IEnumerable<string> names)
    {
        using var c = db.Open();
        return AppDatabase.InTransaction(c, () =>
        {
            var map = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                if (map.ContainsKey(name)) continue;
                AppDatabase.Execute(c, "INSERT OR IGNORE INTO tag (name) VALUES ($name)", ("$name", name));
                map[name] = (long)AppDatabase.Scalar(c, "SELECT id FROM tag WHERE name = $name", ("$name", name))!;
            }
            return map;
        });
    }
}
