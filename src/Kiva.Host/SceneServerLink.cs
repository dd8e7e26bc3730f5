using System.Globalization;
using Kiva.Servers.Scene;
using Kiva.Servers.Scene.Entry;
using SceneLink.Login;

namespace Kiva.Host;

/// <summary>
/// The scene link's entry service and scene server, started in this process on free loopback ports, with the
/// module's scene-link settings pointed at them and the entry service's certificate pinned. The entry service
/// checks tokens with the in-process app server when there is one; otherwise it admits the host's own session.
/// </summary>
public sealed class SceneServerLink : IDisposable
{
    private readonly AppServerTokens? appTokens;

    private SceneServerLink(SceneServers servers, AppServerTokens? appTokens)
    {
        Servers = servers;
        this.appTokens = appTokens;
    }

    public SceneServers Servers { get; }

    public static SceneServerLink Start(AppServerLink? appServer, HostSession session)
    {
        var appTokens = appServer?.InProcess is { } inProcess ? new AppServerTokens(new Uri(inProcess.BaseAddress), inProcess.HostKey.Value) : null;
        var options = SceneServerOptions.AnyPorts with { Tokens = appTokens, Log = Console.Error.WriteLine };
        // Started on the pool: the main thread's context only runs inside the frame loop.
        var servers = Task.Run(() => SceneServers.StartAsync(options)).GetAwaiter().GetResult();
        servers.Tokens?.Admit(session.AccessToken, long.Parse(session.Uid, CultureInfo.InvariantCulture));
        NetworkConfig.Address = servers.Entry.Address;
        NetworkConfig.kcpHost = "127.0.0.1";
        NetworkConfig.kcpPort = servers.Scene.KcpPort.ToString(CultureInfo.InvariantCulture);
        NetworkConfig.EntryCertificatePin = servers.Entry.Pin;
        return new SceneServerLink(servers, appTokens);
    }

    public void Dispose()
    {
        Task.Run(() => Servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        appTokens?.Dispose();
    }
}
