/*
 * Wires the battle home's buttons to what they do: open another scene, open a web page, leave, or
 * start and cancel matching. AttachButtons connects them; scene buttons share Navigate, and page
 * links go through CPManager. MatchAction and CancelAction talk to the server over the web socket
 * and share startMatchTime and the static Fight.startReMatch flag, which tells a rematch from an
 * ordinary press.
 */
using System.Globalization;
using _Scripts.Logic;
using Common.Util;
using Kiva.Engine.UI;
using KeshULib;
using Message;
using Message.Requests;
using Network;

namespace Battle.Lobby;

public sealed partial class HomeController
{
    public const string RankScene = "FightRank";
    public const string RecordScene = "FightRecord";
    public const string UserPageScene = "FightUserPage";

    /// <summary>
    /// Its "type" value tells the buttons apart: 0 rank, 1 record, 2 own page, 3 introduction, 4
    /// platform. A new button needs a number of its own, or its presses are counted with another's.
    /// </summary>
    private const string NavigationElement = "ElementId-EH5HGC26";
    /// <summary>
    /// Shared by both matching buttons: type 1 is a press to match, type 0 a cancel.
    /// </summary>
    private const string MatchElement = "ElementId-5D72E67E";

    /// <summary>
    /// Meant to run once for a set of buttons, since it adds listeners and removes none.
    /// </summary>
    private void AttachButtons()
    {
        Attach(matchGameObject?.GetComponent<Button>(), MatchAction);
        Attach(matchingGameObject?.GetComponent<Button>(), CancelAction);
        Attach(exitBtn, () =>
        {
            Debugger.Log("Button clicked!");
            hasExitClick = true;
            PlayClick();
            CPManager.Instance.PageClose(null);
        });
        Attach(rankBtn, () => Navigate("0", "排行榜点击", RankScene));
        Attach(recordBtn, () => Navigate("1", "历史战绩点击", RecordScene));
        Attach(selfBtn, () => Navigate("2", "个人主页点击", UserPageScene));
        Attach(introductionBtn, () =>
        {
            Track(NavigationElement, ("type", "3"));
            CPManager.Instance.OpenPersonalHomePage(BattleWebPages.IntroductionLink, null);
        });
        Attach(addPlatformBtn, () =>
        {
            Track(NavigationElement, ("type", "4"));
            CPManager.Instance.OpenPersonalHomePage(BattleWebPages.PlatformLink, null);
        });
        Attach(addKeshBtn, () =>
        {
            Track("ElementId-5EAC3AA2", ("type", "0"));
            CPManager.Instance.OpenPersonalHomePage(EnvManager.GetKeshScheme(), null);
        });
    }

    /// <summary>
    /// A button missing from the scene is skipped, so the others still work.
    /// </summary>
    private static void Attach(Button? button, Action action) => button?.OnClick.AddListener(action);

    private void Navigate(string type, string log, string scene)
    {
        PlayClick();
        Track(NavigationElement, ("type", type));
        Debugger.Log(log);
        SceneUtil.LoadScene(scene);
    }

    /// <summary>The match button, or a pending rematch: a rematch skips the balance check and the press tracking.</summary>
    public void MatchAction()
    {
        startMatchTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A balance equal to the fee is enough; only less counts as low.
        var low = balance < MatchFee;
        Debugger.Log("当前时间戳" + startMatchTime + " " + balance + " " + low);
        var rematch = Fight.startReMatch;
        // "dorlEnough" is "1" when the balance covers the fee and "2" when it does not. It is sent
        // before the balance check, so refused presses are tracked too.
        if (!rematch) Track(MatchElement, ("type", "1"), ("dorlEnough", low ? "2" : "1"));
        if (low && !rematch)
        {
            TopmostUIManager.Instance?.CreateToastOrientation(LowBalanceToast);
            return;
        }
        // Used up here, before the request, so the next press is an ordinary one with balance
        // check and tracking.
        Fight.startReMatch = false;
        Debugger.Log("Match Button clicked!");
        Debugger.Log("是否在游戏中" + isGaming);
        // During a game no request goes out and _isMatching stays as it was, though the click
        // still sounds.
        if (!isGaming)
        {
            WebSocketManager.Instance?.sendMessage(nameof(GumloBattleMessageId.UserMatchMsgReq), LobbyRequests.Match());
            Debugger.Log("发送匹配请求 " + nameof(GumloBattleMessageId.UserMatchMsgReq));
            _isMatching = true;
        }
        PlayClick();
    }

    /// <summary>The matching button: leaves matching; the matching button stays until the server confirms.</summary>
    public void CancelAction()
    {
        startMatchTime = 0;
        // Drops a pending rematch too; otherwise the next match press would skip the balance
        // check.
        Fight.startReMatch = false;
        Track(MatchElement, ("type", "0"));
        Debugger.Log("Exit Button clicked!");
        // The dots stop at once, without waiting for the server's answer.
        StopLoadingDots();
        PlayClick();
        WebSocketManager.Instance?.sendMessage(nameof(GumloBattleMessageId.MatchCancleMsgReq), LobbyRequests.CancelMatch());
    }

    private static void PlayClick() => HomeAudioController.instance?.PlayClick();

    /// <summary>
    /// Keys within one call must differ, as ToDictionary throws on a repeated key.
    /// </summary>
    private static void Track(string element, params (string Key, string Value)[] extra) =>
        CPManager.Instance.SendBIData(element, PageId, extra.ToDictionary(e => e.Key, e => e.Value));
}
