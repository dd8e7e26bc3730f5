/*
 * Follows the HTTP request that fetches a conversation id, from its query string to the published
 * GetConvMsg and on to the manager that reacts to it. Most tests sign in, add the request
 * component and step the engine until the entry server has been asked and an outcome is visible.
 * The outcome is a notification, a log line or an exception entry. Refused replies are checked for
 * leaving the pump without a session.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.Servers.Scene.Entry;
using SceneLink.Login;

namespace Kiva.Module.Tests.SceneLink.Login;

public sealed class GetConvRequestTests : IDisposable
{
    private readonly SceneLinkRig rig = new();

    public void Dispose() => rig.Dispose();

    private GetConvRequest Request()
    {
        // Listening starts before the component exists, so a reply can't be published unheard.
        rig.Listen("GetConvMsg");
        return new GameObject("conv").AddComponent<GetConvRequest>();
    }

    /// <summary>
    /// Waits for the query to be recorded and also for an outcome, either the published reply or
    /// the failure log. Waiting for the query alone would let assertions run before the reply
    /// arrived.
    /// </summary>
    private void StepUntilAnswered() => rig.StepUntil(() => rig.Servers.Entry.Queries.Count > 0 && (rig.Heard("GetConvMsg").Count > 0 || rig.Logs.Messages(LogLevel.Info).Any(m => m.Contains("request failed"))));

    /// <summary>
    /// Escaping keeps a token from adding parameters of its own: "a&amp;uid=5" turns into
    /// "a%26uid%3D5", leaving one uid in the query. An empty token still keeps its parameter.
    /// </summary>
    [Theory]
    [InlineData("abc", "7", "https://h:1/g?version=v0.0.0.1&access_token=abc&uid=7")]
    [InlineData("a&uid=5", "0", "https://h:1/g?version=v0.0.0.1&access_token=a%26uid%3D5&uid=0")]
    [InlineData("x y#z", "0", "https://h:1/g?version=v0.0.0.1&access_token=x%20y%23z&uid=0")]
    [InlineData("", "0", "https://h:1/g?version=v0.0.0.1&access_token=&uid=0")]
    public void Token_and_uid_are_escaped_into_the_query(string token, string uid, string url) =>
        Assert.Equal(url, GetConvRequest.ConversationUrl("h:1", token, uid));

    [Fact]
    public void The_request_goes_out_when_the_component_starts_and_its_reply_is_published_as_GetConvMsg()
    {
        var token = rig.SignIn();
        Request();

        StepUntilAnswered();

        // The uid is 0 even after signing in; the token is what identifies the user to the entry
        // server here.
        Assert.Equal($"?version=v0.0.0.1&access_token={token}&uid=0", Assert.Single(rig.Servers.Entry.Queries));
        var reply = Assert.IsType<string>(Assert.Single(rig.Heard("GetConvMsg")));
        Assert.Contains("\"code\":1", reply);
    }

    [Fact]
    public void The_reply_carries_the_conversation_id_so_only_its_code_is_logged()
    {
        rig.SignIn();
        Request();

        StepUntilAnswered();

        // The raw JSON text of the id is what would turn up in a log line, so it is searched for
        // in entries of every level.
        var conv = System.Text.Json.JsonDocument.Parse((string)rig.Heard("GetConvMsg")[0]!).RootElement.GetProperty("conv").GetRawText();
        Assert.Contains("====>conversation reply, code: 1", rig.Logs.Messages(LogLevel.Info));
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Message.Contains(conv, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_session_config_the_query_has_an_empty_token_and_the_role_id_0_and_is_refused()
    {
        // No sign-in comes first, so there is no token to send. The request still goes out and the
        // server answers with code -2.
        Request();

        StepUntilAnswered();

        Assert.Equal("?version=v0.0.0.1&access_token=&uid=0", rig.Servers.Entry.Queries[0]);
        Assert.Contains("====>conversation reply, code: -2", rig.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_unknown_token_is_refused_and_logged_and_nothing_connects()
    {
        rig.SignIn();
        // Replaces the token after signing in, since the config it is written to must exist, and
        // before the link is created, since the request reads it from there.
        PlayerDataManagerToken("not-a-token");
        var link = SceneLinkStart.Create();

        rig.StepUntil(() => rig.Logs.Messages(LogLevel.Error).Contains("====>login http request: token is illegal"));

        Assert.Null(rig.Pump.Session);
        Assert.Equal(ConnectState.Disconnect, link.GetComponent<KCPManager>()!.CurrentState);
    }

    [Fact]
    public void A_reply_of_another_version_is_logged_and_nothing_connects()
    {
        // Only the manager is added, without a request component, so the reply sent below is the
        // only one it gets.
        var manager = new GameObject("link").AddComponent<KCPManager>();
        rig.Test.Step();

        // Code -3 leads to the version error. The manager must drop the reply before taking over a
        // conversation id, which is why KcpConv is still 0.
        Observers.Facade.Instance!.SendNotification("GetConvMsg", "{\"code\":-3,\"conv\":0,\"roleId\":0}");

        Assert.Contains("====>login http request: version is unmatched", rig.Logs.Messages(LogLevel.Error));
        Assert.Null(rig.Pump.Session);
        Assert.Equal(0u, manager.KcpConv);
    }

    [Theory]
    [InlineData(EntryFailure.HttpError, "====>conversation request failed: HTTP 500 Internal Server Error")]
    [InlineData(EntryFailure.None, "====>conversation request failed: The SSL connection could not be established, see inner exception.")]
    public void A_failed_request_logs_its_error_and_publishes_nothing(EntryFailure failure, string log)
    {
        rig.SignIn();
        rig.Servers.Entry.Failure = failure;
        // With EntryFailure.None the server itself doesn't fail, so this row gets its error from
        // the certificate pin set here, before the request starts.
        if (failure == EntryFailure.None)
            NetworkConfig.EntryCertificatePin = new string('0', 64);
        Request();

        rig.StepUntil(() => rig.Logs.Messages(LogLevel.Info).Any(m => m.Contains("request failed")));

        Assert.Contains(log, rig.Logs.Messages(LogLevel.Info));
        // A failure is visible in the log alone; code waiting for GetConvMsg would hear nothing.
        Assert.Empty(rig.Heard("GetConvMsg"));
    }

    [Fact]
    public void A_reply_that_is_not_json_ends_in_the_json_reader_s_error_and_nothing_connects()
    {
        rig.SignIn();
        rig.Servers.Entry.Failure = EntryFailure.NotJson;
        SceneLinkStart.Create();

        // The parse error surfaces as an exception entry in the log, so that is what the wait
        // looks for; no error reply is published.
        rig.StepUntil(() => rig.Logs.Entries.Any(e => e.Level == LogLevel.Exception));

        Assert.Contains(rig.Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("JsonException", StringComparison.Ordinal));
        Assert.Contains("====>conversation reply, code: not JSON", rig.Logs.Messages(LogLevel.Info));
        Assert.Null(rig.Pump.Session);
    }

    /// <summary>
    /// Needs an earlier sign-in, because the config is dereferenced without a null check.
    /// </summary>
    private static void PlayerDataManagerToken(string token) =>
        _Scripts.Logic.PlayerDataManager.Instance.PlayerGameConfig!.accessToken = token;
}
