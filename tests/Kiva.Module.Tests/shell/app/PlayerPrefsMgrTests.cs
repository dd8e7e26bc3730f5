/*
 * Checks the stored switches of PlayerPrefsMgr: their defaults, their survival over a restart and
 * the hidden word that turns full logging on. A ModuleTestEngine is created before the switches
 * are touched.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Applications;

namespace Kiva.Module.Tests.shell.app;

public class PlayerPrefsMgrTests
{
    /// <summary>
    /// Fetches the instance on each use, so the code after a restart does not hold on to an earlier
    /// one.
    /// </summary>
    private static PlayerPrefsMgr Switches => PlayerPrefsMgr.Instance;

    [Fact]
    public void AFreshInstallHasTheDefaults()
    {
        using var engine = new ModuleTestEngine();
        Assert.False(Switches.OpenKivaLogView);
        Assert.True(Switches.bOpenAudio);
        Assert.True(Switches.BFirstMorvi);
    }

    [Fact]
    public void TheSwitchesSurviveARestart()
    {
        var first = new ModuleTestEngine();
        Switches.LogViewSwitch = "我的昵称FERNdaxo!";
        Switches.BFirstMorvi = false;
        Switches.bOpenAudio = false;
        using var second = first.Restart();

        Assert.True(Switches.OpenKivaLogView);
        Assert.False(Switches.BFirstMorvi);
        // The stored number is the reverse of the switch: 1 means the first visit is over, so
        // BFirstMorvi reads false.
        Assert.Equal(1, Prefs.GetInt(PlayerPrefsMgr.FIRST_MORVI));
        Assert.False(Switches.bOpenAudio);
        // A text without the word leaves logging on once it has been switched on.
        Switches.LogViewSwitch = "an ordinary status text";
        Assert.True(Switches.OpenKivaLogView);
    }

    [Theory]
    [InlineData("fernDaxo", true)]
    [InlineData("xxFERNDAXOxx", true)]
    [InlineData("fern Daxo", false)]
    [InlineData("", false)]
    public void OnlyATextHoldingTheHiddenWordSwitchesFullLoggingOn(string text, bool on)
    {
        using var engine = new ModuleTestEngine();
        // Log.Enabled is shared by the whole process, so it is set to off to make the change
        // visible and put back on at the end.
        Log.Enabled = false;
        Switches.LogViewSwitch = text;
        Assert.Equal(on, Switches.OpenKivaLogView);
        Assert.Equal(on, Log.Enabled);
        Log.Enabled = true;
    }

    [Fact]
    public void TheHiddenWordIsASetting()
    {
        using var engine = new ModuleTestEngine();
        // The setting replaces the built-in word, which then no longer works. In the last text
        // "Open Sesame" fails because of its space, and "OPENSESAME" matches as case is ignored.
        Prefs.SetString(ModuleSettings.DebugWordKey, "opensesame");
        Switches.LogViewSwitch = "fernDaxo";
        Assert.False(Switches.OpenKivaLogView);
        Switches.LogViewSwitch = "Open Sesame? OPENSESAME";
        Assert.True(Switches.OpenKivaLogView);
    }
}
