/*
 * Requests the balance, the battle result and the follow relation, and puts the replies on the
 * page. Start and each return from the background call RequestBalance and RequestResult, so the
 * handlers must bear running repeatedly. Every handler drops a failed or unreadable reply, or one
 * that arrives after the page is gone, and leaves what is shown unchanged. A readable result goes
 * through Show, which then asks whether the opponent is already followed.
 */
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;

namespace Battle.Result;

public sealed partial class ResultUIController
{
    private void RequestBalance() => Mapi.GetFightHomeUserInfo(OnBalance);

    private void OnBalance(HttpResult? reply)
    {
        if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { ValueKind: JsonValueKind.Object } info || !IsAlive) return;
        // A reply without a balance counts as 0 yet still marks it as received, so PlayAgain then
        // answers with the low-balance toast.
        balance = ReplyValues.Int(info, "balance") ?? 0;
        Debugger.Log("结算页余额" + balance);
        hasReceiveDorlinfo = true;
    }

    private void RequestResult() => Mapi.GetFightBattleResult(OnResult, Fight.battleId);

    private void OnResult(HttpResult? reply)
    {
        if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { } result || !IsAlive) return;
        if (BattleResultReading.Read(result, LocalUid) is not { } view) return;
        Show(view);
    }

    private void Show(BattleResultView view)
    {
        Shown = view;
        playerLeftData = view.Left;
        playerRightData = view.Right;
        var win = view.Outcome == BattleOutcome.Win;
        SetText(battleResTxt, win ? string.Format(CultureInfo.InvariantCulture, RewardFormat, view.Left.receiveDorl) : string.Empty);
        // A draw shares the loss's score field. The field not in use is emptied, since Show may
        // run again over an earlier result.
        SetText(battleScoreSuc, win ? view.Score : string.Empty);
        SetText(battleScoreFail, win ? string.Empty : view.Score);
        SetText(battleResTitle, view.Outcome switch { BattleOutcome.Win => "胜利", BattleOutcome.Loss => "失败", _ => "平局" });
        var back = view.Outcome switch { BattleOutcome.Win => sucBack, BattleOutcome.Loss => errBack, _ => tieBack };
        // With no sprite assigned for the outcome, the backdrop keeps its present picture.
        if (canvasBack is not null && back is not null) canvasBack.Sprite = back;
        SetText(plerLeftNickname, view.Left.nickname);
        SetText(plerRightNickname, view.Right.nickname);
        SetText(gumloBalance, view.Left.dorlBalance);
        RequestFollowRelation(view.Right.uid);
        var (leftPose, rightPose) = view.Poses;
        Pose(leftUserModel, view.Left.avatarInfo, leftPose);
        Pose(rightUserModel, view.Right.avatarInfo, rightPose);
    }

    private void RequestFollowRelation(string uid) => Mapi.UserhasBeFollow(reply =>
    {
        if (reply is not { success: true } || ReplyPayload.Member(reply.result, uid) is not { } relation || !IsAlive) return;
        // The relation may be a JSON true or the text "True"; the comparison is case-sensitive, so
        // "true" counts as not followed.
        var followed = relation.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => relation.GetString() == "True",
            _ => false,
        };
        // A negative answer changes nothing, so a late one cannot bring back a button that
        // FollowOpponent has hidden.
        if (followed) showFollowBtn = false;
    }, [uid]);

    /// <summary>Dresses the avatar from its description and plays the pose; an avatar without one stays as it is.</summary>
    private static void Pose(GameObject? model, string avatarInfo, string pose)
    {
        if (!model.Alive() || !AvatarDress.WearText(model!, avatarInfo)) return;
        AvatarDress.Dance(model!, pose);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
