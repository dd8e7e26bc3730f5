using System.Text.Json;
using Kiva.Servers.AppServer.Api;
using Kiva.Servers.AppServer.Auth;
using Kiva.Servers.AppServer.Storage;
using Kiva.Servers.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kiva.Servers.AppServer;

/// <summary>The local app server: every endpoint the module calls, on loopback, over a SQLite file.</summary>
public sealed class AppServer : IAsyncDisposable
{
    public const string TokenHeader = "X-AccessToken";

    private readonly WebApplication _app;

    private AppServer(WebApplication app, AppServices services, HostKey key)
    {
        _app = app;
        Services = services;
        HostKey = key;
    }

    public AppServices Services { get; }
    public HostKey HostKey { get; }
    public string BaseAddress => Services.BaseAddress;
    public FailureSwitch Failures => Services.Failures;

    /// <summary>Every endpoint, by id.</summary>
    public static IReadOnlyList<ApiRoute> Routes { get; } =
        [.. RegistrationApi.Routes, .. AvatarApi.Routes, .. SquareApi.Routes, .. BattleApi.Routes];

    /// <summary>Opens (and on first start seeds) the data folder and starts listening.</summary>
    public static async Task<AppServer> StartAsync(AppServerOptions options, CancellationToken cancel = default)
    {
        var services = new AppServices(options);
        services.Tables.Install(SeedFiles.Tables());
        var world = WorldSeed.Parse(options.World ?? SeedFiles.World);
        Seeder.SeedIfNew(services.Database, services.Users, world, services.Clock);
        services.MatchTags.Install(world.MatchTags);
        var key = options.HostKey is { Length: > 0 } k ? new HostKey(k) : HostKey.CreateRandom();
        key.WriteTo(options.DataDir);

        var app = LoopbackHost.CreateBuilder(options.Port, server: k => k.Limits.MaxRequestBodySize = MaxBodyBytes).Build();
        var server = new AppServer(app, services, key);
        server.Map(app);
        await app.StartAsync(cancel).ConfigureAwait(false);
        services.BaseAddress = LoopbackHost.BaseAddressOf(app);
        return server;
    }

    /// <summary>The largest body of any endpoint; each endpoint reads no more than its own limit.</summary>
    public const long MaxBodyBytes = AvatarApi.SaveBodyBytes;

    /// <summary>The limit of what the host and the battle server send: ids, amounts, a battle's result.</summary>
    public const long MaxServiceBodyBytes = 64 * 1024;

    private void Map(WebApplication app)
    {
        foreach (var route in Routes)
            app.MapPost(route.Path, (HttpContext http) => Answer(http, route));
        app.MapPost("/session/login", (HttpContext http) => Service(http, ServiceApi.Login, ServiceApi.LoginId));
        app.MapPost("/service/session/verify", (HttpContext http) => Service(http, ServiceApi.Verify, ServiceApi.VerifyId));
        app.MapPost("/service/balance/charge", (HttpContext http) => Service(http, ServiceApi.Charge, ServiceApi.ChargeId));
        app.MapPost("/service/balance/credit", (HttpContext http) => Service(http, ServiceApi.Credit, ServiceApi.CreditId));
        app.MapPost("/service/battle/fighter", (HttpContext http) => Service(http, ServiceApi.Fighter, ServiceApi.FighterId));
        app.MapPost("/service/battle/robot", (HttpContext http) => Service(http, ServiceApi.Robot, ServiceApi.RobotId));
        app.MapPost("/service/battle/result", (HttpContext http) => Service(http, ServiceApi.RecordBattle, ServiceApi.RecordBattleId));
        // The switch itself never fails.
        app.MapPost("/admin/failures", (HttpContext http) => Service(http, ServiceApi.SetFailure, failureId: null));
        // Pictures answer HEAD as well as GET, as every resource fetched by GET must.
        foreach (var kind in new[] { "user", "gumlo" })
            app.MapMethods($"/pictures/{kind}/{{id:long}}.png", [HttpMethods.Get, HttpMethods.Head], (long id) =>
                Results.Bytes(Storage.SeedFiles.Picture(kind, id) ?? Pictures.PlaceholderPicture.Png(kind, id), "image/png"));
    }

    /// <summary>Misbehaves as the failure switch says for this endpoint; true when that answered the call.</summary>
    private async Task<bool> Misbehaved(HttpContext http, int? failureId)
    {
        switch (failureId is { } id ? Services.Failures.Take(id) : FailureMode.None)
        {
            case FailureMode.Fail:
                await Write(http, new ApiReply(ApiCodes.Unavailable, ApiCodes.UnavailableMsg, null));
                return true;
            case FailureMode.HttpError:
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await Write(http, new ApiReply(ApiCodes.Unavailable, ApiCodes.UnavailableMsg, null));
                return true;
            case FailureMode.Silent:
                await WaitForever(http);
                return true;
            default:
                return false;
        }
    }

    private async Task Answer(HttpContext http, ApiRoute route)
    {
        if (await Misbehaved(http, route.HttpId)) return;
        // Only the token says who calls: "X-SKIP-VERIFY" and any uid in the body are not looked at.
        if (Services.Tokens.Resolve(TokenOf(http.Request)) is not { } uid)
        {
            await Write(http, new ApiReply(ApiCodes.BadToken, ApiCodes.BadTokenMsg, null));
            return;
        }
        await Respond(http, route.MaxBodyBytes, tooLarge: null, body => route.Handle(new ApiCall(uid, body, Services)));
    }

    /// <summary>The access token of a call: the "X-AccessToken" header, or a bearer authorisation (whose scheme
    /// name, like every authorisation scheme's, is matched without regard to case).</summary>
    private static string? TokenOf(HttpRequest request)
    {
        if (request.Headers[TokenHeader].FirstOrDefault() is { Length: > 0 } token) return token;
        var auth = request.Headers.Authorization.FirstOrDefault();
        return auth is not null && auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? auth["Bearer ".Length..].Trim() : null;
    }

    private async Task Service(HttpContext http, Func<RequestBody, AppServices, ApiReply> handle, int? failureId)
    {
        if (!HostKey.Matches(http.Request.Headers[HostKey.Header].FirstOrDefault()))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            await Write(http, new ApiReply(ApiCodes.Forbidden, "host key required", null));
            return;
        }
        if (await Misbehaved(http, failureId)) return;
        await Respond(http, MaxServiceBodyBytes, StatusCodes.Status413PayloadTooLarge, body => handle(body, Services));
    }

    /// <summary>Reads the body within its limit, answers it and writes the reply. A body over the limit gets the
    /// bad-request code, and <paramref name="tooLarge"/> as its status where no module reads the reply.</summary>
    private async Task Respond(HttpContext http, long limit, int? tooLarge, Func<RequestBody, ApiReply> handle)
    {
        ApiReply reply;
        try
        {
            reply = handle(await BodyReader.ReadAsync(http.Request, limit, http.RequestAborted));
        }
        catch (ApiError e)
        {
            reply = new ApiReply(e.Code, e.Message, null);
        }
        catch (BodyTooLargeException e)
        {
            if (tooLarge is { } status) http.Response.StatusCode = status;
            // What was not read is not waited for: the connection goes once the reply is out.
            http.Response.Headers.Connection = "close";
            reply = new ApiReply(ApiCodes.BadRequest, "请求内容过大: " + e.Message, null);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _app.Logger.LogError(e, "call to {Path} failed", http.Request.Path);
            reply = new ApiReply(ApiCodes.Unavailable, ApiCodes.UnavailableMsg, null);
        }
        await Write(http, reply);
    }

    private static Task Write(HttpContext http, ApiReply reply)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(reply.ToJson().ToJsonText());
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = bytes.Length;
        return http.Response.Body.WriteAsync(bytes, http.RequestAborted).AsTask();
    }

    private async Task WaitForever(HttpContext http)
    {
        var stopping = _app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token);
        }
        catch (OperationCanceledException)
        {
            http.Abort();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
