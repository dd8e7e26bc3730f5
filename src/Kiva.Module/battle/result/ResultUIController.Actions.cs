/*
 * Connects the result page's buttons to what they do. AttachButtons runs once from Start; after
 * that each tap reports itself through CPManager or loads a scene, sends a request or sets state.
 * The methods rarely touch the view: isNeedAgain, openSharePanle and showFollowBtn are read by
 * Update and OnDestroy, which show, hide and clean up. Both ways into a new battle compare the
 * balance stored by OnBalance with the match fee.
 */
using System.Collections;
using _Scripts.Logic;
using Battle.Lobby;
using Battle.Share;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using KeshULib;
using Message;
using Message.Requests;
using Net.Http;
using Network;

namespace Battle.Result;

public sealed partial class ResultUIController
{
    private const string AgainElement = "ElementId-4H9GDBE2";

    private void AttachButtons()
    {
        againBtn?.OnClick.AddListener(PlayAgain);
        reMatchBtn?.OnClick.AddListener(Rematch);
        closeBtn?.OnClick.AddListener(() =>
        {
            Debugger.Log("关闭页面!");
            SceneUtil.LoadScene(HomeController.SceneName);
        });
        shareBtn?.OnClick.AddListener(Share);
        follow?.OnClick.AddListener(FollowOpponent);
        addKeshBtn?.OnClick.AddListener(() =>
        {
            CPManager.Instance.SendBIData("ElementId-5EAC3AA2", HomeController.PageId, new() { ["type"] = "1" });
            CPManager.Instance.OpenPersonalHomePage(EnvManager.GetKeshScheme(), null);
        });
    }

    /// <summary>Asks the server for another battle in the same room; nothing happens before the balance is known.</summary>
    public void PlayAgain()
    {
        // The balance is 0 until OnBalance has run, so without this check an early tap would claim
        // the user is short of money.
        if (!hasReceiveDorlinfo) return;
        if (balance < HomeController.MatchFee)
        {
            TopmostUIManager.Instance?.CreateToastOrientation(HomeController.LowBalanceToast);
            return;
        }
        // Both new-battle buttons report under one element: "1" when the opponent's play-again
        // notice had arrived, "0" when it had not, and "2" for a rematch.
        Track(AgainElement, _showAgainTips ? "1" : "0");
        Debugger.Log("决战到底!");
        // OnDestroy keeps the room's ids only if this and the opponent's notice are both set.
        isNeedAgain = true;
        WebSocketManager.Instance?.sendMessage(nameof(GumloBattleMessageId.CreatePlayAgainRequest), LobbyRequests.PlayAgain(Fight.roomId, LocalUid));
    }

    /// <summary>Back to the battle home, which matches anew by itself; an unknown balance counts as too low.</summary>
    public void Rematch()
    {
        if (balance < HomeController.MatchFee)
        {
            TopmostUIManager.Instance?.CreateToastOrientation(HomeController.LowBalanceToast);
            return;
        }
        Track(AgainElement, "2");
        Debugger.Log("重新匹配!");
        Fight.startReMatch = true;
        SceneUtil.LoadScene(HomeController.SceneName);
    }

    /// <summary>Hides the four buttons and shows the QR code, shares a picture of the screen, then shows them again.</summary>
    public void Share()
    {
        openSharePanle = true;
        StartRoutine(Sharing());
    }

    private IEnumerator Sharing()
    {
        // Update needs frames to act on openSharePanle before the screen is captured.
        yield return new WaitForSeconds(BattleShare.CaptureDelay);
        Track("ElementId-BF5E8AH4", "1");
        Debugger.Log("分享结果!");
        CPManager.Instance.Share(BattleShare.ConvertToBase64(BattleShare.CaptureScreen()));
        yield return new WaitForSeconds(BattleShare.ShownAfterCapture);
        openSharePanle = false;
    }

    private void FollowOpponent()
    {
        Track("ElementId-663AB9BG", "1");
        // The opponent is unknown until a result has been shown.
        if (playerRightData?.uid is not { Length: > 0 } uid) return;
        Mapi.FollowUser(reply =>
        {
            // The reply can come after the page is gone.
            if (reply is not { success: true } || !IsAlive) return;
            showFollowBtn = false;
            TopmostUIManager.Instance?.CreateToastOrientation(FollowedToast);
        }, uid);
    }

    private static void Track(string element, string type) =>
        CPManager.Instance.SendBIData(element, PageId, new() { ["type"] = type });
}
