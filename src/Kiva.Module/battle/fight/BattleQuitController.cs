/*
 * Shows, cancels and confirms the quit dialog. Confirming reaches the running battle through
 * BattleController.instance, and the end broadcast later stops the fallback started here.
 */
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Message;
using Message.Requests;
using Network;

namespace Battle.Fight;

/// <summary>The quit button's dialog: confirming gives the battle up (the user loses) and starts the fallback to the battle home.</summary>
[TemplateComponent]
public sealed class BattleQuitController : Behaviour
{
    public GameObject? _quitComfirmModal;

    public void ShowQuitConfirmModal()
    {
        _quitComfirmModal?.SetActive(true);
        BattleAudioController.Play(a => a._buttonAudio);
    }

    public void CancelQuit()
    {
        _quitComfirmModal?.SetActive(false);
        BattleAudioController.Play(a => a._buttonAudio);
    }

    public void ConfirmQuit()
    {
        // Started before the report is sent, so leaving does not depend on the server's answer.
        BattleController.instance?.StartForceQuit();
        _quitComfirmModal?.SetActive(false);
        WebSocketManager.Instance?.sendMessage(nameof(GumloBattleMessageId.BattleEndReportRequest),
            BattleRequests.Quit(BattleController.instance?.leftUid ?? 0));
        BattleAudioController.Play(a => a._buttonAudio);
        _Scripts.Logic.CPManager.Instance.SendBIData("ElementId-5F8C29F5", BattleController.PageId, null);
    }
}
