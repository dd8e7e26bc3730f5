using System.Globalization;

namespace Message.Requests;

/// <summary>The messages the battle home and the result page send, with exactly the fields they set.</summary>
public static class LobbyRequests
{
    /// <summary>The game type text of every match and cancel request.</summary>
    public const string GameType = "1V1小游戏";

    public const string CancelType = "cancle";

    public const string LeftRoomEvent = "left_room";

    /// <summary>The user-state request: no request class exists, so an empty reply message is sent.</summary>
    public static UserReconnectMsgRes Reconnect() => new();

    public static UserMatchMsgReq Match() => new() { GameType = GameType };

    public static MatchCancleMsgReq CancelMatch() => new() { GameType = GameType, CancleType = CancelType };

    public static CreatePlayAgainRequest PlayAgain(long roomId, long initiatorUid) => new() { RoomId = roomId, Initiator = initiatorUid };

    /// <summary>Sent whenever the result page goes away; the room id travels as decimal text ("-1" for none).</summary>
    public static GameStatusChangeReq LeftRoom(long localUid, long roomId)
    {
        var request = new GameStatusChangeReq { Uid = localUid, BizId = roomId.ToString(CultureInfo.InvariantCulture) };
        request.EventList.Add(LeftRoomEvent);
        return request;
    }
}
