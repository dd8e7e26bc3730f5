/*
 * Holds the whole database layout as one SQL script that can be run again without harm to existing
 * rows. AppDatabase runs it on the server's file at each start, and also on an empty in-memory
 * database whose columns serve as the pattern for judging an existing file. A new table therefore
 * appears at the next start, but a column added to an existing table, or given another type or
 * primary key place, makes older files count as damaged: they are moved aside and a fresh database
 * replaces them.
 */
namespace Kiva.Servers.AppServer.Storage;

/// <summary>The tables of the server's database; created when missing, never dropped.</summary>
internal static class Schema
{
    /// <summary>
    /// IF NOT EXISTS leaves a present table as it is, and the shape check does not compare UNIQUE,
    /// REFERENCES or defaults, so a change to those does not reach older files. Foreign keys are
    /// enforced because AppDatabase.Open turns them on, so a user row must exist before rows that
    /// refer to it; user_match_tag.tag_id has no such tie to match_tag. Several stores rely on the
    /// keys: UNIQUE on battle_id lets a repeated result be ignored, and the primary keys of
    /// saved_item, match_tag and config_table are the conflict targets of their upserts. The line
    /// breaks matter, since each "--" comment runs to the end of its line.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS meta (
            key   TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user (
            uid         INTEGER PRIMARY KEY,
            nickname    TEXT NOT NULL,
            sex         INTEGER NOT NULL,      -- 1 female, 2 male, 0 unknown
            birthday    TEXT NOT NULL,         -- yyyy-MM-dd
            signature   TEXT NOT NULL DEFAULT '',
            accid       TEXT NOT NULL,
            balance     INTEGER NOT NULL DEFAULT 0,
            is_robot    INTEGER NOT NULL DEFAULT 0,
            is_freeze   INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS tag (
            id   INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS user_tag (
            uid    INTEGER NOT NULL REFERENCES user(uid),
            tag_id INTEGER NOT NULL REFERENCES tag(id),
            PRIMARY KEY (uid, tag_id));
        CREATE TABLE IF NOT EXISTS match_tag (
            id   INTEGER PRIMARY KEY,
            name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS user_match_tag (
            uid    INTEGER NOT NULL REFERENCES user(uid),
            tag_id INTEGER NOT NULL,
            PRIMARY KEY (uid, tag_id));
        CREATE TABLE IF NOT EXISTS saved_item (
            uid          INTEGER NOT NULL REFERENCES user(uid),
            key          TEXT NOT NULL,
            str_content  TEXT,
            content_json TEXT,
            updated_ms   INTEGER NOT NULL,
            PRIMARY KEY (uid, key));
        CREATE TABLE IF NOT EXISTS owned_outfit (
            uid          INTEGER NOT NULL REFERENCES user(uid),
            outfit_id    INTEGER NOT NULL,
            publish_time INTEGER NOT NULL,
            dead_time    INTEGER NOT NULL,     -- ms since 1970, 0 for permanent
            active_type  INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, outfit_id));
        CREATE TABLE IF NOT EXISTS follow (
            from_uid   INTEGER NOT NULL REFERENCES user(uid),
            to_uid     INTEGER NOT NULL REFERENCES user(uid),
            created_ms INTEGER NOT NULL,
            PRIMARY KEY (from_uid, to_uid));
        CREATE TABLE IF NOT EXISTS chat_message (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            from_uid   INTEGER NOT NULL REFERENCES user(uid),
            to_uid     INTEGER NOT NULL REFERENCES user(uid),
            active     INTEGER NOT NULL,
            content    TEXT NOT NULL,
            created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS gumlo (
            id       INTEGER PRIMARY KEY,
            name     TEXT NOT NULL,
            category TEXT NOT NULL,
            grade    INTEGER NOT NULL,
            cd       INTEGER NOT NULL,
            damage   INTEGER NOT NULL,
            speed    INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_gumlo (
            uid      INTEGER NOT NULL REFERENCES user(uid),
            gumlo_id INTEGER NOT NULL REFERENCES gumlo(id),
            PRIMARY KEY (uid, gumlo_id));
        CREATE TABLE IF NOT EXISTS battle (
            id        INTEGER PRIMARY KEY AUTOINCREMENT,
            battle_id INTEGER NOT NULL UNIQUE,
            player1   INTEGER NOT NULL REFERENCES user(uid),
            player2   INTEGER NOT NULL REFERENCES user(uid),
            score1    INTEGER NOT NULL,
            score2    INTEGER NOT NULL,
            reward1   INTEGER NOT NULL,
            reward2   INTEGER NOT NULL,
            winner    INTEGER NOT NULL,        -- uid, 0 for a draw
            game_mode INTEGER NOT NULL,        -- 1 two people, 2 against the robot
            status    INTEGER NOT NULL,        -- 2 ended
            create_ms INTEGER NOT NULL,
            start_ms  INTEGER NOT NULL,
            end_ms    INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS battle_player1 ON battle(player1);
        CREATE INDEX IF NOT EXISTS battle_player2 ON battle(player2);
        CREATE TABLE IF NOT EXISTS config_table (
            name      TEXT PRIMARY KEY,
            rows_json TEXT NOT NULL);
        """;
}
