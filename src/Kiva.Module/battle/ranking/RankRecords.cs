namespace Battle.Ranking;

/// <summary>One page of a ranking; <see cref="end"/> marks the last page.</summary>
public sealed class RankResult
{
    public int count;
    public bool end;
    public List<Rank> list = [];
}

/// <summary>One ranked player.</summary>
public sealed class Rank
{
    public string? uid;
    public string? nickname;

    /// <summary>The saved outfit description as JSON text.</summary>
    public string? fullAvatarInfo;

    /// <summary>The picture's address.</summary>
    public string? avatar;

    /// <summary>Percent.</summary>
    public float winRate;

    /// <summary>1 is first.</summary>
    public int rank;

    /// <summary>Battles won.</summary>
    public int combatCount;

    /// <summary>The user already follows this player.</summary>
    public bool follow;

    public Rank Copy() => (Rank)MemberwiseClone();
}

/// <summary>The rules under each tab.</summary>
public sealed class RankDesc
{
    public string achievementDesc = string.Empty;
    public string winDesc = string.Empty;
}
