/*
 * Checks which addresses the module uses for the environment code in the session config. Without a
 * config the lookups fall back to production, so a call made between dropping the config and
 * receiving the next one goes there. The config and the server base are held statically and
 * outlive a test, so tests that need a known state set or clear them first.
 */
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Host;
using Kiva.Module.Tests.Support;
using Observers;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.shell.bridge;

public class EnvManagerTests
{
    [Fact]
    public void LookupsUseProductionUntilTheSessionConfigNamesTheEnvironment()
    {
        using var m = new HostedModule(new HostOptions { Env = EnvManager.LOCAL });
        PlayerDataManager.Instance.PlayerGameConfig = null;
        // Taken before the lookups, to show that falling back to production writes nothing to the
        // log.
        var lines = m.Logs.Entries.Count;

        Assert.Equal(EnvManager.PRO, EnvManager.GetEnv());
        Assert.Equal(EnvManager.DicEnvUrl[EnvManager.PRO], EnvManager.GetHttpHost());
        Assert.False(EnvManager.Instance.IsTestEnv);
        Assert.Equal(lines, m.Logs.Entries.Count);

        CPManager.Instance.GetGameConfigFromApp(null);
        m.Settle();

        Assert.Equal(EnvManager.LOCAL, EnvManager.GetEnv());
        // The local environment has its own code but shares the addresses of the test environment.
        Assert.Equal(EnvManager.DicEnvUrl[EnvManager.TEST], EnvManager.GetHttpHost());
        Assert.True(EnvManager.Instance.IsTestEnv);
        Assert.Contains("当前环境: " + EnvManager.DicEnvUrl[EnvManager.TEST], m.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void ACallMadeWhileViewZeroHasDroppedTheConfigGoesToProduction()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        // Shows that the session starts out on the test environment, so the production address
        // further down can only come from the dropped config.
        Assert.Equal(EnvManager.DicEnvUrl[EnvManager.TEST], EnvManager.GetHttpHost());
        // Observers run in registration order: this call comes right after the switch dropped the config.
        Facade.Instance!.RegisterObserver("UpdateUIView", _ =>
        {
            CPManager.Instance.MapiPostGame("/kesh-plat/info/a3d/config", null, null, false);
            return true;
        });

        m.Host.Screen.PushView(0);
        m.Settle();

        Assert.StartsWith(EnvManager.DicEnvUrl[EnvManager.PRO] + "/", m.LastRequest("network_mapi").GetProperty("data").GetProperty("url").GetString());
        // By now the page load has fetched the config again, and lookups are back on the test
        // addresses.
        Assert.Equal(EnvManager.DicEnvUrl[EnvManager.TEST], EnvManager.GetHttpHost());
    }

    /// <summary>
    /// Code 3 counts as a test environment yet takes its content from production, so the flag and
    /// the address must be checked apart. The unknown code 9 is treated as production.
    /// </summary>
    [Theory]
    [InlineData("0", false, "https://cdn.kiva.example/KeshKivaMain/production")]
    [InlineData("1", false, "https://cdn.kiva.example/KeshKivaMain/uat")]
    [InlineData("2", true, "https://cdn-test.kiva.example/KeshKivaMain/test")]
    [InlineData("3", true, "https://cdn.kiva.example/KeshKivaMain/production")]
    [InlineData("9", false, "https://cdn.kiva.example/KeshKivaMain/production")]
    public void EachCodeHasItsAddresses(string code, bool isTest, string contentBase)
    {
        using var engine = new ModuleTestEngine();
        PlayerDataManager.Instance.PlayerGameConfig = new GameConfigBridgeResponse { wqlenv = code };
        try
        {
            Assert.Equal(isTest, EnvManager.Instance.IsTestEnv);
            Assert.Equal(contentBase, EnvManager.OriginServerUrl);
            Assert.StartsWith("lumora://webpage/push?wqlHideNavBar=1&url=https://", EnvManager.GetKeshScheme());
            Assert.EndsWith("/pimsel/monetary", EnvManager.GetKeshScheme());
            // Past the scheme there is no slash, so the host can be joined with a path that starts
            // with one, without doubling it.
            Assert.DoesNotContain("/", EnvManager.GetHttpHost()["https://".Length..]);
        }
        finally
        {
            // The config sits in a static instance, so it is cleared even when an assert fails;
            // otherwise a later test could start with this code.
            PlayerDataManager.Instance.PlayerGameConfig = null;
        }
    }

    [Fact]
    public void TheServerUrlKeepsWhatTheResourceCheckSetsUntilItIsEmptied()
    {
        using var engine = new ModuleTestEngine();
        // The base is process-wide: a version check of an earlier test may have fixed one.
        EnvManager.ServerUrl = string.Empty;
        Assert.Equal(EnvManager.OriginServerUrl, EnvManager.ServerUrl);
        EnvManager.ServerUrl = "https://cdn.kiva.example/KeshKivaMain/production/7";
        Assert.Equal("https://cdn.kiva.example/KeshKivaMain/production/7", EnvManager.ServerUrl);
        // An empty text is no address of its own: it removes the fixed base, and the getter
        // follows the environment again.
        EnvManager.ServerUrl = string.Empty;
        Assert.Equal(EnvManager.OriginServerUrl, EnvManager.ServerUrl);
    }
}
