using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Kiva.Engine;
using Net.Http;

namespace Battle.Lobby;

public sealed partial class HomeController
{
    /// <summary>Failed avatar requests retried in a row before the page gives up: four requests at most.</summary>
    public const int AvatarRetries = 3;

    private void RequestUserInfo() => Mapi.GetFightHomeUserInfo(OnUserInfo);

    private void OnUserInfo(HttpResult? reply)
    {
        if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { ValueKind: JsonValueKind.Object } info) return;
        var nickname = Text(info, "nickname");
        Debugger.Log("请求到的首页数据" + nickname);
        if (Number(info, "uid") is { } uid) PlayerDataManager.Instance.MineUid = uid;
        if (userName is not null) userName.Value = nickname;
        if (gumloBalance is not null) gumloBalance.Value = Text(info, "dorlBalance");
        balance = (int)Math.Clamp(Number(info, "balance") ?? 0, int.MinValue, int.MaxValue);
        RemotePicture.Load(avatarImage, Text(info, "fullAvatarInfo"));
    }

    private void RequestAvatar() => Mapi.GetAvatarInfo(OnAvatar);

    private void OnAvatar(HttpResult? reply)
    {
        if (reply is not { success: true })
        {
            if (avatarRetryCount < AvatarRetries)
            {
                avatarRetryCount++;
                RequestAvatar();
            }
            else
            {
                avatarRetryCount = 0;
            }
            return;
        }
        avatarRetryCount = 0;
        if (AvatarDress.Read(ReplyPayload.Member(reply.result, "content")) is not { } dress) return;
        serverCustomizeObject.ConvertFromJsonData(dress);
        if (UserModel.Alive())
        {
            AvatarDress.Wear(UserModel!, serverCustomizeObject);
            AvatarDress.Dance(UserModel!, AvatarDress.RandomDance());
        }
    }

    /// <summary>A text member, or a number written as text; empty when missing.</summary>
    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? string.Empty,
            JsonValueKind.Number => v.GetRawText(),
            _ => string.Empty,
        } : string.Empty;

    /// <summary>A whole number member, given as a number or as decimal text.</summary>
    private static long? Number(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : null;
    }
}
