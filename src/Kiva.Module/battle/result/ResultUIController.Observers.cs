/*
 * Carries battle server messages from the receive thread to the page. Awake registers the three
 * observers under message id names, the same names WebSocketManager publishes frames under, and
 * OnDestroy removes them. Each observer sets a volatile flag, and Update acts on it on a later
 * frame, because scene loading and toasts belong to the per-frame step.
 */
using _Scripts.Logic;
using Battle.Lobby;
using Message;
using Message.Reading;
using Observers;
using Observers.Interfaces;

namespace Battle.Result;

public sealed partial class ResultUIController
{
    private static readonly string PlayAgainAnnounced = nameof(GumloBattleMessageId.CreatePlayAgainNotify);
    private static readonly string BattleCreated = nameof(GumloBattleMessageId.BattleInitCompleteBroadcast);
    private static readonly string BattleCreating = nameof(GumloBattleMessageId.BattleCreatingBroadcast);

    private void RegisterObservers()
    {
        if (Facade.Instance is not { } hub) return;
        hub.RegisterObserver(PlayAgainAnnounced, OnCreatePlayAgainNotify);
        hub.RegisterObserver(BattleCreated, OnBattleInitComplete);
        hub.RegisterObserver(BattleCreating, OnBattleCreating);
    }

    private void RemoveObservers()
    {
        // Names and handlers must pair up exactly as in RegisterObservers, so an observer added
        // there needs its removal here.
        if (Facade.Instance is not { } hub) return;
        hub.RemoveObserver(PlayAgainAnnounced, OnCreatePlayAgainNotify);
        hub.RemoveObserver(BattleCreated, OnBattleInitComplete);
        hub.RemoveObserver(BattleCreating, OnBattleCreating);
    }

    // The observers below run on the link's receive thread: they only store.

    private bool OnCreatePlayAgainNotify(INotification note)
    {
        // A body that does not parse leaves the flag as it was.
        if (NoteBody.Parse(note, CreatePlayAgainNotify.Parser) is not { } notice) return true;
        Debugger.Log("OnCreatePlayAgainNotify, 收到再来一局请求解析数据" + notice);
        // Stays set until OnDestroy, which reads it to decide whether the ids carry on.
        _showAgainTips = true;
        return true;
    }

    private bool OnBattleInitComplete(INotification note)
    {
        if (NoteBody.Parse(note, BattleInitCompleteBroadCast.Parser) is not { } created) return true;
        Debugger.Log("-935 OnBattleInitCompleteBroadcast, 对战初始化完成广播解析数据" + created);
        // The ids go first: the main thread acts once it sees the flag.
        FightDataManager.Instance.Ids = LobbyReaders.RoomIds(created);
        _goToNextGame = true;
        return true;
    }

    private bool OnBattleCreating(INotification note)
    {
        Debugger.Log("-936 OnBattleCreatingBroadcast, 对战创建中，即将开始");
        // Update clears this after one toast, so two broadcasts within one frame show a single
        // toast.
        _showGameStart = true;
        return true;
    }
}
