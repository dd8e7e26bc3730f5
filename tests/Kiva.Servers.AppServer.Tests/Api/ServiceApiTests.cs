/*
 * Checks that the host-key calls under /service refuse numbers that would overflow a balance or a
 * date. Each test posts the bad value through Service, expects code 4000, and then uses ordinary
 * token calls to show that the stored data still reads correctly.
 */
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests.Api;

public sealed class ServiceApiTests : IAsyncLifetime
{
    private TestServer _t = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case and awaits this first, so each case has its
    /// own server and balance.
    /// </summary>
    public async Task InitializeAsync() => _t = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _t.DisposeAsync();

    private Task<JsonObject> Service(string path, string body) =>
        _t.PostAsync(path, body, (HostKey.Header, _t.Server.HostKey.Value));

    private async Task<long> Balance() => (long)(await _t.CallAsync(40001)).Ok()["balance"]!;

    [Fact]
    public async Task A_credit_past_the_largest_balance_is_refused_and_the_balance_stays_exact()
    {
        var before = await Balance();
        // Adding long.MaxValue to a balance of 1 or more passes the range of long, and an
        // unchecked sum would wrap to a negative number.
        var reply = await Service("/service/balance/credit", $$"""{"uid":{{TestServer.Self}},"amount":{{long.MaxValue}}}""");

        reply.Refused("4000");
        Assert.Equal(before, await Balance());
        (await Service("/service/balance/charge", $$"""{"uid":{{TestServer.Self}},"amount":1}""")).Ok();
        Assert.Equal(before - 1, await Balance());
    }

    /// <summary>
    /// The startMs case is one millisecond before the start of year 1, the earliest time
    /// DateTimeOffset can hold.
    /// </summary>
    [Theory]
    [InlineData("createMs", long.MinValue)]
    [InlineData("startMs", -62135596800001)]
    [InlineData("endMs", long.MaxValue)]
    public async Task A_battle_time_no_calendar_shows_is_refused_and_the_records_still_load(string field, long ms)
    {
        var body = new JsonObject
        {
            ["battleId"] = 990001, ["player1"] = TestServer.Self, ["player2"] = 100002, ["winner"] = TestServer.Self,
            ["createMs"] = 1_700_000_000_000, ["startMs"] = 1_700_000_001_000, ["endMs"] = 1_700_000_060_000,
        };
        // Replaces one of three valid, ascending times, so the refusal can be put down to this
        // field alone.
        body[field] = ms;

        (await Service("/service/battle/result", body.ToJsonString())).Refused("4000");
        (await _t.CallAsync(40008)).Ok();
    }
}
