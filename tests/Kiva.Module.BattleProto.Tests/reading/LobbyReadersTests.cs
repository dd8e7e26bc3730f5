/*
 * Tests the readers for lobby messages: whether a reconnecting user is still in a game, and which
 * battle and room ids a notice carries.
 */
using Message.Reading;

namespace Message.Tests.Reading;

public class LobbyReadersTests
{
    /// <summary>
    /// The comparison is exact, so different case or a trailing space counts as not in a game.
    /// </summary>
    [Theory]
    [InlineData("game", true)]
    [InlineData("Game", false)]
    [InlineData("game ", false)]
    [InlineData("idle", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_game_means_still_in_a_game(string status, bool inGame) =>
        Assert.Equal(inGame, LobbyReaders.IsInGame(new UserReconnectMsgRes { GameStatus = status }));

    /// <summary>
    /// Zero is what an unset id reads as, so the result depends on whether the room record is
    /// present, not on its values.
    /// </summary>
    [Fact]
    public void Join_notice_gives_the_room_records_ids_even_when_zero()
    {
        var withIds = new RoomMemberJoinNotify { Room = new RoomIntegratedDTO { Room = new RoomBasicDTO { BattleId = 99, RoomId = 678 } } };
        var zero = new RoomMemberJoinNotify { Room = new RoomIntegratedDTO { Room = new RoomBasicDTO() } };

        Assert.Equal(new BattleRoomIds(99, 678), LobbyReaders.RoomIds(withIds));
        Assert.Equal(new BattleRoomIds(0, 0), LobbyReaders.RoomIds(zero));
    }

    /// <summary>
    /// The ids sit two records deep and either level may be absent; both gaps give null instead of
    /// an exception.
    /// </summary>
    [Fact]
    public void Join_notice_without_room_or_room_record_carries_no_ids()
    {
        Assert.Null(LobbyReaders.RoomIds(new RoomMemberJoinNotify()));
        Assert.Null(LobbyReaders.RoomIds(new RoomMemberJoinNotify { Room = new RoomIntegratedDTO() }));
    }

    /// <summary>
    /// This message holds the ids directly, so no record can be missing. The result takes the
    /// battle id first, then the room id.
    /// </summary>
    [Fact]
    public void Created_battle_gives_both_ids() =>
        Assert.Equal(new BattleRoomIds(5, 6), LobbyReaders.RoomIds(new BattleInitCompleteBroadCast { BattleId = 5, RoomId = 6 }));
}
