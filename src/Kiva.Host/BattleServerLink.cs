using Kiva.Servers.Battle;
using Kiva.Servers.Battle.AppLink;

namespace Kiva.Host;

/// <summary>
/// The local battle server beside the in-process app server: it checks tokens and stores results there, and the
/// app server's API 40009 answers its address, so the module's battle link finds it.
/// </summary>
public sealed class BattleServerLink : IDisposable
{
    private readonly BattleServer _server;
    private readonly AppServerHttpLink _app;

    private BattleServerLink(BattleServer server, AppServerHttpLink app)
    {
        _server = server;
        _app = app;
    }

    public string Gateway => _server.Gateway;

    /// <summary>Starts the battle server on a free loopback port; none when the app server runs elsewhere.</summary>
    public static BattleServerLink? Start(AppServerLink appServer)
    {
        if (appServer.InProcess is not { } inProcess) return null;
        var app = new AppServerHttpLink(inProcess.BaseAddress, inProcess.HostKey.Value);
        try
        {
            // Started on the pool: the main thread's context only runs inside the frame loop.
            var server = Task.Run(() => BattleServer.StartAsync(new BattleServerOptions { AppServer = app, Log = Console.Error.WriteLine })).GetAwaiter().GetResult();
            inProcess.Services.BattleGateway = server.Gateway;
            return new BattleServerLink(server, app);
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _app.Dispose();
    }
}
