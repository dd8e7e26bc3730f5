namespace Message.Reading;

/// <summary>The battle and room of a match, as they travel to every later frame and request.</summary>
public readonly record struct BattleRoomIds(long BattleId, long RoomId);

/// <summary>Readers of the battle home's and the result page's received messages.</summary>
public static class LobbyReaders
{
    /// <summary>The user-state value that means the user is still in a game.</summary>
    public const string InGameStatus = "game";

    /// <summary>Exactly "game" (case and whole text) means still in a game; anything else, empty included, does not.</summary>
    public static bool IsInGame(UserReconnectMsgRes state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return string.Equals(state.GameStatus, InGameStatus, StringComparison.Ordinal);
    }

    /// <summary>The ids of the room record; none when the notice has no room or the room no record.</summary>
    public static BattleRoomIds? RoomIds(RoomMemberJoinNotify notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        return notify.Room?.Room is { } room ? new BattleRoomIds(room.BattleId, room.RoomId) : null;
    }

    public static BattleRoomIds RoomIds(BattleInitCompleteBroadCast created)
    {
        ArgumentNullException.ThrowIfNull(created);
        return new BattleRoomIds(created.BattleId, created.RoomId);
    }
}
