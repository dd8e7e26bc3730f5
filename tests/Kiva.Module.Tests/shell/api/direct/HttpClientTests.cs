/*
 * Tests the direct HTTP client against a local server that answers with a scripted list of status
 * codes and bodies. SendHttpRequest takes a callback, and the tests drive the client by calling
 * UpdateHttpRequest, which is also where the token is passed in. A failed try is repeated up to
 * three tries in all, after which the callback gets the last body, as text or parsed into the
 * requested type. The server's record of requests shows how many tries were made and what they
 * carried.
 */
using Kiva.Module.Tests.Support;
using Net.Http;
using Net.Http.Direct;
using HttpClient = Net.Http.Direct.HttpClient;

namespace Kiva.Module.Tests.shell.api.direct;

public sealed class HttpClientTests
{
    private sealed record Reply(string? code, string? msg);

    /// <summary>Steps the client once per frame until the callbacks have run; transfers finish in the background.</summary>
    private static void Pump(HttpClient client, string token, Func<bool> done)
    {
        // The deadline turns an answer that does not come into a failed test instead of an endless
        // loop.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer in time");
            client.UpdateHttpRequest(token);
            // The short sleep gives the background transfer time to move on between steps.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_get_that_fails_twice_reaches_its_callback_once_with_the_third_body_and_the_query_once()
    {
        using var server = new ScriptedHttpServer((500, "busy"), (404, "gone"), (200, "third"));
        var client = new HttpClient();
        var bodies = new List<string?>();
        client.SendHttpRequest<string>(server.BaseAddress, HttpId.GetFightWsDomain, HttpType.Get, "a=1&b=2", bodies.Add);

        Pump(client, "", () => bodies.Count > 0);
        // One more step after the answer would reveal a callback that runs twice.
        client.UpdateHttpRequest("");

        Assert.Equal(["third"], bodies);
        Assert.Equal(3, server.Requests.Count);
        // All three tries must have the same target; a query added again on a retry would show
        // here.
        Assert.All(server.Requests, r => Assert.Equal("/trell/gate/domain?a=1&b=2", r.Target));
    }

    [Fact]
    public void Three_failures_end_the_tries_and_hand_over_the_last_body()
    {
        // The fourth reply would be a success, so a client that tried once too often would return
        // it. The third body is parsed although its status is 503.
        using var server = new ScriptedHttpServer((500, "a"), (502, "b"), (503, """{"code":"5000","msg":"busy"}"""), (200, "never"));
        var client = new HttpClient();
        var replies = new List<Reply?>();
        client.SendHttpRequest<Reply>(server.BaseAddress, HttpId.GetFightWsDomain, HttpType.Post, "{}", replies.Add);

        Pump(client, "t", () => replies.Count > 0);

        Assert.Equal("5000", replies.Single()!.code);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public void A_post_carries_the_gateway_headers_with_the_json_text_type_last()
    {
        using var server = new ScriptedHttpServer((200, """{"code":"8000","msg":"success"}"""));
        var client = new HttpClient();
        Reply? reply = null;
        client.SendHttpRequest<Reply>(server.BaseAddress, HttpId.GetAvatarConfigId, HttpType.Post, """{"tables":["3da_suit"]}""", r => reply = r);

        Pump(client, "", () => reply is not null);

        var sent = server.Requests.Single();
        Assert.Equal(("POST", "/kesh-plat/info/a3d/config"), (sent.Method, sent.Target));
        // The space after the semicolon is optional, so either way of writing the header passes.
        Assert.Matches("^text/json; ?charset=utf-8$", sent.Headers["Content-Type"]);
        // The fallback word tells a header that is missing from one that is sent without a value.
        Assert.Equal("", sent.Headers.GetValueOrDefault("X-AccessToken", "absent"));
        Assert.Equal("false", sent.Headers["X-Encrypt"]);
        Assert.Equal(HttpClient.UserAgent, sent.Headers["X-User-Agent"]);
        Assert.Equal("""{"tables":["3da_suit"]}""", sent.Body);
        Assert.Equal("8000", reply!.code);
    }

    /// <summary>
    /// The first case has an id without a path, the second a request type outside the named ones;
    /// both are answered with null and nothing reaches the server.
    /// </summary>
    [Theory]
    [InlineData(99999, HttpType.Get)]
    [InlineData(HttpId.GetFightWsDomain, (HttpType)7)]
    public void A_request_that_cannot_be_sent_is_answered_once_with_nothing(int httpId, HttpType type)
    {
        using var server = new ScriptedHttpServer();
        var client = new HttpClient();
        var replies = new List<Reply?>();
        client.SendHttpRequest<Reply>(server.BaseAddress, httpId, type, null, replies.Add);
        // A fixed three steps are enough as no transfer is started, and they would expose an
        // answer given more than once.
        for (var i = 0; i < 3; i++) client.UpdateHttpRequest("");
        Assert.Equal([null], replies);
        Assert.Empty(server.Requests);
    }
}
