using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Servers.Battle.AppLink;

/// <summary>
/// The app server's service endpoints on loopback, each call signed with the per-run key that the app server
/// writes beside its data (header "X-Host-Key"). A call the app server leaves unanswered gives up after the
/// timeout, measured on the given clock (the battle server's), so that a manual clock steps it too.
/// </summary>
public sealed class AppServerHttpLink : IAppServerLink, IDisposable
{
    public const string KeyHeader = "X-Host-Key";
    private const string Success = "8000";
    private const string BalanceRefused = "4003";

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _clock;

    public AppServerHttpLink(string baseAddress, string serviceKey, TimeSpan? timeout = null, TimeProvider? clock = null)
    {
        _http = new HttpClient { BaseAddress = new Uri(baseAddress.TrimEnd('/') + "/"), Timeout = Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.Add(KeyHeader, serviceKey);
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
        _clock = clock ?? TimeProvider.System;
    }

    public async Task<long?> VerifyTokenAsync(string token, CancellationToken cancel = default)
    {
        var reply = await PostAsync("service/session/verify", new JsonObject { ["token"] = token }, cancel);
        return reply.Ok && reply.Result is JsonObject r ? ReadLong(r["uid"]) : null;
    }

    public async Task<FighterProfile?> FighterAsync(long uid, CancellationToken cancel = default)
    {
        var reply = await PostAsync("service/battle/fighter", new JsonObject { ["uid"] = uid }, cancel);
        return reply.Ok && reply.Result is JsonObject r ? ReadProfile(r) : null;
    }

    public async Task<FighterProfile> RobotAsync(CancellationToken cancel = default)
    {
        var reply = await PostAsync("service/battle/robot", new JsonObject(), cancel);
        return reply.Ok && reply.Result is JsonObject r
            ? ReadProfile(r)
            : throw new InvalidOperationException($"the app server knows no robot: {reply.Message}");
    }

    /// <summary>True when charged, false when the app server refused for the balance; any other answer, or none,
    /// is a failure of the call and throws: a busy or failing app server never reads as a balance too low.</summary>
    public async Task<bool> ChargeAsync(long uid, long amount, CancellationToken cancel = default)
    {
        var reply = await PostAsync("service/balance/charge", new JsonObject { ["uid"] = uid, ["amount"] = amount }, cancel);
        if (reply.Ok) return true;
        if (reply.Status == HttpStatusCode.OK && reply.Code == BalanceRefused) return false;
        throw new HttpRequestException($"the app server did not charge user {uid}: {(int)reply.Status} {reply.Code} {reply.Message}");
    }

    public async Task CreditAsync(long uid, long amount, CancellationToken cancel = default) =>
        Require(await PostAsync("service/balance/credit", new JsonObject { ["uid"] = uid, ["amount"] = amount }, cancel), "credit");

    public async Task RecordAsync(BattleResult b, CancellationToken cancel = default) =>
        Require(await PostAsync("service/battle/result", new JsonObject
        {
            ["battleId"] = b.BattleId,
            ["player1"] = b.Player1,
            ["player2"] = b.Player2,
            ["score1"] = b.Score1,
            ["score2"] = b.Score2,
            ["reward1"] = b.Reward1,
            ["reward2"] = b.Reward2,
            ["winner"] = b.Winner,
            ["gameMode"] = b.AgainstRobot ? 2 : 1,
            ["createMs"] = b.CreateMs,
            ["startMs"] = b.StartMs,
            ["endMs"] = b.EndMs,
        }, cancel), "record");

    private static void Require(Reply reply, string what)
    {
        if (!reply.Ok) throw new InvalidOperationException($"app server refused {what}: {reply.Message}");
    }

    private readonly record struct Reply(bool Ok, string Message, JsonNode? Result, HttpStatusCode Status, string? Code);

    /// <summary>A call that times out throws as a timed-out HttpClient call does: cancelled, because of a timeout.</summary>
    private async Task<Reply> PostAsync(string path, JsonObject body, CancellationToken cancel)
    {
        using var giveUp = new CancellationTokenSource(_timeout, _clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, giveUp.Token);
        try
        {
            using var response = await _http.PostAsJsonAsync(path, body, either.Token);
            var reply = await response.Content.ReadFromJsonAsync<JsonObject>(either.Token);
            var code = (string?)reply?["code"];
            return new Reply(code == Success, (string?)reply?["msg"] ?? response.StatusCode.ToString(), reply?["result"], response.StatusCode, code);
        }
        catch (OperationCanceledException e) when (giveUp.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new TaskCanceledException($"the app server did not answer {path} within {_timeout}", new TimeoutException(e.Message));
        }
    }

    private static FighterProfile ReadProfile(JsonObject r) => new(
        ReadLong(r["uid"]) ?? throw new JsonException("fighter without uid"),
        (string?)r["nickname"] ?? "",
        (string?)r["avatar"] ?? "",
        (string?)r["avatar3D"] ?? "",
        ReadLong(r["balance"]) ?? 0,
        r["isRobot"] is JsonValue robot && robot.GetValue<bool>(),
        (r["props"] as JsonArray ?? []).OfType<JsonObject>().Select(p => new FighterProp(
            ReadLong(p["propId"]) ?? 0, (string?)p["name"] ?? "", (string?)p["gumloIcon"] ?? "", (string?)p["grade"] ?? "",
            ReadLong(p["cd"]) ?? 0, ReadLong(p["damage"]) ?? 0, ReadLong(p["speed"]) ?? 0)).ToArray());

    /// <summary>Ids come as numbers or as decimal texts.</summary>
    private static long? ReadLong(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out long n) => n,
        JsonValue v when v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };

    public void Dispose() => _http.Dispose();
}
