using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Kiva.Servers.Scene.Entry;

/// <summary>
/// The entry service: over HTTPS on loopback, GET /g?version=&amp;access_token=&amp;uid= answers
/// {code, conv, roleId}: 1 with a fresh conversation id bound to the token's user, -2 for a token it does not
/// know, -3 for another version. The uid the client sends is not what decides who it is: the token is.
/// </summary>
public sealed class EntryService : IAsyncDisposable
{
    public const string Version = "v0.0.0.1";
    public const int Ok = 1;
    public const int IllegalToken = -2;
    public const int UnmatchedVersion = -3;

    private const int KeptQueries = 100;

    private readonly WebApplication app;
    private readonly ConcurrentQueue<string> queries = new();
    private readonly IAccessTokens tokens;
    private readonly Conversations conversations;
    private volatile EntryFailure failure;

    private EntryService(WebApplication app, X509Certificate2 certificate, IAccessTokens tokens, Conversations conversations)
    {
        this.app = app;
        this.tokens = tokens;
        this.conversations = conversations;
        Certificate = certificate;
        Pin = EntryCertificate.Pin(certificate);
    }

    public X509Certificate2 Certificate { get; }

    /// <summary>What a client pins to trust this run's certificate.</summary>
    public string Pin { get; }

    public int Port { get; private set; }

    /// <summary>"127.0.0.1:port": the address part of the conversation request.</summary>
    public string Address => "127.0.0.1:" + Port;

    public EntryFailure Failure
    {
        get => failure;
        set => failure = value;
    }

    /// <summary>The raw query texts of the latest requests, oldest first, as they arrived (still escaped).</summary>
    public IReadOnlyList<string> Queries => queries.ToArray();

    public static async Task<EntryService> StartAsync(int port, IAccessTokens tokens, Conversations conversations, CancellationToken cancel = default)
    {
        var certificate = EntryCertificate.Create();
        var app = LoopbackHost.CreateBuilder(port, listen: l => l.UseHttps(certificate)).Build();
        var service = new EntryService(app, certificate, tokens, conversations);
        app.MapGet("/g", service.Answer);
        await app.StartAsync(cancel);
        service.Port = LoopbackHost.PortOf(app);
        return service;
    }

    private async Task Answer(HttpContext http)
    {
        queries.Enqueue(http.Request.QueryString.Value ?? string.Empty);
        while (queries.Count > KeptQueries)
            queries.TryDequeue(out _);

        switch (failure)
        {
            case EntryFailure.HttpError:
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            case EntryFailure.NotJson:
                http.Response.ContentType = "text/html";
                await http.Response.WriteAsync("<html>bad gateway</html>", http.RequestAborted);
                return;
            case EntryFailure.Silent:
                await WaitUntilGone(http);
                return;
        }

        var query = http.Request.Query;
        int code;
        uint conv = 0;
        long roleId = 0;
        if (query["version"] != Version)
            code = UnmatchedVersion;
        else if (query["access_token"].FirstOrDefault() is not { Length: > 0 } token
                 || await tokens.ResolveAsync(token, http.RequestAborted) is not { } user)
            code = IllegalToken;
        else
        {
            code = Ok;
            roleId = user;
            conv = conversations.Issue(user);
        }
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(
            string.Create(CultureInfo.InvariantCulture, $"{{\"code\":{code},\"conv\":{conv},\"roleId\":{roleId}}}"), http.RequestAborted);
    }

    /// <summary>Holds the request open until the client gives up or the service stops, which aborts it.</summary>
    private static async Task WaitUntilGone(HttpContext http)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, http.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Certificate.Dispose();
    }
}
