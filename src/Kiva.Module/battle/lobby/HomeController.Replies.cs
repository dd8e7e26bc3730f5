/*
 * Fills the lobby from two requests that Start sends: the user info reply sets the texts, balance,
 * uid and picture, and the saved avatar dresses the model. Returning from the background repeats
 * only the first.
 */
using System.Text.Json;
using _Scripts.Logic;
using Kiva.Engine;
using Net.Http;

namespace Battle.Lobby;

public sealed partial class HomeController
{
    private void RequestUserInfo() => Mapi.GetFightHomeUserInfo(OnUserInfo);

    private void OnUserInfo(HttpResult? reply)
    {
        if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { ValueKind: JsonValueKind.Object } info) return;
        var nickname = ReplyValues.Text(info, "nickname");
        Debugger.Log("请求到的首页数据" + nickname);
        // Without a readable uid the stored one stays; JumpWhenDue waits while it is -1.
        if (ReplyValues.Number(info, "uid") is { } uid) PlayerDataManager.Instance.MineUid = uid;
        if (userName is not null) userName.Value = nickname;
        if (gumloBalance is not null) gumloBalance.Value = ReplyValues.Text(info, "dorlBalance");
        balance = ReplyValues.Int(info, "balance") ?? 0;
        RemotePicture.Load(avatarImage, ReplyValues.Text(info, "fullAvatarInfo"));
    }

    private void RequestAvatar() => _savedAvatar.Request(description =>
    {
        // The reply can arrive after the page or its model is gone.
        if (!IsAlive || !UserModel.Alive()) return;
        AvatarDress.Wear(UserModel!, description);
        AvatarDress.Dance(UserModel!, AvatarDress.RandomDance());
    });
}
