/*
 * Carries battle notifications from the hub into the lobby's state. Awake registers the handlers
 * through RegisterObservers and OnDestroy takes the same ones off. A handler parses the body where
 * it needs one and leaves the outcome in a flag, in _userMatchRes or in FightDataManager. Update
 * reads these on a later frame to rematch, report the match or jump to the battle.
 */
using _Scripts.Logic;
using Message;
using Message.Reading;
using Observers;
using Observers.Interfaces;

namespace Battle.Lobby;

public sealed partial class HomeController
{
    private static readonly string ReconnectReply = nameof(GumloBattleMessageId.UserReconnectMsgRes);
    private static readonly string MatchReply = nameof(GumloBattleMessageId.UserMatchMsgRes);
    private static readonly string RoomJoined = nameof(GumloBattleMessageId.RoomMemberJoinNotify);
    private static readonly string BattleCreated = nameof(GumloBattleMessageId.BattleInitCompleteBroadcast);
    private static readonly string CancelReply = nameof(GumloBattleMessageId.MatchCancleMsgRes);

    private void RegisterObservers()
    {
        if (Facade.Instance is not { } hub) return;
        hub.RegisterObserver(RoomJoined, OnRoomMemberJoin);
        hub.RegisterObserver(ReconnectReply, OnUserReconnect);
        hub.RegisterObserver(MatchReply, OnUserMatch);
        hub.RegisterObserver(CancelReply, OnMatchCancel);
        hub.RegisterObserver(BattleCreated, OnBattleInitComplete);
    }

    private void RemoveObservers()
    {
        if (Facade.Instance is not { } hub) return;
        hub.RemoveObserver(RoomJoined, OnRoomMemberJoin);
        hub.RemoveObserver(ReconnectReply, OnUserReconnect);
        hub.RemoveObserver(MatchReply, OnUserMatch);
        hub.RemoveObserver(CancelReply, OnMatchCancel);
        hub.RemoveObserver(BattleCreated, OnBattleInitComplete);
    }

    // The observers below run on the link's receive thread: they only store.

    private bool OnUserReconnect(INotification note)
    {
        // An unreadable body leaves _isGaming as it was; it starts true, which holds back match
        // requests until a reply says otherwise.
        if (NoteBody.Parse(note, UserReconnectMsgRes.Parser) is not { } state) return true;
        Debugger.Log("-10200 OnUserReconnectMsgReq, 用户重连解析数据" + state);
        _isGaming = LobbyReaders.IsInGame(state);
        var rematch = FightDataManager.Instance.startReMatch;
        Debugger.Log("是否开始匹配?" + rematch);
        // Update clears this before calling MatchAction, so one reply causes at most one rematch;
        // a reply without rematch does not withdraw one already due.
        if (rematch) _rematchDue = true;
        return true;
    }

    private bool OnUserMatch(INotification note)
    {
        if (NoteBody.Parse(note, UserMatchMsgRes.Parser) is not { } reply) return true;
        Debugger.Log("-20102 OnUserMatchMsgRes, 游戏匹配解析数据" + reply);
        // ReportMatch swaps this for null, so a reply is reported once; a second reply arriving
        // before that frame replaces the first.
        Volatile.Write(ref _userMatchRes, reply);
        return true;
    }

    private bool OnRoomMemberJoin(INotification note)
    {
        if (NoteBody.Parse(note, RoomMemberJoinNotify.Parser) is not { } joined) return true;
        Debugger.Log("-30123 OnRoomMemberJoinNotify, 用户加入房间解析数据" + joined + FightDataManager.Instance.battleId);
        // When no ids can be read, the earlier ones stay.
        if (LobbyReaders.RoomIds(joined) is { } ids) FightDataManager.Instance.Ids = ids;
        return true;
    }

    private bool OnBattleInitComplete(INotification note)
    {
        if (NoteBody.Parse(note, BattleInitCompleteBroadCast.Parser) is not { } created) return true;
        Debugger.Log("-935 OnBattleInitCompleteBroadcast, 对战初始化完成广播解析数据" + created);
        // The ids go first: the main thread acts once it sees the flag.
        FightDataManager.Instance.Ids = LobbyReaders.RoomIds(created);
        // Cleared before _hasWait935 is set: if a frame saw the jump due while still matching,
        // KeepSounds would restart the match sound JumpWhenDue had just stopped.
        _isMatching = false;
        _hasWait935 = true;
        return true;
    }

    private bool OnMatchCancel(INotification note)
    {
        Debugger.Log("OnMatchCancleMsgRes, 取消游戏匹配");
        // The body is not read: a cancel reply of whatever content ends matching.
        _isMatching = false;
        return true;
    }
}
