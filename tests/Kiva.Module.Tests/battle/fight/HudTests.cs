/*
 * Tests the battle display through the left fighter's info panel and the clock. Each case gets a
 * fresh FightStage and sets values straight on the controllers, without starting a battle, then
 * reads back the texts, sizes and sprites. Together the cases fix which values are clamped for
 * drawing and which are shown or kept as given.
 */
using Battle.Fight;
using Kiva.Engine;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.battle.fight;

public sealed class HudTests : IDisposable
{
    private readonly FightStage s = new();

    public void Dispose() => s.Dispose();

    private BattleUserInfoController Panel => s.Left.playerInfo!;

    /// <summary>
    /// Only the bar is clamped, to 0 and the full width; the text shows the number as given. So 250
    /// fills 250 / 400 = 0.625, while 520 fills the whole bar and still reads 520/400.
    /// </summary>
    [Theory]
    [InlineData(250, 0.625f, "250/400")]
    [InlineData(0, 0f, "0/400")]
    [InlineData(400, 1f, "400/400")]
    [InlineData(520, 1f, "520/400")]
    [InlineData(-30, 0f, "-30/400")]
    public void The_bar_shows_its_share_of_400_within_its_background(int hp, float share, string text)
    {
        Panel.SetBlood(hp);
        var full = Panel._hbBgImage!.RectTransform.Rect.Size;
        Assert.Equal(full.X * share, Panel._hbImage!.RectTransform.SizeDelta.X, 3);
        Assert.Equal(full.Y, Panel._hbImage.RectTransform.SizeDelta.Y, 3);
        Assert.Equal(text, Panel._hbText!.Value);
    }

    /// <summary>
    /// The sprites stop at three full hearts, but currentLive keeps the given number, 5 in the last
    /// case.
    /// </summary>
    [Theory]
    [InlineData(2, "heart_full,heart_full,heart_empty")]
    [InlineData(0, "heart_empty,heart_empty,heart_empty")]
    [InlineData(5, "heart_full,heart_full,heart_full")]
    public void Three_hearts_show_the_lives(int lives, string hearts)
    {
        Panel.SetHeart(lives);
        Assert.Equal(hearts, string.Join(",", Panel._hpList.Select(h => h.Sprite!.Name)));
        Assert.Equal(lives, Panel.currentLive);
    }

    /// <summary>
    /// Started seconds are cut off, not rounded: 65,999 ms is 65 s, hence 01:05. Minutes run on
    /// past 59 instead of turning into hours.
    /// </summary>
    [Theory]
    [InlineData(65_999, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(3_600_000, "60:00")]
    public void The_clock_shows_minutes_and_seconds(long ms, string shown)
    {
        BattleTime.instance!.SetTime(ms);
        Assert.Equal(shown, BattleTime.instance._battleTimeText!.Value);
    }

    [Fact]
    public void A_player_is_shown_by_name_hit_points_and_lives_and_a_missing_picture_stays_hidden()
    {
        using var logs = new LogCapture();
        var player = FightStage.Player(FightStage.Me);
        // The fish lies outside the basic plane and takes two UTF-16 units, so a text path that
        // splits pairs would break the name.
        player.Nickname = "小鱼🐟";
        player.Hp = 250;
        player.Lives = 2;
        player.Avatar = "";
        Panel.SetPlayerInfo(player);
        // Gives the picture load a frame to fail; its error is logged and the image stays
        // disabled.
        s.Step();

        Assert.Equal("小鱼🐟", Panel._nickNameText!.Value);
        Assert.Equal("250/400", Panel._hbText!.Value);
        Assert.Equal(2, Panel.currentLive);
        Assert.Equal(FightStage.Me, Panel.uid);
        Assert.False(Panel._avatarImage!.Enabled);
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.StartsWith(PictureDownload.FailurePrefix, StringComparison.Ordinal));
    }
}
