namespace NativeBridge.Logics;

/// <summary>
/// Data of a tracking event: the standard keys travel as they are, every other key is folded into "args" as
/// key=value items joined by ",".
/// </summary>
public sealed class GameEventBridgeData
{
    private static readonly string[] StandardKeys =
        "app_id,app_name,network_type,event_id,page,arg1,arg2,arg3,local_time,local_timestamp,utdid".Split(',');

    public int uploadMode;

    public Dictionary<string, string> data = new();

    public GameEventBridgeData(IEnumerable<KeyValuePair<string, string?>> entries)
    {
        var args = new List<string>();
        foreach (var (key, value) in entries)
        {
            if (Array.IndexOf(StandardKeys, key) >= 0) data[key] = value ?? string.Empty;
            else args.Add(key + "=" + value);
        }
        if (args.Count > 0) data["args"] = string.Join(",", args);
    }
}
