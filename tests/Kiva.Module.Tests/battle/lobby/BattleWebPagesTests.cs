/*
 * Checks how the battle web page links are built: a stored introduction address is used only when
 * it is an https address, and the default replaces null, http, another scheme or plain text.
 */
using Battle.Lobby;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.battle.lobby;

public sealed class BattleWebPagesTests
{
    [Theory]
    [InlineData(null, BattleWebPages.IntroductionDefault)]
    [InlineData("https://help.example/battle?x=1", "https://help.example/battle?x=1")]
    [InlineData("http://help.example/battle", BattleWebPages.IntroductionDefault)]
    [InlineData("lumora://npage/evil", BattleWebPages.IntroductionDefault)]
    [InlineData("not an address", BattleWebPages.IntroductionDefault)]
    public void The_introduction_page_is_a_setting_holding_a_secure_address(string? setting, string address)
    {
        using var t = new ModuleTestEngine();
        if (setting is not null) t.Engine.Settings.SetString(BattleWebPages.IntroductionKey, setting);
        Assert.Equal(BattleWebPages.WebPageScheme + address, BattleWebPages.IntroductionLink);
        // No platform setting is stored in these cases, so the platform link stays on its default
        // whatever the introduction setting holds.
        Assert.Equal(BattleWebPages.WebPageScheme + BattleWebPages.PlatformDefault, BattleWebPages.PlatformLink);
    }
}
