using System.Globalization;
using System.Text.Json;
using Battle.Lobby;
using Kiva.Engine;
using static Battle.Result.ResultUIController;

namespace Battle.Result;

public enum BattleOutcome
{
    Win,
    Loss,
    Draw,
}

/// <summary>A battle's result as the page shows it: the local user's row on the left, the opponent's on the right.</summary>
public sealed record BattleResultView(PlayerData Left, PlayerData Right, string Winner, BattleOutcome Outcome)
{
    /// <summary>The text of the winner that marks a draw.</summary>
    public const string DrawWinner = "0";

    public string Score => Left.score + ":" + Right.score;

    /// <summary>The poses of the left and right avatars.</summary>
    public (string Left, string Right) Poses => Winner == DrawWinner
        ? ("idle", "idle")
        : Outcome == BattleOutcome.Win ? ("happy", "orcidle") : ("orcidle", "happy");
}

/// <summary>
/// Reads the result reply (API 40003). A result without its extra info, without either player, or whose extra
/// info is not a JSON object cannot be shown: it is logged and read as nothing, as a failed request is.
/// </summary>
public static class BattleResultReading
{
    public const string Unusable = "The battle result cannot be shown: ";

    public static BattleResultView? Read(JsonElement result, long localUid)
    {
        if (result.ValueKind != JsonValueKind.Object) return Refuse("it is not an object");
        if (!result.TryGetProperty("player1", out var p1) || p1.ValueKind != JsonValueKind.Object) return Refuse("no player1");
        if (!result.TryGetProperty("player2", out var p2) || p2.ValueKind != JsonValueKind.Object) return Refuse("no player2");
        if (ReplyValues.Text(result, "extInfo") is not { Length: > 0 } ext) return Refuse("no extInfo");
        if (AvatarDress.Parse(ext) is not { ValueKind: JsonValueKind.Object } extra) return Refuse("extInfo is not a JSON object: " + ext);
        var rewards = new PlayerRewards
        {
            player1Reward = ReplyValues.Int(extra, "player1Reward") ?? 0,
            player2Reward = ReplyValues.Int(extra, "player2Reward") ?? 0,
        };
        var first = Player(p1, rewards.player1Reward);
        var second = Player(p2, rewards.player2Reward);
        var local = localUid.ToString(CultureInfo.InvariantCulture);
        var (left, right) = first.uid == local ? (first, second) : (second, first);
        var winner = ReplyValues.Text(result, "winner");
        var outcome = winner == local ? BattleOutcome.Win : winner == right.uid ? BattleOutcome.Loss : BattleOutcome.Draw;
        return new BattleResultView(left, right, winner, outcome);
    }

    private static PlayerData Player(JsonElement p, int reward) => new()
    {
        uid = ReplyValues.Text(p, "uid"),
        nickname = ReplyValues.Text(p, "nickname"),
        score = ReplyValues.Text(p, "score"),
        reward = ReplyValues.Text(p, "reward"),
        avatarInfo = ReplyValues.Text(p, "avatarInfo"),
        dorlBalance = ReplyValues.Text(p, "dorlBalance"),
        receiveDorl = reward,
    };

    private static BattleResultView? Refuse(string why)
    {
        Log.Error(Unusable + why);
        return null;
    }
}
