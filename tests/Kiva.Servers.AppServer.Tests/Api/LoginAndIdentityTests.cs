/*
 * Checks who a request counts as: which headers carry a token, who may sign in, and that the
 * token, not a uid in the body, decides whose data is written. Calls without an explicit token run
 * as the test server's own user, TestServer.Self, and LoginAsync supplies tokens for others.
 * Several tests look past the reply into the server's Services to see what was or was not stored.
 */
using System.Net;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests.Api;

public sealed class LoginAndIdentityTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token-of-this-run")]
    public async Task A_missing_or_unknown_token_is_refused_with_a_message(string? token)
    {
        await using var t = await TestServer.StartAsync();
        // A null token sends no header at all, which is a different case from the header with an
        // empty value.
        var headers = token is null ? Array.Empty<(string, string)>() : [(AppServer.TokenHeader, token)];
        var reply = await t.PostAsync(TestServer.PathOf(20002), """{"key":"info"}""", headers);
        reply.Refused("4001");
    }

    /// <summary>
    /// The scheme word is matched in any of these letter cases, and the second space after BEARER
    /// must not become part of the token.
    /// </summary>
    [Theory]
    [InlineData("Bearer ")]
    [InlineData("bearer ")]
    [InlineData("BEARER  ")]
    public async Task A_bearer_authorisation_carries_the_token_too(string scheme)
    {
        await using var t = await TestServer.StartAsync();
        var reply = await t.PostAsync(TestServer.PathOf(40001), null, ("Authorization", scheme + t.Token));
        Assert.Equal(TestServer.Self, (long)reply.Ok()["uid"]!);
    }

    [Fact]
    public async Task The_skip_verify_header_does_not_replace_the_token()
    {
        await using var t = await TestServer.StartAsync();
        // No token goes with this request, so a reply other than 4001 would mean that the header
        // had stood in for one.
        var reply = await t.PostAsync(TestServer.PathOf(40001), null, ("X-SKIP-VERIFY", "true"));
        reply.Refused("4001");
    }

    [Fact]
    public async Task Signing_in_needs_the_host_key_and_a_known_person()
    {
        await using var t = await TestServer.StartAsync();
        // A wrong host key is turned away with HTTP status 401, while an unaccepted uid sent with
        // the right key gets code 4004 in the reply body.
        using var noKey = await t.SendAsync("/session/login", """{"uid":"100002"}""", [(HostKey.Header, "wrong")]);
        Assert.Equal(HttpStatusCode.Unauthorized, noKey.StatusCode);
        var robot = await t.PostAsync("/session/login", """{"uid":"900001"}""", (HostKey.Header, t.Server.HostKey.Value));
        robot.Refused("4004");
        var tokenA = await t.LoginAsync(100002);
        var tokenB = await t.LoginAsync(100002);
        Assert.NotEqual(tokenA, tokenB);
        // The first token is used after the second was issued, so a new login must not end an
        // earlier one.
        Assert.Equal(100002, (long)(await t.CallAsync(40001, token: tokenA)).Ok()["uid"]!);
    }

    [Fact]
    public async Task A_save_belongs_to_the_token_user_whatever_uid_the_body_names()
    {
        await using var t = await TestServer.StartAsync();
        // The avatar of the user named in the body is kept as JSON text, so that any change to it
        // shows in the comparison at the end.
        var before = (await t.CallAsync(20002, """{"key":"info"}""", await t.LoginAsync(100002))).Ok()["content"]!.ToJsonString();

        (await t.CallAsync(20001, """
            {"did":"d1","uid":"100002","key":"info","strContent":null,
             "content":{"OverallSlot":"0","HairSlot":"10043","ClothSlot":"10006","PantSlot":"10007","ShoesSlot":"0",
                        "FaceSlot":"10001","SkinColor":null,"CharmSlot":"0","BodyUrl":""}}
            """)).Ok();

        // Read back with the default token: the save went to the token's user, although the body
        // named 100002.
        Assert.Equal("10043", (string?)(await t.CallAsync(20002, """{"key":"info"}""")).Ok()["content"]!["HairSlot"]);
        var after = (await t.CallAsync(20002, """{"key":"info"}""", await t.LoginAsync(100002))).Ok()["content"]!.ToJsonString();
        Assert.Equal(before, after);
    }

    [Theory]
    [InlineData(100001, 100002, true)]   // the token's user sends
    [InlineData(100002, 100001, true)]   // the token's user receives (the interaction's second message)
    [InlineData(100002, 100003, false)]  // neither
    public async Task A_chat_message_needs_the_token_user_as_sender_or_receiver(long from, long to, bool allowed)
    {
        await using var t = await TestServer.StartAsync();
        // In this raw string only doubled braces are filled in, so {id} is sent and stored as
        // literal text.
        var reply = await t.CallAsync(30003, $$"""{"toUid":"{{to}}","fromUid":"{{from}}","active":true,"content":"{id}向你挥手"}""");
        if (allowed)
        {
            reply.Ok();
            // Both allowed directions are looked up in the token user's inbox, so it has to list
            // messages sent as well as received.
            Assert.Contains(t.Server.Services.Social.Inbox(TestServer.Self), m => m.FromUid == from && m.ToUid == to);
        }
        else
        {
            reply.Refused("4003");
            // Looks in the inbox of 100003, the intended receiver, since a refused message must
            // not be delivered either.
            Assert.DoesNotContain(t.Server.Services.Social.Inbox(100003), m => m.FromUid == from && m.Content == "{id}向你挥手");
        }
    }

    /// <summary>
    /// Active is stored as true only when the sender is the token's user and the body asks for it;
    /// the other three combinations are accepted but stored as false.
    /// </summary>
    [Theory]
    [InlineData(100001, 100002, true, true)]    // the token's user starts the interaction
    [InlineData(100001, 100002, false, false)]
    [InlineData(100002, 100001, false, false)]  // the second message, in the other user's name
    [InlineData(100002, 100001, true, false)]   // the other user cannot be made to have started it
    public async Task Only_the_senders_own_message_is_stored_as_started_by_them(long from, long to, bool asked, bool stored)
    {
        await using var t = await TestServer.StartAsync();
        // Sender and flag are part of the text, so that Assert.Single can pick this message out of
        // whatever else the inbox holds.
        var content = $"挥手 {from} {asked}";
        (await t.CallAsync(30003, $$"""{"toUid":"{{to}}","fromUid":"{{from}}","active":{{(asked ? "true" : "false")}},"content":"{{content}}"}""")).Ok();
        var message = Assert.Single(t.Server.Services.Social.Inbox(TestServer.Self), m => m.Content == content);
        Assert.Equal(stored, message.Active);
    }

    [Fact]
    public async Task Text_that_looks_like_sql_is_stored_as_text()
    {
        await using var t = await TestServer.StartAsync();
        const string status = "'); DROP TABLE user; --";
        (await t.CallAsync(20001, $$"""{"did":"d","key":"app_text","strContent":"{{status}}","content":null}""")).Ok();
        // The quote and the SQL after it must come back unchanged as the value, and the user
        // looked up next must still be found.
        Assert.Equal(status, t.Server.Services.Saved.Text(TestServer.Self, "app_text"));
        Assert.NotNull(t.Server.Services.Users.Get(100002));
    }
}
