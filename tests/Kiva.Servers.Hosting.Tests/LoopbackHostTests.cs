/*
 * Starts a minimal web app on port 0, which lets the system pick a free port, and checks that
 * LoopbackHost reports the port really bound and that the app answers there.
 */
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kiva.Servers.Hosting.Tests;

public class LoopbackHostTests
{
    [Fact]
    public async Task AServerOnPortZeroListensOnAFreeLoopbackPortAndAnswers()
    {
        await using var app = LoopbackHost.CreateBuilder(0).Build();
        app.MapGet("/ping", () => Results.Text("pong"));
        await app.StartAsync();

        // Read after StartAsync, since port 0 becomes a real number when the socket is bound.
        var port = LoopbackHost.PortOf(app);
        Assert.InRange(port, 1, 65535);
        Assert.Equal($"http://127.0.0.1:{port}", LoopbackHost.BaseAddressOf(app));
        using var http = new HttpClient();
        Assert.Equal("pong", await http.GetStringAsync($"{LoopbackHost.BaseAddressOf(app)}/ping"));
        await app.StopAsync();
    }
}
