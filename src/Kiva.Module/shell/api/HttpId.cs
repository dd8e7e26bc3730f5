/*
 * Gives server calls their numbers and binds each number to a path, so that callers pass only the
 * number. A table of number and path pairs is built once by reflection before the first lookup,
 * and GetHttpApi searches it for both the host relay and the direct client. A new endpoint needs
 * only a public int constant with an HttpUrlKey; a constant without the attribute stays out of the
 * table. A public constant of another type would make building the table fail, because values are
 * cast to int before entries without a path are dropped.
 */
using System.Reflection;

namespace Net.Http;

/// <summary>The app-server endpoints, each with its path. Declaration order matters: two constants share 20005,
/// and the first one declared (the dress list) is the one whose path is used.</summary>
public class HttpId
{
    /// <summary>
    /// The text is kept exactly as written: the direct client appends it to the host without a
    /// separator, so a leading slash, or its absence, shows in the final address.
    /// </summary>
    [HttpUrlKey("kesh-app/center/getCdnToken")] public const int GetCdnToken = 20003;
    [HttpUrlKey("http://127.0.0.1/putb64/-1")] public const int CdnUrl = 20004;
    [HttpUrlKey("/kesh-plat/info/a3d/dressList")] public const int DressList = 20005;
    [HttpUrlKey("/trell/user/v2/query/login/tags")] public const int RegisterTags = 10000;
    [HttpUrlKey("Register")] public const int RegisterId = 10001;
    [HttpUrlKey("Login")] public const int LoginId = 10002;
    [HttpUrlKey("keshkivamain/android/hot_update_dir/version.txt")] public const int GetVersionId = 10003;
    [HttpUrlKey("/kesh-plat/info/a3d/config")] public const int GetAvatarConfigId = 10004;
    [HttpUrlKey("/kesh-plat/info/a3d/tagsAvatar")] public const int TagsAvatar = 10005;
    [HttpUrlKey("/trell/user/morvi/match")] public const int Match = 10006;
    [HttpUrlKey("/kesh-plat/info/a3d/saveAvatarLogin")] public const int SaveAvatarLogin = 20001;
    [HttpUrlKey("/kesh-plat/info/a3d/getInfo")] public const int GetInfo = 20002;
    /// <summary>
    /// Moving this above DressList would change the path GetAvatarAvailableOutfit asks for, since a
    /// lookup sees only the number.
    /// </summary>
    [HttpUrlKey("/kesh-plat/info/a3d/getInfoList")] public const int GetInfoList = 20005;
    [HttpUrlKey("/kesh-plat/info/a3d/square")] public const int GetAquareAvatars = 30001;
    [HttpUrlKey("/trell/user/gameBiz/batchQueryUserBaseInfo")] public const int GetUserInfoByUids = 30002;
    [HttpUrlKey("/trell/im/session/opt/v1/send/system")] public const int SeneImMessage = 30003;
    [HttpUrlKey("/trell/item/v1/userGumlo/queryGumloCombatProps")] public const int GetGumloCombatProps = 40002;
    [HttpUrlKey("/trell/user/v1/gumlo/homepage/query")] public const int GetFightHomeInfo = 40001;
    [HttpUrlKey("/trell/user/v1/gumlo/result/query")] public const int GetFightBattleResult = 40003;
    [HttpUrlKey("/trell/user/relation/v1/follow/followUser")] public const int FollowUser = 40004;
    [HttpUrlKey("/trell/user/relation/v1/follow/queryUserFollowRelation")] public const int UserhasBeFollow = 40005;
    [HttpUrlKey("/trell/user/v1/gumlo/card/query")] public const int getFightUserPage = 40006;
    [HttpUrlKey("/trell/user/v1/gumlo/rank/query")] public const int GetFightBattleRank = 40007;
    [HttpUrlKey("/trell/user/v1/gumlo/history/query")] public const int GetFightBattleRecord = 40008;
    [HttpUrlKey("/trell/gate/domain")] public const int GetFightWsDomain = 40009;
    [HttpUrlKey("/trell/user/v1/gumlo/achievement/rank/query")] public const int GetFightBattleAchievementRank = 40010;
    [HttpUrlKey("/trell/user/v1/gumlo/rank/desc")] public const int GetFightBattleRankDesc = 40011;

    // Metadata order is declaration order; reflection's own order is not promised.
    private static readonly (int Id, string Path)[] Paths = typeof(HttpId)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .OrderBy(f => f.MetadataToken)
        .Select(f => (Id: (int)f.GetRawConstantValue()!, Path: f.GetCustomAttribute<HttpUrlKey>()?.HttpApi))
        .Where(p => p.Path is not null)
        .Select(p => (p.Id, p.Path!))
        .ToArray();

    /// <summary>The path of the first constant declared with that value; the empty text when none has it.</summary>
    public static string GetHttpApi(int httpId)
    {
        // The search stops at the first match: 20005 ends at the third entry and never reaches the
        // later one.
        foreach (var (id, path) in Paths)
            if (id == httpId) return path;
        // The direct client tests for this empty text and answers such a request without sending
        // it; Mapi.Post passes it on to the host.
        return string.Empty;
    }
}
