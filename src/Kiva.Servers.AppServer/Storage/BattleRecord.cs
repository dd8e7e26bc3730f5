namespace Kiva.Servers.AppServer.Storage;

/// <summary>One finished battle. <see cref="Winner"/> is a player's uid, 0 for a draw.</summary>
public sealed record BattleRecord(
    long BattleId, long Player1, long Player2, int Score1, int Score2, int Reward1, int Reward2, long Winner,
    int GameMode, long CreateMs, long StartMs, long EndMs)
{
    public const int TwoPlayers = 1;
    public const int AgainstRobot = 2;
    public const int Ended = 2;

    /// <summary>Row id in the record list; 0 until stored.</summary>
    public long Id { get; init; }

    public bool Involves(long uid) => Player1 == uid || Player2 == uid;
}

/// <summary>A player's standing: battles fought and won, win rate in percent with one decimal.</summary>
public sealed record PlayerStanding(long Uid, int Battles, int Wins)
{
    public double WinRate => Battles == 0 ? 0 : Math.Round(Wins * 100.0 / Battles, 1);
}
