namespace Kiva.Servers.Battle;

/// <summary>The numbers of a battle: what a fighter starts with, what hits cost and how long a battle lasts.</summary>
public sealed record BattleRules
{
    public int MaxHp { get; init; } = 400;
    public int Lives { get; init; } = 3;
    public int StartHeight { get; init; } = 200;

    /// <summary>How far a stand drops when its fighter loses a life (never below 0).</summary>
    public int HeightStep { get; init; } = 100;

    public int HeadDamage { get; init; } = 100;
    public int UpperBodyDamage { get; init; } = 60;
    public int LowerBodyDamage { get; init; } = 40;

    /// <summary>The time limit of one battle.</summary>
    public TimeSpan BattleTime { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>Strength and direction sent by clients are held to these bounds before they are echoed.</summary>
    public float MaxForce { get; init; } = 5f;

    /// <summary>The robot's aim, in percent: head, upper body, lower body; the rest misses.</summary>
    public float RobotHeadRate { get; init; } = 20;
    public float RobotBodyRate { get; init; } = 40;
    public float RobotFootRate { get; init; } = 25;

    /// <summary>Dorrel taken from each person for every battle made, and paid after it.</summary>
    public long EntryFee { get; init; } = 50;
    public int WinReward { get; init; } = 100;
    public int DrawReward { get; init; } = 50;
    public int LossReward { get; init; }
}
