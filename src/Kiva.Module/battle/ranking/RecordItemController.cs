using Kiva.Engine.UI.Templates;
using System.Globalization;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Ranking;

/// <summary>One past battle: the local user on the left with name, picture and score, the opponent on the right.</summary>
[TemplateComponent]
public sealed class RecordItemController : Behaviour
{
    public const string TimePattern = "yyyy-MM-dd HH:mm:ss";
    public const string ShownTimePattern = "yyyy.MM.dd HH:mm";

    public Text? leftName;
    public Text? rightName;
    public Image? leftAvatar;
    public Image? rightAvatar;
    public Button? followButton;
    public Text? timeText;
    public Text? scoreText;

    /// <summary>Optional: "胜利", "失败" or "平局" for the user on the left, in the colour of the outcome.</summary>
    public Text? resultText;

    public static readonly Color WinColor = new(1f, 0.83f, 0.23f);
    public static readonly Color LossColor = new(0.72f, 0.66f, 0.9f);

    /// <summary>The opponent, whom the follow action follows.</summary>
    public string? Uid { get; private set; }

    public void SetData(Record record, string mineUid)
    {
        if (record.player2 == mineUid) SwapSides(record);
        Uid = record.player2;
        if (followButton is not null)
        {
            followButton.GameObject.SetActive(!record.follow);
            followButton.OnClick.RemoveListener(Follow);
            followButton.OnClick.AddListener(Follow);
        }
        if (leftName is not null) leftName.Value = record.nickname1 ?? string.Empty;
        if (rightName is not null) rightName.Value = record.nickname2 ?? string.Empty;
        if (record.startTime is not null && timeText is not null) timeText.Value = ConvertDateTime(record.startTime);
        if (scoreText is not null)
            scoreText.Value = record.player1Score.ToString(CultureInfo.InvariantCulture) + ":" + record.player2Score.ToString(CultureInfo.InvariantCulture);
        ShowOutcome(record);
        if (!string.IsNullOrEmpty(record.player1AvatarInfo)) RemotePicture.Load(leftAvatar, record.player1AvatarInfo);
        if (!string.IsNullOrEmpty(record.player2AvatarInfo)) RemotePicture.Load(rightAvatar, record.player2AvatarInfo);
    }

    /// <summary>"2024-03-05 07:08:09" as "2024.03.05 07:08"; empty for a text in any other form.</summary>
    public static string ConvertDateTime(string time) =>
        DateTime.TryParseExact(time, TimePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t.ToString(ShownTimePattern, CultureInfo.InvariantCulture)
            : string.Empty;

    // The winner is a player's uid, 0 for a draw.
    private void ShowOutcome(Record record)
    {
        if (resultText is null) return;
        var won = record.winner != 0 && record.winner.ToString(CultureInfo.InvariantCulture) == record.player1;
        resultText.Value = record.winner == 0 ? "平局" : won ? "胜利" : "失败";
        resultText.Color = won ? WinColor : LossColor;
        if (scoreText is not null) scoreText.Color = won ? WinColor : Color.White;
    }

    /// <summary>Puts the local user, recorded as player 2, on side 1.</summary>
    public static void SwapSides(Record r)
    {
        (r.player1, r.player2) = (r.player2, r.player1);
        (r.nickname1, r.nickname2) = (r.nickname2, r.nickname1);
        (r.player1AvatarInfo, r.player2AvatarInfo) = (r.player2AvatarInfo, r.player1AvatarInfo);
        (r.player1Score, r.player2Score) = (r.player2Score, r.player1Score);
    }

    private void Follow()
    {
        if (Uid is not { } uid || RecordController.instance is not { } page) return;
        page.Follow(uid, () =>
        {
            if (followButton.Alive()) followButton!.GameObject.SetActive(false);
        });
    }
}
