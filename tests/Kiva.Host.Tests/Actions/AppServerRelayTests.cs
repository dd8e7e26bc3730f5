/*
 * Gives AppServerRelay gateway addresses whose paths could be read as naming another host. Two
 * stub servers record what reaches them, which shows that the call and its token went to the
 * configured one only.
 */
using System.Text.Json;
using Kiva.Host.Actions;

namespace Kiva.Host.Tests.Actions;

public class AppServerRelayTests
{
    private const string Gateway = "https://gateway-test.kiva.example";

    [Theory]
    [InlineData("//{0}/trell/gate/domain")]
    [InlineData("/\\{0}/trell/gate/domain")]
    [InlineData("///{0}/trell/gate/domain")]
    [InlineData("/..//{0}/trell/gate/domain")]
    public void APathThatLooksLikeAnotherHostStaysOnTheAppServerWithTheToken(string path)
    {
        using var appServer = new StubAppServer();
        using var elsewhere = new StubAppServer();
        using var relay = new AppServerRelay(appServer.Address, "secret-token");

        // Each path's placeholder takes the second stub's host and port, so a misread path would
        // reach a live server and show up in its Received list.
        var reply = relay.Forward(Gateway + string.Format(path, elsewhere.Address.Authority), "POST", JsonDocument.Parse("{}").RootElement);

        Assert.Equal("8000", (string?)reply["code"]);
        Assert.Empty(elsewhere.Received);
        var call = Assert.Single(appServer.Received);
        Assert.Equal("secret-token", call.Token);
        Assert.EndsWith("/trell/gate/domain", call.Path, StringComparison.Ordinal);
    }
}
