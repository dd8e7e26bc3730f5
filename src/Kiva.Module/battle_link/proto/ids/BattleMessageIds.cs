using System.Collections.Frozen;
using Google.Protobuf;

namespace Message;

/// <summary>
/// The id table of the battle link: id, notification name and body class. Names are the enumerators' names, so a
/// name is exactly what the pages pass to send and what received frames are published under.
/// </summary>
public static class BattleMessageIds
{
    // The class each id's body carries. Ids missing here have none: answers nobody reads, ids without a class.
    private static readonly Dictionary<GumloBattleMessageId, MessageParser> Bodies = new()
    {
        [GumloBattleMessageId.HeartBeatReq] = BattleDataQueryRequest.Parser,
        [GumloBattleMessageId.BattleDataQueryRequest] = BattleDataQueryRequest.Parser,
        [GumloBattleMessageId.BattleDataQueryResponse] = BattleDataBroadcast.Parser,
        // The ready request shares the query's single field, and so its bytes.
        [GumloBattleMessageId.PlayerReadyRequest] = BattleDataQueryRequest.Parser,
        [GumloBattleMessageId.PlayerAttackRequest] = PlayerAttackRequest.Parser,
        [GumloBattleMessageId.PlayerAimingRequest] = PlayerAimingRequest.Parser,
        [GumloBattleMessageId.PlayerHitReportRequest] = PlayerHitReportRequest.Parser,
        [GumloBattleMessageId.BattleEndReportRequest] = BattleEndReportRequest.Parser,
        [GumloBattleMessageId.BattleDataBroadcast] = BattleDataBroadcast.Parser,
        [GumloBattleMessageId.PlayerOperationBroadcast] = PlayerOperationBroadcast.Parser,
        [GumloBattleMessageId.BattleStartBroadcast] = BattleStartBroadcast.Parser,
        [GumloBattleMessageId.BattleEndBroadcast] = BattleEndBroadcast.Parser,
        [GumloBattleMessageId.PlayerHeightChangeBroadcast] = PlayerHeightChangeBroadcast.Parser,
        [GumloBattleMessageId.BattleInitCompleteBroadcast] = BattleInitCompleteBroadCast.Parser,
        [GumloBattleMessageId.BattleCreatingBroadcast] = BattleCreatingBroadCast.Parser,
        [GumloBattleMessageId.UserAvatarMsgReq] = UserAvatarMsgReq.Parser,
        [GumloBattleMessageId.UserAvatarMsgRes] = UserAvatarMsgRes.Parser,
        [GumloBattleMessageId.GameUserAvatarReq] = GameUserAvatarReq.Parser,
        [GumloBattleMessageId.GameUserAvatarRes] = GameUserAvatarRes.Parser,
        // No request class exists: the user-state request goes out as an empty reply message.
        [GumloBattleMessageId.UserReconnectMsgReq] = UserReconnectMsgRes.Parser,
        [GumloBattleMessageId.UserReconnectMsgRes] = UserReconnectMsgRes.Parser,
        [GumloBattleMessageId.GameStatusChangeReq] = GameStatusChangeReq.Parser,
        [GumloBattleMessageId.GameStatusChangeRes] = GameStatusChangeRes.Parser,
        [GumloBattleMessageId.MatchCancleMsgReq] = MatchCancleMsgReq.Parser,
        [GumloBattleMessageId.UserMatchMsgReq] = UserMatchMsgReq.Parser,
        [GumloBattleMessageId.UserMatchMsgRes] = UserMatchMsgRes.Parser,
        [GumloBattleMessageId.AcceptInviteMsgReq] = AcceptInviteMsgReq.Parser,
        [GumloBattleMessageId.AcceptInviteMsgRes] = AcceptInviteMsgRes.Parser,
        [GumloBattleMessageId.RoomMemberOnlineStatusChangeNotify] = RoomMemberOnlineStatusChangeNotify.Parser,
        [GumloBattleMessageId.RoomMemberJoinNotify] = RoomMemberJoinNotify.Parser,
        [GumloBattleMessageId.RoomMemberReconnectFailNotify] = RoomMemberReconnectFailNotify.Parser,
        [GumloBattleMessageId.CreatePlayAgainRequest] = CreatePlayAgainRequest.Parser,
        [GumloBattleMessageId.CreatePlayAgainNotify] = CreatePlayAgainNotify.Parser,
        [GumloBattleMessageId.ReplyPlayAgainNotify] = ReplyPlayAgainNotify.Parser,
    };

    private static readonly FrozenDictionary<int, BattleMessageEntry> ById = Enum.GetValues<GumloBattleMessageId>()
        .Select(id => new BattleMessageEntry(id, Enum.GetName(id)!, Bodies.GetValueOrDefault(id)))
        .ToFrozenDictionary(e => (int)e.Id);

    private static readonly FrozenDictionary<string, BattleMessageEntry> ByName =
        ById.Values.ToFrozenDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>Every row, in ascending id order.</summary>
    public static IReadOnlyList<BattleMessageEntry> All { get; } = ById.Values.OrderBy(e => (int)e.Id).ToArray();

    /// <summary>The row of a received id; none for a number the table does not name.</summary>
    public static BattleMessageEntry? Find(int id) => ById.GetValueOrDefault(id);

    /// <summary>The row of a name, spelled exactly (case counts).</summary>
    public static BattleMessageEntry? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The notification name of an id; none for a number the table does not name.</summary>
    public static string? NameOf(GumloBattleMessageId id) => Find((int)id)?.Name;
}
