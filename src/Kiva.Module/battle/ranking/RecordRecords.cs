/*
 * Carries one page of battle records from the reply to the rows; fields ending in 1 and 2 describe
 * the two sides, and SwapSides exchanges them in place.
 */
namespace Battle.Ranking;

/// <summary>One page of the user's battles.</summary>
public sealed class RecordResult
{
    public int count;
    public bool end;
    public List<Record> list = [];
}

/// <summary>One past battle; the times are texts "yyyy-MM-dd HH:mm:ss".</summary>
public sealed class Record
{
    public long id;
    public string? player1;
    public string? player2;
    public string? nickname1;
    public string? nickname2;
    public string? player1AvatarInfo;
    public string? player2AvatarInfo;
    public int player1Score;
    public int player2Score;
    public string? battleId;
    public int status;
    public int gameMode;
    public string? createTime;
    public string? startTime;
    public string? endTime;
    public string? updateTime;
    /// <summary>
    /// Compared as decimal text with player1 after any swap, so it stays untouched when sides
    /// change.
    /// </summary>
    public long winner;
    public string? extInfo;
    public bool follow;
}
