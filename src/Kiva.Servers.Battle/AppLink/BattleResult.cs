namespace Kiva.Servers.Battle.AppLink;

/// <summary>
/// A finished battle as the app server keeps it: <see cref="Winner"/> is a player's uid, 0 for a draw (the battle
/// broadcast says -1 for a draw); scores are the lives each player took; times are Unix milliseconds.
/// </summary>
public sealed record BattleResult(
    long BattleId, long Player1, long Player2, int Score1, int Score2, int Reward1, int Reward2, long Winner,
    bool AgainstRobot, long CreateMs, long StartMs, long EndMs);
