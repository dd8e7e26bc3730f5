using System.Text.Json;
using Kiva.Host;
using Kiva.Servers.AppServer;
using Net.Http;

namespace Kiva.TestSupport;

/// <summary>The module inside the real desktop host, whose relay goes to a real app server started in this
/// process over a fresh data folder, the user signed in to it, and whose environments' content hosts lead to a
/// real content server over the built content (or a given folder). Toasts of the calls are collected.</summary>
public sealed class ModuleWithAppServer : IDisposable
{
    public const string Self = "100001";

    private readonly string _serverData = Directory.CreateTempSubdirectory("kiva-module-appserver-").FullName;
    private readonly Action<string> _toastBefore = Mapi.ShowToast;

    public ModuleWithAppServer(string? token = null, string? contentRoot = null, string? dataDir = null, HostOptions? options = null)
    {
        Link = AppServerLink.Open(Self, _serverData);
        Content = ContentServerLink.Open(contentRoot);
        Module = new HostedModule((options ?? new HostOptions()) with { AppServer = Link.Address },
            new HostSession(Self, token ?? Link.Token, "device-1", HostOptions.DefaultEnv), dataDir, Content);
        Mapi.ShowToast = Toasts.Add;
    }

    public AppServerLink Link { get; }
    public ContentServerLink Content { get; }
    public HostedModule Module { get; }
    public AppServer Server => Link.InProcess!;
    public List<string> Toasts { get; } = [];

    /// <summary>Runs a call and lets host, relay and pump answer it.</summary>
    public void Call(Action call)
    {
        call();
        Module.Settle();
    }

    /// <summary>Runs a call that answers one <see cref="HttpResult"/> and gives it.</summary>
    public HttpResult Reply(Action<Action<HttpResult>> call)
    {
        var replies = new List<HttpResult>();
        Call(() => call(replies.Add));
        return Assert.Single(replies);
    }

    /// <summary>The data of the last "network_mapi" request, as the host received it.</summary>
    public JsonElement LastRelayData() => Module.LastRequest("network_mapi").GetProperty("data");

    public void Dispose()
    {
        Mapi.ShowToast = _toastBefore;
        Module.Dispose();
        Content.Dispose();
        Link.Dispose();
        try { Directory.Delete(_serverData, recursive: true); } catch (IOException) { }
    }
}
