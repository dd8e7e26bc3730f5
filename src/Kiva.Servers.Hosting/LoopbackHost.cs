using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kiva.Servers.Hosting;

/// <summary>The start-up every local server shares: a slim web application on one port of 127.0.0.1.</summary>
public static class LoopbackHost
{
    /// <summary>
    /// A builder listening on <paramref name="port"/> of loopback (0 lets the system choose), quiet below warnings,
    /// stopping within two seconds. Ctrl+C and the stop signal are left to the program around it (a server program
    /// run alone waits for them with <see cref="StopSignal"/>), so a server inside the desktop host never takes them.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(int port, Action<ListenOptions>? listen = null,
        Action<KestrelServerOptions>? server = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port, l => listen?.Invoke(l));
            server?.Invoke(k);
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        return builder;
    }

    /// <summary>The port a started application listens on.</summary>
    public static int PortOf(WebApplication app) => new Uri(app.Urls.First()).Port;

    /// <summary>"http://127.0.0.1:port" (or https) of a started application, without a trailing slash.</summary>
    public static string BaseAddressOf(WebApplication app) => app.Urls.First().TrimEnd('/');

    /// <summary>A lifetime that leaves the process's signals alone: the program around the server stops it.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
