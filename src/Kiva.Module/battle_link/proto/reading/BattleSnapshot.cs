namespace Message.Reading;

/// <summary>
/// The answer to the battle-data query, sorted into sides: the local user is always on the left. The damage table
/// and the robot rates come only from this answer and hold for the whole battle.
/// </summary>
public sealed record BattleSnapshot(
    PlayerBattleData Left,
    PlayerBattleData Right,
    BattleConfig Damage,
    bool IsRobotGame,
    RobotConfig? Robot,
    bool AlreadyRunning);

/// <summary>A later snapshot: only hit points, lives and the clock are taken from it.</summary>
public sealed record BattleUpdate(FighterStatus Left, FighterStatus Right, long ClockSeconds);

public readonly record struct FighterStatus(int Hp, int Lives);
