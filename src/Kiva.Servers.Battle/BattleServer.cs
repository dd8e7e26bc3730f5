using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kiva.Servers.Battle.Game;
using Kiva.Servers.Battle.Grains;
using Kiva.Servers.Battle.Net;
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Kiva.Servers.Battle;

/// <summary>
/// One process of the local battle service: the WebSocket edge "/g" on loopback and a silo holding players, rooms
/// and the matchmaker as grains. Alone (the default) the silo is a cluster of its own on a free loopback port;
/// with <see cref="BattleServerOptions.Cluster"/> several processes on one machine form one service, and players
/// connected to different processes are matched and fight each other.
/// </summary>
public sealed class BattleServer : IAsyncDisposable
{
    public const string Path = "/g";

    private readonly WebApplication _app;
    private readonly BattleEdge _edge;

    private BattleServer(WebApplication app, BattleEdge edge, BattleWorld world, BattleServerOptions options, int siloPort)
    {
        _app = app;
        _edge = edge;
        World = world;
        Options = options;
        SiloPort = siloPort;
        Port = LoopbackHost.PortOf(app);
        Gateway = $"127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";
    }

    public BattleWorld World { get; }
    public BattleServerOptions Options { get; }

    /// <summary>"127.0.0.1:port": the gateway that API 40009 answers.</summary>
    public string Gateway { get; }

    public int Port { get; }

    /// <summary>The loopback port the silo talks to the other silos of its cluster on.</summary>
    public int SiloPort { get; }

    public static async Task<BattleServer> StartAsync(BattleServerOptions options, CancellationToken cancel = default)
    {
        var context = new BattleContext(options, await options.AppServer.RobotAsync(cancel));
        var chosen = options.Cluster?.SiloPort is not > 0;
        for (var attempt = 1; ; attempt++)
        {
            var siloPort = chosen ? FreePort() : options.Cluster!.SiloPort;
            var app = Build(options, context, siloPort);
            var grains = app.Services.GetRequiredService<IGrainFactory>();
            var edge = new BattleEdge(context, grains);
            app.Map(Path, edge.AcceptAsync);
            try
            {
                await app.StartAsync(cancel);
            }
            catch (Exception e) when (chosen && attempt < 3 && IsPortTaken(e))
            {
                // Another program took the free port between its choice and the silo's start.
                edge.Dispose();
                await app.DisposeAsync();
                continue;
            }
            return new BattleServer(app, edge, new BattleWorld(edge, context, grains), options, siloPort);
        }
    }

    private static WebApplication Build(BattleServerOptions options, BattleContext context, int siloPort)
    {
        var builder = LoopbackHost.CreateBuilder(options.Port);
        var cluster = options.Cluster;
        builder.UseOrleans(silo =>
        {
            // A server alone is a cluster of its own, under a name no other process uses.
            var id = cluster?.Id ?? "kiva-battle-" + Guid.NewGuid().ToString("N");
            var primary = cluster?.PrimaryPort is { } port ? new IPEndPoint(IPAddress.Loopback, port) : null;
            silo.UseLocalhostClustering(siloPort, gatewayPort: 0, primary, serviceId: id, clusterId: id);
            silo.Services.AddSingleton(context);
            // Grain timers run on the server's clock; the silo's own upkeep stays on real time.
            silo.Services.AddKeyedSingleton(TimeProviderNames.Grains, options.Clock);
        });
        builder.Logging.AddFilter("Orleans", LogLevel.Error);
        var app = builder.Build();
        app.UseWebSockets();
        return app;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool IsPortTaken(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        await _edge.CloseAllAsync();
        await _app.StopAsync();
        await World.FinishWorkAsync();
        _edge.Dispose();
        await _app.DisposeAsync();
    }
}
