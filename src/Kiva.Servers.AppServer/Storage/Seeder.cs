/*
 * Writes the starting users, items, belongings, follows, messages and an invented battle history
 * into a database that has not been seeded. SeedIfNew does it all in one transaction: it looks for
 * a marker row in meta, calls Fill, then writes the marker, so a failure midway leaves nothing
 * behind and the next start can try again. One timestamp is taken at the beginning and all seeded
 * times derive from it. The battles come from GenerateBattles, which yields them one at a time
 * while Fill inserts them.
 */
using Kiva.Servers.AppServer.Api;
using Microsoft.Data.Sqlite;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>Fills a new database from the world seed, once; later starts keep what users changed.</summary>
public static class Seeder
{
    private const string SeededKey = "seeded_at_ms";

    /// <summary>
    /// Looks without holding the write lock, so SeedIfNew repeats the test for itself.
    /// </summary>
    public static bool IsSeeded(AppDatabase db)
    {
        using var c = db.Open();
        return AppDatabase.Scalar(c, "SELECT value FROM meta WHERE key = $k", ("$k", SeededKey)) is not null;
    }

    /// <summary>Seeds when the database is new; returns whether it did.</summary>
    public static bool SeedIfNew(AppDatabase db, UserStore users, WorldSeed world, TimeProvider clock)
    {
        using var c = db.Open();
        // InTransaction begins with BEGIN IMMEDIATE, which takes the write lock before the marker
        // is read, so two processes starting together cannot both seed.
        return AppDatabase.InTransaction(c, () =>
        {
            if (AppDatabase.Scalar(c, "SELECT value FROM meta WHERE key = $k", ("$k", SeededKey)) is not null)
                return false;
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            Fill(c, users, world, now);
            AppDatabase.Execute(c, "INSERT INTO meta (key, value) VALUES ($k, $v)", ("$k", SeededKey), ("$v", now.ToString()));
            return true;
        });
    }

    /// <summary>
    /// The order follows the foreign keys: tags and items first, then users, then the rows that
    /// name them. Follows and messages wait until all users exist because they refer to two. The
    /// connection is handed on so that the writes join the open transaction.
    /// </summary>
    private static void Fill(SqliteConnection c, UserStore users, WorldSeed world, long now)
    {
        foreach (var t in world.Tags)
            AppDatabase.Execute(c, "INSERT INTO tag (id, name) VALUES ($id, $name)", ("$id", t.Id), ("$name", t.Name));
        foreach (var g in world.GumloItems)
            AppDatabase.Execute(c,
                "INSERT INTO gumlo (id, name, category, grade, cd, damage, speed) VALUES ($id, $n, $c, $g, $cd, $d, $s)",
                ("$id", g.Id), ("$n", g.Name), ("$c", g.Category), ("$g", g.Grade), ("$cd", g.Cd), ("$d", g.Damage),
                ("$s", g.Speed));
        foreach (var u in world.Users)
        {
            users.Insert(c, new UserRecord(u.Uid, u.Nickname, u.Sex, u.Birthday, u.Signature, $"im_{u.Uid}", u.Balance,
                u.Robot, false));
            foreach (var tag in u.Tags)
                AppDatabase.Execute(c, "INSERT INTO user_tag (uid, tag_id) VALUES ($u, $t)", ("$u", u.Uid), ("$t", tag));
            foreach (var tag in u.MatchTags) MatchTagStore.AddPick(c, u.Uid, tag);
            foreach (var g in u.Gumlo)
                AppDatabase.Execute(c, "INSERT INTO user_gumlo (uid, gumlo_id) VALUES ($u, $g)", ("$u", u.Uid), ("$g", g));
            if (u.Avatar is { } avatar) SaveItem(c, u.Uid, SavedItemStore.Info, null, AvatarDescription.Normalise(avatar), now);
            if (u.Status is { } status) SaveItem(c, u.Uid, SavedItemStore.AppText, status, null, now);
            if (u.Action is { } action) SaveItem(c, u.Uid, SavedItemStore.AppAction, action, null, now);
        }
        foreach (var o in world.Outfits)
        {
            // No expiry gives 0, which means permanent; 1440 minutes gives now + 86,400,000, one
            // day ahead. An expiry of 0 minutes gives now itself, not permanent.
            var dead = o.ExpiresInMinutes is { } m ? now + m * 60_000L : 0;
            AppDatabase.Execute(c, """
                INSERT INTO owned_outfit (uid, outfit_id, publish_time, dead_time, active_type) VALUES ($u, $id, $pub, $dead, $act)
                """, ("$u", o.Uid), ("$id", o.Id), ("$pub", now - 86_400_000L), ("$dead", dead), ("$act", o.ActiveType));
        }
        foreach (var f in world.Follows)
            AppDatabase.Execute(c, "INSERT INTO follow (from_uid, to_uid, created_ms) VALUES ($f, $t, $now)",
                ("$f", f[0]), ("$t", f[1]), ("$now", now));
        foreach (var m in world.Messages)
            AppDatabase.Execute(c, """
                INSERT INTO chat_message (from_uid, to_uid, active, content, created_ms) VALUES ($f, $t, $a, $content, $now)
                """, ("$f", m.From), ("$t", m.To), ("$a", m.Active ? 1 : 0), ("$content", m.Content), ("$now", now));
        // Rewards are not paid here, so balances stay as the seed states them.
        foreach (var b in GenerateBattles(world, now))
            BattleStore.Insert(c, b, payRewards: false);
    }

    private static void SaveItem(SqliteConnection c, long uid, string key, string? str, string? json, long now) =>
        AppDatabase.Execute(c, """
            INSERT INTO saved_item (uid, key, str_content, content_json, updated_ms) VALUES ($u, $k, $s, $j, $now)
            """, ("$u", uid), ("$k", key), ("$s", str), ("$j", json), ("$now", now));

    /// <summary>A believable history: people against each other and against the robot, spread over past days.</summary>
    internal static IEnumerable<BattleRecord> GenerateBattles(WorldSeed world, long now)
    {
        var people = world.Users.Where(u => !u.Robot).Select(u => u.Uid).ToArray();
        var robot = world.Users.FirstOrDefault(u => u.Robot)?.Uid;
        var h = world.BattleHistory;
        // With fewer than two people the search for a different opponent below could not end, so
        // no history is made, not even against the robot.
        if (people.Length < 2) yield break;
        // The fixed seed makes players and scores repeatable; adding, removing or reordering a
        // draw below changes the battles that follow.
        var random = new Random(h.RandomSeed);
        for (var i = 0; i < h.Count; i++)
        {
            var p1 = people[random.Next(people.Length)];
            var vsRobot = robot is not null && random.Next(4) == 0;
            long p2;
            if (vsRobot) p2 = robot!.Value;
            else do p2 = people[random.Next(people.Length)]; while (p2 == p1);
            var s1 = random.Next(4);
            var s2 = random.Next(4);
            var winner = s1 > s2 ? p1 : s2 > s1 ? p2 : 0;
            // Battles end 37 minutes apart, oldest first: with a count of 100, the first ended
            // 3,700 minutes ago and the last 37. Each lasts from one to just under three minutes,
            // so they do not overlap.
            var end = now - (long)(h.Count - i) * 37 * 60_000L;
            var start = end - 60_000L - random.Next(120_000);
            yield return new BattleRecord(h.FirstBattleId + i, p1, p2, s1, s2,
                Reward(winner, p1), Reward(winner, p2), winner,
                vsRobot ? BattleRecord.AgainstRobot : BattleRecord.TwoPlayers, start - 5_000, start, end);
        }

        // A score of 3 to 1 pays 100 and 0; 2 to 2 has winner 0 and pays 50 to each.
        static int Reward(long winner, long player) => winner == 0 ? 50 : winner == player ? 100 : 0;
    }
}
