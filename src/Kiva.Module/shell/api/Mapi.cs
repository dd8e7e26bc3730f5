/*
 * Wraps each app-server operation in a typed method that builds the request body, picks the HttpId
 * and goes through Post to the host. Replies take one of three ways back: handed over raw, split
 * by OkOrToast into success and failure actions, or read into typed lists before the callback
 * runs. Saves share one endpoint and differ by the key inside the body, which Save fills in. The
 * only state here is the replaceable ShowToast action, used by OkOrToast and GetInitOutfit;
 * failures of the other calls reach the user only if the caller shows them.
 */
using _Scripts.Logic;
using AvatarModule.Scripts.Model;
using NativeBridge;

namespace Net.Http;

/// <summary>The app-server calls, one operation each. Every call goes to the host as "network_mapi" and its
/// <see cref="HttpResult"/> comes back on the main thread; none of them shows the loading spinner.</summary>
public static partial class Mapi
{
    /// <summary>Shows a server's message to the user; the overlays install their toast here when they start,
    /// and until then the message is logged.</summary>
    public static Action<string> ShowToast { get; set; } = msg => Debugger.LogWarning("toast: {0}", msg);

    /// <summary>The relay's one entry point: the id's path, the body and the callback go to the host unchanged.</summary>
    public static void Post(int httpId, object? postParam, Action<HttpResult> httpCallback, bool isShowLoading) =>
        CPManager.Instance.MapiPostGame(HttpId.GetHttpApi(httpId), postParam, httpCallback, isShowLoading);

    /// <summary>
    /// The names become dictionary keys, so a name given twice throws; a null value is kept as an
    /// entry.
    /// </summary>
    private static Dictionary<string, object?> Body(params (string Key, object? Value)[] members) =>
        members.ToDictionary(m => m.Key, m => m.Value);

    /// <summary>
    /// Shared by the rank, record and achievement rank queries. Page number and size go out
    /// unchecked.
    /// </summary>
    private static Dictionary<string, object?> Page(string uid, int pageNo, int pageSize) =>
        Body(("uid", uid), ("pageNo", pageNo), ("pageSize", pageSize));

    /// <summary>
    /// The device's did is read at each call, so it must be set in MUserInfo before a save or read
    /// is made. Whichever of strContent and content is not given stays null.
    /// </summary>
    private static SaveAvatar Save(string key, string? strContent = null, object? content = null) =>
        new() { did = MUserInfo.Instance.did, key = key, strContent = strContent, content = content };

    /// <summary>Success runs <paramref name="ok"/>; a failure shows the server's message, then runs <paramref name="failed"/>.</summary>
    private static Action<HttpResult> OkOrToast(Action? ok, Action<HttpResult>? failed) => reply =>
    {
        // Exactly one of the two branches runs per reply, and either action may be null. The toast
        // does not depend on failed being given.
        if (reply.success)
        {
            ok?.Invoke();
            return;
        }
        // A reply without a message still calls ShowToast, with empty text.
        ShowToast(reply.msg ?? string.Empty);
        failed?.Invoke(reply);
    };

    public static void GetRegisterTags(List<string> tagsNameList, Action<HttpResult> cb) =>
        Post(HttpId.RegisterTags, Body(("tagNameList", tagsNameList)), cb, false);

    /// <summary>
    /// The lambda gives the relay a real delegate even when the caller passes no callback.
    /// </summary>
    public static void GetConfig(List<string> list, Action<HttpResult>? callback) =>
        Post(HttpId.GetAvatarConfigId, Body(("tables", list)), reply => callback?.Invoke(reply), false);

    /// <summary>The starting suit; the callback sees the reply first, then a failure's message is shown.</summary>
    public static void GetInitOutfit(Dictionary<string, object> dict, Action<HttpResult>? callback) =>
        Post(HttpId.TagsAvatar, dict, reply =>
        {
            // Without a callback the failure toast is skipped as well, unlike in OkOrToast.
            if (callback is null) return;
            callback(reply);
            // Comes after the callback, so a callback that throws also prevents the toast.
            if (!reply.success) ShowToast(reply.msg ?? string.Empty);
        }, false);

    public static void GetMatchUserId(int gender, List<int> tags, Action<HttpResult> cb) =>
        Post(HttpId.Match, new MorviMatchData { gender = gender, tags = tags }, cb, false);

    /// <summary>Saves the avatar picture's address. The reply goes to <paramref name="cb"/> when one is given,
    /// so that a wardrobe save can count a failed address save as a failed save.</summary>
    public static void PostImgUrl(string ImgUrl, Action<HttpResult>? cb = null) =>
        Post(HttpId.SaveAvatarLogin, Save("url", strContent: ImgUrl), reply => cb?.Invoke(reply), false);

    /// <summary>
    /// Stores the whole avatar object under the key "info", the same key GetAvatarInfo sends when
    /// reading.
    /// </summary>
    public static void PostSaveDataUid(CustomizeObject customizeObject, Action<HttpResult>? cb) =>
        Post(HttpId.SaveAvatarLogin, Save("info", content: customizeObject), reply => cb?.Invoke(reply), false);

    /// <summary>
    /// The text goes to strContent and the map to content, in the reverse of this method's
    /// parameter order; both may be given at once.
    /// </summary>
    public static void SavaAvatarData(string dataKey, Dictionary<string, string>? avatarInfo, string? strCon,
        Action? successCb, Action<HttpResult>? failedCb) =>
        Post(HttpId.SaveAvatarLogin, Save(dataKey, strCon, avatarInfo), OkOrToast(successCb, failedCb), false);

    /// <summary>
    /// The body is serialized here, so Post receives a finished JSON text, while the other saves
    /// hand over the object itself.
    /// </summary>
    public static void UploadGltf(string gltf, string bin, Action<HttpResult> cb) =>
        Post(HttpId.SaveAvatarLogin, BridgeJson.Serialize(Save("gltf", content: Body(("gltf", gltf), ("bin", bin)))), cb, false);

    /// <summary>
    /// Same key and endpoint as UploadGltf; only the member names inside content tell the two forms
    /// apart.
    /// </summary>
    public static void UploadGltfStream(string stream, Action<HttpResult> cb) =>
        Post(HttpId.SaveAvatarLogin, BridgeJson.Serialize(Save("gltf", content: Body(("stream", stream)))), cb, false);

    /// <summary>
    /// Sends the save record with just did and key filled in, as the selector of what to read.
    /// </summary>
    public static void GetAvatarInfo(Action<HttpResult> cb) => Post(HttpId.GetInfo, Save("info"), cb, false);

    public static void GetAvatarAvailableOutfit(Action<HttpResult> cb) => Post(HttpId.DressList, null, cb, false);

    public static void GetSquareAvatarData(List<SquareRequstDataParas> extendKeys, Action<List<SquareAvatarData>>? successCb,
        Action<string>? failedCb) =>
        Post(HttpId.GetAquareAvatars, Body(("tags", extendKeys)), reply =>
        {
            // Null stands for both a failed reply and an unreadable list. A successful reply
            // without "data" gives an empty list and so still counts as success.
            var entries = reply.success ? SquareEntries.Read(reply) : null;
            // When a successful reply could not be read, failedCb gets that reply's own message,
            // or empty text if it has none.
            if (entries is not null) successCb?.Invoke(entries);
            else failedCb?.Invoke(reply.msg ?? string.Empty);
        }, false);

    public static void GetUserInfoByUids(List<string> uidList, Action<List<UserBaseInfo>>? successCb, Action<string>? failedCb) =>
        Post(HttpId.GetUserInfoByUids, Body(("uids", uidList)), reply =>
        {
            // Stricter than the square list: a successful reply with no payload reads as null here
            // and ends in failedCb.
            var infos = reply.success ? ReplyPayload.As<List<UserBaseInfo>>(reply.result) : null;
            if (infos is not null) successCb?.Invoke(infos);
            else failedCb?.Invoke(reply.msg ?? string.Empty);
        }, false);

    public static void SendImMessage(ImMessageParas im, Action? successCb, Action<HttpResult>? failedCb) =>
        Post(HttpId.SeneImMessage, im, OkOrToast(successCb, failedCb), false);

    public static void GetFightHomeUserInfo(Action<HttpResult> cb) => Post(HttpId.GetFightHomeInfo, null, cb, false);

    public static void GetGumloCombatProps(Action<object?>? successCb, Action<string>? failedCb) =>
        Post(HttpId.GetGumloCombatProps, null, reply =>
        {
            // The payload is passed on unread, so successCb must cope with null and with any JSON
            // shape.
            if (reply.success) successCb?.Invoke(reply.result);
            else failedCb?.Invoke(reply.msg ?? string.Empty);
        }, false);

    public static void GetFightBattleResult(Action<HttpResult> cb, long battleId) =>
        Post(HttpId.GetFightBattleResult, new BattleResActionData { battleId = battleId }, cb, false);

    public static void FollowUser(Action<HttpResult> cb, string toId) => Post(HttpId.FollowUser, Body(("toId", toId)), cb, false);

    public static void UserhasBeFollow(Action<HttpResult> cb, List<string> toIdList) =>
        Post(HttpId.UserhasBeFollow, Body(("toIdList", toIdList)), cb, false);

    public static void getFightUserPage(Action<HttpResult> cb) => Post(HttpId.getFightUserPage, null, cb, false);

    /// <summary>
    /// uid names the user sent along with the page; the callback comes first in this and the other
    /// fight queries.
    /// </summary>
    public static void GetFightBattleRank(Action<HttpResult> cb, string uid, int pageNo, int pageSize) =>
        Post(HttpId.GetFightBattleRank, Page(uid, pageNo, pageSize), cb, false);

    public static void GetFightBattleRecord(Action<HttpResult> cb, string uid, int pageNo, int pageSize) =>
        Post(HttpId.GetFightBattleRecord, Page(uid, pageNo, pageSize), cb, false);

    public static void GetFightWsDomain(Action<HttpResult> cb) => Post(HttpId.GetFightWsDomain, null, cb, false);

    public static void GetFightBattleAchievementRank(Action<HttpResult> cb, string uid, int pageNo, int pageSize) =>
        Post(HttpId.GetFightBattleAchievementRank, Page(uid, pageNo, pageSize), cb, false);

    public static void GetFightBattleRankDesc(Action<HttpResult> cb) => Post(HttpId.GetFightBattleRankDesc, null, cb, false);
}
