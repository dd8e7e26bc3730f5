using System.Text.Json;
using AvatarModule.Scripts.Model;
using NativeBridge;

namespace Net.Http;

/// <summary>The square list (30001): each entry of "data" is a map of texts whose "avatarInfo", "action" and
/// "info" hold JSON texts of their own.</summary>
internal static class SquareEntries
{
    /// <summary>The entries in list order; an empty list without "data"; null when the payload has another shape.</summary>
    public static List<Mapi.SquareAvatarData>? Read(HttpResult reply)
    {
        if (ReplyPayload.Member(reply.result, "data") is not { } data) return [];
        if (data.ValueKind != JsonValueKind.Array) return null;
        try
        {
            var list = new List<Mapi.SquareAvatarData>();
            foreach (var element in data.EnumerateArray())
            {
                var map = BridgeJson.Deserialize<Dictionary<string, string?>>(element.GetRawText());
                if (map is null) return null;
                list.Add(Entry(map));
            }
            return list;
        }
        catch (JsonException e)
        {
            Debugger.LogError("square list unreadable: {0}", e.Message);
            return null;
        }
    }

    private static Mapi.SquareAvatarData Entry(Dictionary<string, string?> map)
    {
        var entry = new Mapi.SquareAvatarData();
        if (map.TryGetValue("uid", out var uid)) entry.uid = uid;
        if (map.TryGetValue("personalinfoscheme", out var scheme)) entry.personalinfoscheme = scheme;
        if (map.GetValueOrDefault("avatarInfo") is { } avatar) entry.avatarInfo = BridgeJson.Deserialize<CustomizeObject>(avatar);
        if (map.GetValueOrDefault("action") is { } action) entry.action = BridgeJson.Deserialize<Mapi.SquareAvatarActionData>(action);
        if (map.GetValueOrDefault("info") is { } info) entry.UserBaseInfoData = BridgeJson.Deserialize<Mapi.UserBaseInfo>(info);
        return entry;
    }
}
