/*
 * Answers three calls on the avatar data of the user named by the token. Save picks its validation
 * by the item's key and stores the value only once that has passed; a refused value throws
 * ApiError before anything is written. GetInfo hands back the saved avatar description, and
 * DressList the outfits the user owns. The class keeps no state of its own: the handlers read and
 * write through the call's services.
 */
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>The saved avatar and the owned outfits: 20001, 20002, 20005. An avatar is saved only when the user may wear every piece of it.</summary>
public static class AvatarApi
{
    public static IEnumerable<ApiRoute> Routes =>
    [
        new(20001, "/kesh-plat/info/a3d/saveAvatarLogin", Save, SaveBodyBytes),
        new(20002, "/kesh-plat/info/a3d/getInfo", GetInfo),
        new(20005, "/kesh-plat/info/a3d/dressList", DressList),
    ];

    private const int MaxStatusLength = 200;
    private const int MaxModelLength = 4 * 1024 * 1024;

    /// <summary>A model of the longest length, sent as JSON text inside JSON, with room for its escapes.</summary>
    public const long SaveBodyBytes = 8 * 1024 * 1024;

    /// <summary>Saves one item of the token's user; the body's own uid is never read.</summary>
    private static ApiReply Save(ApiCall call)
    {
        var b = call.Body;
        var key = b.RequiredText("key", 32);
        var saved = call.Services.Saved;
        switch (key)
        {
            case SavedItemStore.Info:
                var content = b.Object("content") ?? throw ApiError.BadRequest("content");
                // Normalising comes first: the wearable check and the store both get this same
                // result, so the avatar saved is the one that was checked.
                var description = AvatarDescription.Normalise(content);
                WearableCheck.Check(call.Services, call.Uid, description);
                saved.Save(call.Uid, key, null, description);
                break;
            case SavedItemStore.Url:
                var url = b.RequiredText("strContent");
                // Relative addresses and other schemes such as ftp are refused; Uri lower-cases
                // the scheme, so HTTPS passes too.
                if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
                    throw ApiError.BadRequest("strContent");
                saved.Save(call.Uid, key, url, null);
                break;
            case SavedItemStore.AppText:
                // A null text is saved as an empty one instead of being refused.
                saved.Save(call.Uid, key, b.Text("strContent", MaxStatusLength) ?? "", null);
                break;
            case SavedItemStore.AppAction:
                var action = b.RequiredText("strContent", 9);
                // All is true for an empty text, hence the separate length test; "12" passes, "-1"
                // and "1.5" do not.
                if (action.Length == 0 || !action.All(char.IsAsciiDigit)) throw ApiError.BadRequest("strContent");
                saved.Save(call.Uid, key, action, null);
                break;
            case SavedItemStore.Gltf:
                var model = b.Object("content") ?? throw ApiError.BadRequest("content");
                var text = model.GetRawText();
                // Counts the characters of the JSON as sent, spaces and escapes included:
                // 4,194,304 pass, one more is refused.
                if (text.Length > MaxModelLength) throw ApiError.BadRequest("content");
                saved.Save(call.Uid, key, null, text);
                break;
            default:
                throw ApiError.BadRequest("key");
        }
        return ApiReply.Ok();
    }

    /// <summary>The saved description under "content" as an object of texts; no "content" when nothing is saved.</summary>
    private static ApiReply GetInfo(ApiCall call)
    {
        var key = call.Body.Text("key", 32) ?? SavedItemStore.Info;
        if (key != SavedItemStore.Info) throw ApiError.BadRequest("key");
        var result = new JsonObject();
        if (call.Services.Saved.Avatar(call.Uid) is { } json) result["content"] = JsonNode.Parse(json);
        return ApiReply.Ok(result);
    }

    private static ApiReply DressList(ApiCall call)
    {
        var owned = call.Services.Owned.List(call.Uid);
        var all = new JsonArray();
        foreach (var o in owned)
            all.Add(new JsonObject
            {
                ["id"] = o.Id,
                ["publishTime"] = o.PublishTime,
                ["deadTime"] = o.DeadTime,
                ["activeType"] = o.ActiveType,
            });
        // Both lists come from the one read above, so they hold the same ids in the same order;
        // owning nothing gives two empty arrays.
        return ApiReply.Ok(new JsonObject
        {
            ["allList"] = all,
            ["list"] = new JsonArray(owned.Select(o => (JsonNode?)JsonValue.Create(o.Id)).ToArray()),
        });
    }

}
