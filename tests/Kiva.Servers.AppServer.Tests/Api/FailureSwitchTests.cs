/*
 * Checks rules that make one endpoint fail, stay silent or answer 500. Rules come in by three
 * ways: set directly on the server's Failures object, posted to /admin/failures with the host key,
 * or read from text by FailureRule.Parse. The server tests set a rule, call the endpoint it names,
 * and then call again or elsewhere to see where the rule's effect ends.
 */
using System.Net;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests.Api;

public sealed class FailureSwitchTests
{
    [Fact]
    public async Task A_counted_failure_fails_that_many_calls_then_the_endpoint_recovers()
    {
        await using var t = await TestServer.StartAsync();
        // Only calls to 20002 use up the count of 2: the 40009 call in between succeeds and leaves
        // one failure, so the next 20002 call still fails and the third succeeds.
        t.Server.Failures.Set(new FailureRule(20002, FailureMode.Fail, 2));
        (await t.CallAsync(20002, """{"key":"info"}""")).Refused("5000");
        (await t.CallAsync(40009)).Ok();
        (await t.CallAsync(20002, """{"key":"info"}""")).Refused("5000");
        (await t.CallAsync(20002, """{"key":"info"}""")).Ok();
    }

    [Fact]
    public async Task A_silent_endpoint_never_answers_and_others_still_do()
    {
        await using var t = await TestServer.StartAsync();
        t.Server.Failures.Set(new FailureRule(10004, FailureMode.Silent));
        // Running continuations asynchronously keeps the rest of the test from running inside
        // TrySetResult, which is called while the server raises Applied.
        var reached = new TaskCompletionSource<FailureMode>(TaskCreationOptions.RunContinuationsAsynchronously);
        t.Server.Failures.Applied += (id, mode) => { if (id == 10004) reached.TrySetResult(mode); };
        using var giveUp = new CancellationTokenSource();
        // Left unawaited, because the reply is not expected to come; the handler above is attached
        // first so that the event cannot be missed.
        var silent = t.SendAsync(TestServer.PathOf(10004), """{"tables":[]}""", [(AppServer.TokenHeader, t.Token)], giveUp.Token);

        // Applied shows that the rule has caught the request, so the IsCompleted check below sees
        // a withheld answer and not a request still on its way. The time limit turns a missing
        // event into a failure instead of a hang.
        Assert.Equal(FailureMode.Silent, await reached.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        (await t.CallAsync(40009)).Ok();
        Assert.False(silent.IsCompleted);
        giveUp.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => silent);
    }

    [Fact]
    public async Task The_switch_is_reachable_over_http_with_the_host_key_and_can_answer_500()
    {
        await using var t = await TestServer.StartAsync();
        var set = await t.PostAsync("/admin/failures", """{"id":40001,"mode":"httpError","times":1}""",
            (HostKey.Header, t.Server.HostKey.Value));
        Assert.Equal("8000", (string?)set["code"]);
        // SendAsync gives the raw response, whose HTTP status is checked here; this call uses up
        // the single time, so the next one succeeds.
        using var failed = await t.SendAsync(TestServer.PathOf(40001), null, [(AppServer.TokenHeader, t.Token)]);
        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        (await t.CallAsync(40001)).Ok();

        using var refused = await t.SendAsync("/admin/failures", """{"id":40001,"mode":"fail"}""", []);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    /// <summary>
    /// A bare id means Fail, and a missing count stays null.
    /// </summary>
    [Theory]
    [InlineData("20002", 20002, FailureMode.Fail, null)]
    [InlineData("20002:silent", 20002, FailureMode.Silent, null)]
    [InlineData("10004:httpError:4", 10004, FailureMode.HttpError, 4)]
    public void Rules_read_from_the_command_line(string text, int id, FailureMode mode, int? times) =>
        Assert.Equal(new FailureRule(id, mode, times), FailureRule.Parse(text));

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma lists, so "7" and "fail,silent" need a
    /// refusal of their own.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("20002:loud")]
    [InlineData("20002:fail:0")]
    [InlineData("20002:fail:2:3")]
    [InlineData("20002:7")]
    [InlineData("20002:fail,silent")]
    public void Bad_rules_are_refused(string text) => Assert.Null(FailureRule.Parse(text));

    /// <summary>
    /// The first id is 4294967296 + 20002: cut to 32 bits it would be 20002, the endpoint called
    /// afterwards, so a truncating read would show up there as a failure.
    /// </summary>
    [Theory]
    [InlineData("""{"id":4294987298,"mode":"fail"}""")]
    [InlineData("""{"id":-1,"mode":"fail"}""")]
    [InlineData("""{"mode":"fail"}""")]
    [InlineData("""{"id":20002,"mode":"1"}""")]
    [InlineData("""{"id":20002,"mode":"fail, silent"}""")]
    public async Task A_switch_for_no_endpoint_or_no_mode_is_refused_and_changes_nothing(string body)
    {
        await using var t = await TestServer.StartAsync();
        (await t.PostAsync("/admin/failures", body, (HostKey.Header, t.Server.HostKey.Value))).Refused("4000");
        (await t.CallAsync(20002, """{"key":"info"}""")).Ok();
    }
}
