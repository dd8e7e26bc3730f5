/*
 * Checks how BattleResultReading.Read turns a result's JSON into what the result page shows for
 * one local user. Result builds a two-player reply whose winner, uids and extInfo can be varied,
 * and the tests read it as the user Me. They cover the outcome and poses, the placing of the local
 * user on the left, and the replies that are logged and read as null.
 */
using System.Text.Json;
using Battle.Result;
using Kiva.Engine;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.battle.result;

public sealed class BattleResultReadingTests
{
    /// <summary>
    /// This equals the default uid of player 1 in Result, so the local user is player 1 unless a
    /// test swaps the uids.
    /// </summary>
    private const long Me = 100001;

    /// <summary>
    /// The extInfo value is JSON held inside a JSON string, which is why its quotes carry a
    /// backslash that must survive into the parsed text. Passing null leaves the property out
    /// altogether.
    /// </summary>
    private static JsonElement Result(string winner, string p1 = "100001", string p2 = "100002", string? ext = "{\\\"player1Reward\\\":100,\\\"player2Reward\\\":0}") =>
        JsonDocument.Parse($$"""
            { {{(ext is null ? "" : $"\"extInfo\": \"{ext}\",")}}
              "player1": { "uid": "{{p1}}", "nickname": "一号", "score": "3", "reward": "100", "dorlBalance": "1,280" },
              "player2": { "uid": "{{p2}}", "nickname": "二号", "score": "1", "reward": "0" },
              "winner": "{{winner}}" }
            """).RootElement;

    [Theory]
    [InlineData("100001", BattleOutcome.Win, "happy", "orcidle")]
    [InlineData("100002", BattleOutcome.Loss, "orcidle", "happy")]
    [InlineData("0", BattleOutcome.Draw, "idle", "idle")]
    // Another winner is neither side's: it shows as a draw, while the poses follow "the local user did not win".
    [InlineData("100009", BattleOutcome.Draw, "orcidle", "happy")]
    public void The_winner_decides_the_outcome_and_the_poses(string winner, BattleOutcome outcome, string left, string right)
    {
        var view = BattleResultReading.Read(Result(winner), Me)!;
        Assert.Equal(outcome, view.Outcome);
        Assert.Equal((left, right), view.Poses);
    }

    [Fact]
    public void The_local_user_is_the_left_row_whichever_player_they_were()
    {
        // Only the uids are swapped, so the local user takes player 2's data: nickname 二号, score 1
        // and reward 0. The score therefore reads 1:3, own score first.
        var view = BattleResultReading.Read(Result("100002", p1: "100002", p2: "100001"), Me)!;
        Assert.Equal(("100001", "二号", 0), (view.Left.uid, view.Left.nickname, view.Left.receiveDorl));
        Assert.Equal(("100002", 100, "1,280"), (view.Right.uid, view.Right.receiveDorl, view.Right.dorlBalance));
        Assert.Equal("1:3", view.Score);
        Assert.Equal(BattleOutcome.Loss, view.Outcome);
        // The reply has no avatarInfo, and the missing value reads as an empty string, not null.
        Assert.Equal(string.Empty, view.Left.avatarInfo);
    }

    /// <summary>
    /// Each reply has one expected reason in the log. A player2 that is a string counts as missing,
    /// and in that case the reason named is player2 although extInfo holds an array.
    /// </summary>
    [Theory]
    [InlineData("""{ "player1": { "uid": "100001" }, "player2": { "uid": "100002" }, "winner": "0" }""", "no extInfo")]
    [InlineData("""{ "extInfo": "{}", "player2": { "uid": "100002" }, "winner": "0" }""", "no player1")]
    [InlineData("""{ "extInfo": "{}", "player1": { "uid": "100001" }, "winner": "0" }""", "no player2")]
    [InlineData("""{ "extInfo": "not json", "player1": { "uid": "100001" }, "player2": { "uid": "100002" }, "winner": "0" }""", "extInfo is not a JSON object")]
    [InlineData("""{ "extInfo": "[1]", "player1": { "uid": "100001" }, "player2": "100002", "winner": "0" }""", "no player2")]
    [InlineData("""[]""", "not an object")]
    public void A_result_it_cannot_show_is_logged_and_read_as_nothing(string json, string why)
    {
        using var logs = new LogCapture();
        Assert.Null(BattleResultReading.Read(JsonDocument.Parse(json).RootElement, Me));
        // The entry must be at error level, start with the shared prefix and name the reason, so a
        // null for some other cause fails the test.
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.StartsWith(BattleResultReading.Unusable, StringComparison.Ordinal) && m.Contains(why));
    }
}
