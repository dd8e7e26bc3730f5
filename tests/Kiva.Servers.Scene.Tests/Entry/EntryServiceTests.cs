/*
 * Tests the HTTPS entry service, where a client trades an access token for a conversation id. Each
 * test starts the full set of test servers, grants tokens through servers.Running.Tokens, and asks
 * over a client that trusts the service's certificate by its pin. Ask returns the JSON reply,
 * whose code tells success from refusal, and the id it carries can be claimed from the shared
 * Conversations. Setting Entry.Failure makes the running service misbehave on purpose.
 */
using System.Net;
using System.Security.Authentication;
using System.Text.Json;
using Kiva.Servers.Scene.Entry;
using Kiva.Servers.Scene.Tests.Support;

namespace Kiva.Servers.Scene.Tests.Entry;

public sealed class EntryServiceTests : IAsyncLifetime
{
    private readonly TestServers servers = new();
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        await servers.InitializeAsync();
        // The pin is read from the running service, so the servers must be up before this client
        // is made.
        http = PinnedHttp.Trusting(servers.Running.Entry.Pin);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await servers.DisposeAsync();
    }

    private EntryService Entry => servers.Running.Entry;

    /// <summary>
    /// GetStringAsync throws on an error status, so the refusals read through this method must
    /// arrive with a success status and carry their code in the body.
    /// </summary>
    private async Task<JsonElement> Ask(string query)
    {
        var text = await http.GetStringAsync($"https://{Entry.Address}/g?{query}");
        return JsonDocument.Parse(text).RootElement;
    }

    [Fact]
    public async Task A_known_token_gets_a_fresh_conversation_id_bound_to_the_token_s_user()
    {
        var token = servers.Running.Tokens!.Grant(100001);

        var first = await Ask($"version=v0.0.0.1&access_token={token}&uid=0");
        // Same token, different uid: a new id is still issued.
        var second = await Ask($"version=v0.0.0.1&access_token={token}&uid=100001");

        Assert.Equal(1, first.GetProperty("code").GetInt32());
        Assert.Equal(100001, first.GetProperty("roleId").GetInt64());
        var conv = first.GetProperty("conv").GetUInt32();
        // Zero is excluded, as refusals carry conv 0, and the upper bound keeps the id positive
        // when read as a signed 32-bit number.
        Assert.InRange(conv, 1u, (uint)int.MaxValue);
        Assert.NotEqual(conv, second.GetProperty("conv").GetUInt32());
        // Claiming gives back the token's user, although the first request said uid=0.
        Assert.Equal(100001, servers.Running.Conversations.Claim(conv));
    }

    /// <summary>
    /// Code -2 means the token is unknown, empty or missing; -3 means the version differs or is
    /// missing, even with a good token.
    /// </summary>
    [Theory]
    [InlineData("version=v0.0.0.1&access_token=nobody&uid=1", -2)]
    [InlineData("version=v0.0.0.1&access_token=&uid=1", -2)]
    [InlineData("version=v0.0.0.1&uid=1", -2)]
    [InlineData("version=v0.0.0.2&access_token=TOKEN&uid=1", -3)]
    [InlineData("access_token=TOKEN&uid=1", -3)]
    public async Task Unknown_tokens_and_other_versions_are_refused_with_their_codes(string query, int code)
    {
        var token = servers.Running.Tokens!.Grant(7);

        // TOKEN in a row is swapped for the token just granted, as attribute values must be
        // constants.
        var reply = await Ask(query.Replace("TOKEN", token));

        Assert.Equal(code, reply.GetProperty("code").GetInt32());
        Assert.Equal(0, reply.GetProperty("conv").GetInt64());
    }

    [Fact]
    public async Task The_uid_the_client_sends_does_not_decide_who_it_is()
    {
        var token = servers.Running.Tokens!.Grant(42);

        var reply = await Ask($"version=v0.0.0.1&access_token={token}&uid=99");

        Assert.Equal(42, reply.GetProperty("roleId").GetInt64());
    }

    [Fact]
    public async Task The_raw_query_is_kept_as_it_arrived()
    {
        // The encoded & and = belong to the token's value. Had the log kept a decoded query, they
        // would look like a second uid parameter.
        await Ask("version=v0.0.0.1&access_token=a%26uid%3D5&uid=0");

        Assert.Equal("?version=v0.0.0.1&access_token=a%26uid%3D5&uid=0", Entry.Queries[^1]);
    }

    [Fact]
    public async Task A_client_that_trusts_only_the_system_refuses_the_certificate()
    {
        using var plain = PinnedHttp.SystemTrustOnly();

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => plain.GetStringAsync($"https://{Entry.Address}/g?version=v0.0.0.1"));

        // The inner exception shows that the TLS handshake failed, rather than, say, the
        // connection.
        Assert.IsType<AuthenticationException>(failure.InnerException);
    }

    [Fact]
    public async Task A_client_pinning_another_certificate_refuses_this_one()
    {
        using var other = PinnedHttp.Trusting(new string('0', 64));

        await Assert.ThrowsAsync<HttpRequestException>(() => other.GetStringAsync($"https://{Entry.Address}/g?version=v0.0.0.1"));
    }

    [Fact]
    public async Task A_silent_service_never_answers()
    {
        Entry.Failure = EntryFailure.Silent;
        // A client of its own, so the short timeout leaves the shared one alone. HttpClient
        // reports a timeout as TaskCanceledException.
        using var impatient = PinnedHttp.Trusting(Entry.Pin);
        impatient.Timeout = TimeSpan.FromMilliseconds(300);

        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetStringAsync($"https://{Entry.Address}/g?version=v0.0.0.1"));
    }

    [Fact]
    public async Task Scripted_failures_answer_500_or_a_body_that_is_not_json()
    {
        Entry.Failure = EntryFailure.HttpError;
        // GetAsync hands back the 500 answer for inspection, where GetStringAsync would throw.
        using var error = await http.GetAsync($"https://{Entry.Address}/g?version=v0.0.0.1");
        // The failure can be switched between requests, without a restart.
        Entry.Failure = EntryFailure.NotJson;
        var body = await http.GetStringAsync($"https://{Entry.Address}/g?version=v0.0.0.1");

        Assert.Equal(HttpStatusCode.InternalServerError, error.StatusCode);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }
}
