namespace Kiva.Host.Screens;

/// <summary>What a deep link of the host's scheme would open, in the words the host's link page shows.</summary>
public static class DeepLinks
{
    /// <summary>A title and a line saying where the link leads (the link's values decoded).</summary>
    public static (string Title, string Detail) Describe(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return ("打开链接", "模块请求宿主打开以下页面：");
        var query = Query(uri.Query);
        var page = (uri.Host + uri.AbsolutePath).TrimEnd('/');
        return page switch
        {
            "npage/message/p2p" => ("打开私聊", "对方 " + query.GetValueOrDefault("sessionId", "?") + " · 来自 " + query.GetValueOrDefault("fromSource", "?")),
            "npage/user/profile" => ("打开个人主页", "用户 " + query.GetValueOrDefault("uid", "?")),
            _ => ("打开链接", "模块请求宿主打开以下页面："),
        };
    }

    private static Dictionary<string, string> Query(string query)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            map.TryAdd(key, eq < 0 ? string.Empty : Uri.UnescapeDataString(pair[(eq + 1)..]));
        }
        return map;
    }
}
