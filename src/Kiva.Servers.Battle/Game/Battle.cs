namespace Kiva.Servers.Battle.Game;

internal enum BattleState
{
    Created = 1,
    Running = 2,
    Ended = 3,
}

/// <summary>Why a battle ended, as the end broadcast carries it.</summary>
internal enum EndReason
{
    Lives = 0,
    Quit = 1,
    Time = 2,
    Disconnect = 3,
}

/// <summary>One battle of a room: two fighters, its state and times.</summary>
internal sealed class Battle(long id, Room room, Fighter first, Fighter second, DateTimeOffset createdAt)
{
    public const long Draw = -1;

    public long Id { get; } = id;
    public Room Room { get; } = room;
    public Fighter[] Fighters { get; } = [first, second];

    /// <summary>The fighters who are people, not the robot.</summary>
    public Fighter[] People { get; } = new[] { first, second }.Where(f => !f.IsRobot).ToArray();
    public BattleState State { get; set; } = BattleState.Created;
    public DateTimeOffset CreatedAt { get; } = createdAt;
    public DateTimeOffset? StartedAt { get; set; }
    public DateTimeOffset? EndsAt { get; set; }
    public DateTimeOffset? EndedAt { get; set; }
    public DateTimeOffset NextClock { get; set; }

    /// <summary>The server's frame counter: one more for every operation broadcast.</summary>
    public long FrameNum { get; set; }

    public bool IsRobotGame => Fighters.Any(f => f.IsRobot);
    public bool IsOver => State == BattleState.Ended;

    public Fighter? FighterOf(long uid) => Fighters.FirstOrDefault(f => f.Uid == uid);
    public Fighter Opponent(Fighter f) => ReferenceEquals(Fighters[0], f) ? Fighters[1] : Fighters[0];

    /// <summary>Milliseconds left on the battle clock; the whole time before the start, none after the end.</summary>
    public long RemainingMs(DateTimeOffset now, TimeSpan battleTime) => State switch
    {
        BattleState.Created => (long)battleTime.TotalMilliseconds,
        BattleState.Running => Math.Max(0, (long)(EndsAt!.Value - now).TotalMilliseconds),
        _ => 0,
    };
}
