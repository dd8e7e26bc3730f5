using Microsoft.Data.Sqlite;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>
/// The match page's tags (what people are looking for: "一起看剧", "同城优先"...), a fixed set apart from the
/// interest tags of registration, and which of them each user has picked.
/// </summary>
public sealed class MatchTagStore(AppDatabase db)
{
    /// <summary>Puts the released set of match tags in place: the set follows the release, users' picks stay.</summary>
    public void Install(IEnumerable<WorldSeed.Tag> tags)
    {
        using var c = db.Open();
        AppDatabase.InTransaction(c, () =>
        {
            foreach (var t in tags)
                AppDatabase.Execute(c, """
                    INSERT INTO match_tag (id, name) VALUES ($id, $name)
                    ON CONFLICT (id) DO UPDATE SET name = $name
                    """, ("$id", t.Id), ("$name", t.Name));
            return 0;
        });
    }

    public HashSet<long> KnownIds()
    {
        using var c = db.Open();
        return AppDatabase.Query(c, "SELECT id FROM match_tag", r => r.GetInt64(0)).ToHashSet();
    }

    /// <summary>The match tags every user has picked, by user.</summary>
    public Dictionary<long, HashSet<long>> PicksByUser()
    {
        using var c = db.Open();
        var picks = new Dictionary<long, HashSet<long>>();
        foreach (var (uid, tag) in AppDatabase.Query(c, "SELECT uid, tag_id FROM user_match_tag", r => (r.GetInt64(0), r.GetInt64(1))))
        {
            if (!picks.TryGetValue(uid, out var set)) picks[uid] = set = [];
            set.Add(tag);
        }
        return picks;
    }

    public static void AddPick(SqliteConnection c, long uid, long tag) =>
        AppDatabase.Execute(c, "INSERT OR IGNORE INTO user_match_tag (uid, tag_id) VALUES ($u, $t)", ("$u", uid), ("$t", tag));
}
