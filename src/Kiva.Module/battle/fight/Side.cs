namespace Battle.Fight;

/// <summary>The local user is always on the left, the opponent (a person or the robot) on the right.</summary>
public enum Side
{
    Left = 0,
    Right = 1,
}
