namespace Kiva.Servers.AppServer.Storage;

/// <summary>What a user saved under a key: the avatar description ("info"), its picture ("url"), the status
/// text ("app_text"), the standing action ("app_action") and the exported model ("gltf").</summary>
public sealed class SavedItemStore(AppDatabase db, TimeProvider clock)
{
    public const string Info = "info";
    public const string Url = "url";
    public const string AppText = "app_text";
    public const string AppAction = "app_action";
    public const string Gltf = "gltf";

    public static readonly IReadOnlySet<string> Keys = new HashSet<string>(StringComparer.Ordinal)
        { Info, Url, AppText, AppAction, Gltf };

    public sealed record Item(string? StrContent, string? ContentJson);

    public void Save(long uid, string key, string? strContent, string? contentJson)
    {
        using var c = db.Open();
        AppDatabase.Execute(c, """
            INSERT INTO saved_item (uid, key, str_content, content_json, updated_ms) VALUES ($uid, $key, $str, $json, $now)
            ON CONFLICT (uid, key) DO UPDATE SET str_content = $str, content_json = $json, updated_ms = $now
            """,
            ("$uid", uid), ("$key", key), ("$str", strContent), ("$json", contentJson),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    public Item? Get(long uid, string key)
    {
        using var c = db.Open();
        return AppDatabase.Query(c, "SELECT str_content, content_json FROM saved_item WHERE uid = $uid AND key = $key",
            r => new Item(r.IsDBNull(0) ? null : r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)),
            ("$uid", uid), ("$key", key)).FirstOrDefault();
    }

    /// <summary>The saved avatar description as JSON text, or null.</summary>
    public string? Avatar(long uid) => Get(uid, Info)?.ContentJson;

    public string? Text(long uid, string key) => Get(uid, key)?.StrContent;
}
