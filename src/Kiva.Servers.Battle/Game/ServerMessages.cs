/*
 * Builds the outgoing protobuf messages from the current state of a room, battle, fighter or
 * profile. The builders keep no state and change none of the objects they read; the caller
 * supplies the moment, the winner and the viewpoint. Snapshot starts from the periodic Update and
 * adds the robot and damage settings, and both get their two player entries from Player, whose
 * flag decides how much of a fighter is sent. Times go out as Unix milliseconds, and a battle that
 * has not started reports its creation time as its start.
 */
using System.Globalization;
using Kiva.Servers.Battle.AppLink;
using Message;
using Message.Frames;
using Message.Requests;

namespace Kiva.Servers.Battle.Game;

/// <summary>The messages the server builds: match results, room notices, snapshots, operations and the end.</summary>
internal static class ServerMessages
{
    /// <summary>The body of answers that carry nothing but their id (and code).</summary>
    public static readonly Google.Protobuf.WellKnownTypes.Empty Empty = new();

    /// <summary>
    /// Built from one recipient's viewpoint: the other member's message needs the two profiles
    /// swapped, and IsRobot describes the opponent, not the recipient. The ids travel as text here,
    /// while the room and battle broadcasts carry them as numbers.
    /// </summary>
    public static UserMatchMsgRes MatchResult(Room room, Battle battle, FighterProfile self, FighterProfile opponent) => new()
    {
        RomeId = Text(room.Id),
        GameType = LobbyRequests.GameType,
        FromUserInfo = UserInfo(self),
        ToUserInfo = UserInfo(opponent),
        BattleId = Text(battle.Id),
        IsRobot = opponent.IsRobot,
    };

    private static UserInfoMsgRes UserInfo(FighterProfile p) => new() { Uid = p.Uid, Avatar = p.Avatar, NickName = p.Nickname };

    /// <summary>
    /// The creator is the room's first member, but the master is the battle's first fighter, so the
    /// two name the same user only while both lists share their order.
    /// </summary>
    public static RoomMemberJoinNotify RoomJoined(Room room, Battle battle)
    {
        // One creation time fills the create and update times of the room and of both members, so
        // building the message again for the same room gives the same times.
        var created = room.CreatedAt.ToUnixTimeMilliseconds();
        var dto = new RoomIntegratedDTO
        {
            Room = new RoomBasicDTO
            {
                RoomId = room.Id,
                CreatorId = room.Members[0],
                GameId = BattleFrameFormat.GameId,
                GameType = LobbyRequests.GameType,
                Type = RoomType.NormalRoom,
                Privilege = RoomPrivilege.Open,
                Lifecycle = RoomLifecycle.RoomGameStarting,
                PlayerSeatNum = 2,
                BattleId = battle.Id,
                CreateTime = created,
                UpdateTime = created,
                MemberJoinType = RoomMemberJoinType.SystemMatch,
            },
        };
        // Seats count from 1 in fighter order: index 0 becomes seat 1 and the master, index 1
        // becomes seat 2 and a normal member.
        for (var seat = 0; seat < battle.Fighters.Length; seat++)
        {
            var f = battle.Fighters[seat];
            dto.AllMembers.Add(new RoomMemberDTO
            {
                Uid = f.Uid,
                RoomId = room.Id,
                SeatId = seat + 1,
                Identity = RoomMemberIdentity.Player,
                Ownership = seat == 0 ? RoomMemberOwnership.Master : RoomMemberOwnership.Normal,
                GameStatus = RoomMemberGameStatus.PlayerNotReady,
                JoinType = RoomMemberJoinType.SystemMatch,
                CreateTime = created,
                UpdateTime = created,
                HeadIcon = f.Profile.Avatar,
                Nickname = f.Profile.Nickname,
                Gender = Gender.Unknown,
            });
        }
        return new RoomMemberJoinNotify { Room = dto };
    }

    public static BattleInitCompleteBroadCast Created(Battle b) => new() { BattleId = b.Id, RoomId = b.Room.Id };

    public static BattleCreatingBroadCast Creating(Battle b) => new() { BattleId = b.Id, RoomId = b.Room.Id };

    /// <summary>The whole battle, as the answer to the query: both players in full, the damage and robot tables.</summary>
    public static BattleDataBroadcast Snapshot(Battle b, DateTimeOffset now, BattleRules rules)
    {
        // Asking for full player data here is what puts names, avatars and props into the
        // snapshot; a plain Update leaves them out.
        var s = Update(b, now, rules, full: true);
        s.IsRobotGame = b.IsRobotGame;
        // A battle between two people leaves RobotConfig unset.
        if (b.IsRobotGame)
            s.RobotConfig = new RobotConfig { HeadHitRate = rules.RobotHeadRate, BodyHitRate = rules.RobotBodyRate, FootHitRate = rules.RobotFootRate };
        // MaxTime is in whole seconds and the cast drops any fraction, so 90.5 seconds is sent as
        // 90, whereas BattleDuration in the same message is in milliseconds.
        s.BattleConfig = new BattleConfig
        {
            Damage10 = rules.HeadDamage,
            Damage40 = rules.UpperBodyDamage,
            Damage80 = rules.LowerBodyDamage,
            MaxTime = (int)rules.BattleTime.TotalSeconds,
        };
        return s;
    }

    /// <summary>Hit points, lives, heights and the clock (milliseconds left), as every second and after each hit.</summary>
    public static BattleDataBroadcast Update(Battle b, DateTimeOffset now, BattleRules rules, bool full = false) => new()
    {
        BattleId = b.Id,
        GameStatus = (long)b.State,
        Player1 = Player(b.Fighters[0], full),
        Player2 = Player(b.Fighters[1], full),
        BattleStartTime = (b.StartedAt ?? b.CreatedAt).ToUnixTimeMilliseconds(),
        BattleEndTime = (b.EndedAt ?? b.EndsAt ?? b.CreatedAt + rules.BattleTime).ToUnixTimeMilliseconds(),
        BattleDuration = b.RemainingMs(now, rules.BattleTime),
    };

    private static PlayerBattleData Player(Fighter f, bool full)
    {
        var p = new PlayerBattleData { Uid = f.Uid, Hp = f.Hp, Lives = f.Lives, Height = f.Height, IsRobot = f.IsRobot };
        // The short form stops here, so the fields below keep their protobuf defaults; a reader
        // must not take an empty name or prop list in it as a change.
        if (!full) return p;
        p.Nickname = f.Profile.Nickname;
        p.Avatar = f.Profile.Avatar;
        p.Avatar3D = f.Profile.Avatar3D;
        // GumloId and PropId both carry the prop's one id.
        foreach (var prop in f.Profile.Props)
            p.Props.Add(new GumloProp
            {
                GumloId = prop.PropId,
                PropId = prop.PropId,
                Name = prop.Name,
                GumloIcon = prop.Icon,
                Grade = prop.Grade,
                Cd = prop.Cd,
                Damage = prop.Damage,
                Speed = prop.Speed,
            });
        return p;
    }

    /// <summary>
    /// The battle's EndedAt must be set before this is called, since reading the value of a missing
    /// end time throws. A battle that ended without starting still gets a start time, that of its
    /// creation.
    /// </summary>
    public static BattleEndBroadcast End(Battle b, long winnerUid, EndReason reason) => new()
    {
        BattleId = b.Id,
        WinnerUid = winnerUid,
        EndReason = (int)reason,
        BattleStartTime = (b.StartedAt ?? b.CreatedAt).ToUnixTimeMilliseconds(),
        BattleEndTime = b.EndedAt!.Value.ToUnixTimeMilliseconds(),
    };

    /// <summary>
    /// The balance is clamped before it is narrowed to int, so 3,000,000,000 is sent as
    /// 2,147,483,647 instead of wrapping to a negative number, and a negative balance is sent as 0.
    /// </summary>
    public static UserReconnectMsgRes UserState(FighterProfile p, bool inGame) => new()
    {
        UserInfo = new UserQueryMsgRes { Uid = p.Uid, Nickname = p.Nickname, Avatar = p.Avatar },
        GameStatus = inGame ? Message.Reading.LobbyReaders.InGameStatus : "idle",
        GoldInfo = new GoldInfo { Cur = (int)Math.Clamp(p.Balance, 0, int.MaxValue) },
    };

    /// <summary>
    /// The invariant culture keeps the id text the same whatever the regional settings of the host.
    /// </summary>
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
