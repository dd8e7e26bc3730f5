using System.Globalization;
using Kiva.Servers.Battle.Game;
using Kiva.Servers.Battle.Net;
using Kiva.Servers.Hosting;
using Message.Frames;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kiva.Servers.Battle;

/// <summary>
/// The local battle server: one WebSocket endpoint "/g" on loopback. The upgrade is refused unless the query's
/// token is a signed-in user of the app server and its uid is that user; from then on the connection is that user.
/// </summary>
public sealed class BattleServer : IAsyncDisposable
{
    public const string Path = "/g";

    private readonly WebApplication _app;

    private BattleServer(WebApplication app, BattleWorld world, BattleServerOptions options)
    {
        _app = app;
        World = world;
        Options = options;
    }

    public BattleWorld World { get; }
    public BattleServerOptions Options { get; }

    /// <summary>"127.0.0.1:port": the gateway that API 40009 answers.</summary>
    public string Gateway { get; private set; } = "";

    public int Port { get; private set; }

    public static async Task<BattleServer> StartAsync(BattleServerOptions options, CancellationToken cancel = default)
    {
        var robot = await options.AppServer.RobotAsync(cancel);
        var app = LoopbackHost.CreateBuilder(options.Port).Build();
        var server = new BattleServer(app, new BattleWorld(options, robot), options);
        app.UseWebSockets();
        app.Map(Path, server.AcceptAsync);
        await app.StartAsync(cancel);
        server.Port = LoopbackHost.PortOf(app);
        server.Gateway = $"127.0.0.1:{server.Port.ToString(CultureInfo.InvariantCulture)}";
        return server;
    }

    private async Task AcceptAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var query = http.Request.Query;
        if (query["gameId"] != BattleFrameFormat.GameId.ToString(CultureInfo.InvariantCulture))
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var link = Options.AppServer;
        var stopping = _app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        Kiva.Servers.Battle.AppLink.FighterProfile? profile = null;
        try
        {
            if (query["token"].ToString() is { Length: > 0 } token
                && long.TryParse(query["uid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var uid)
                && await link.VerifyTokenAsync(token, http.RequestAborted) == uid)
                profile = await link.FighterAsync(uid, http.RequestAborted);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or System.Text.Json.JsonException)
        {
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (profile is null)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var connection = new PlayerConnection(socket, profile.Uid, Options);
        World.Attach(connection, profile);
        try
        {
            await connection.RunAsync(World.OnFrame, World.Detach, stopping);
        }
        finally
        {
            // Also when a frame handler failed; a second detach of the same connection does nothing.
            World.Detach(connection);
        }
    }

    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        await _app.StopAsync();
        await World.DrainAsync();
        await _app.DisposeAsync();
    }
}
