namespace Message.Reading;

/// <summary>How a battle ended for the local user.</summary>
public enum BattleOutcome
{
    Win,
    Loss,
    Draw,
}
