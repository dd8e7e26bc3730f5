/*
 * Follows the life of a client's link from the outside: login, heartbeats, refusal, takeover by a
 * second link, silence, lapse of an unclaimed conversation id and server shutdown. A test sends
 * through a client's Wire and then calls Wait.Until, which polls the clients so that replies land
 * in their recorded frames. Where the server gives no reply, the tests wait on its own counters or
 * recorded frames instead. Tests that depend on time start a second set of servers on a clock they
 * step by hand.
 */
using System.Net;
using System.Net.Sockets;
using Kiva.Servers.Scene.Links;
using Kiva.Servers.Scene.Peers;
using Kiva.Servers.Scene.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Tests.Links;

public sealed class ClientLinkTests : IAsyncLifetime
{
    /// <summary>
    /// No clock is passed here, so a test that has to step time starts its own servers instead of
    /// using these.
    /// </summary>
    private readonly TestServers servers = new();

    public Task InitializeAsync() => servers.InitializeAsync();

    public Task DisposeAsync() => servers.DisposeAsync();

    [Fact]
    public void A_login_with_the_user_s_own_conversation_is_answered_and_so_is_every_heartbeat()
    {
        var client = servers.Client(100001);

        client.Wire.Login();
        client.Wire.Heartbeat();
        client.Wire.Heartbeat();
        Wait.Until(() => client.Count(ClientLink.HeartbeatReply) == 2, client);

        var login = client.Last<LoginRes>(ClientLink.LoginReply);
        Assert.Equal(100001, login.Role!.roleId);
        // The heartbeat goes out as opcode 3, so one login and two heartbeats are recorded as the
        // login opcode followed by two threes.
        Assert.Equal([(int)CmdID.LoginReq, 3, 3], servers.Scene.Frames.Select(f => f.Opcode));
        // The order number starts at 1 with the login and rises by one for each frame the client
        // sends.
        Assert.Equal([1, 2, 3], servers.Scene.Frames.Select(f => (int)f.Order));
        Assert.All(servers.Scene.Frames, f => Assert.Equal(1, f.Status));
    }

    [Fact]
    public async Task A_login_with_another_user_s_conversation_id_is_refused_with_minus_4_and_the_id_is_gone()
    {
        // The conversation is issued to 100001 while the wire client logs in as 666, so the id and
        // the claimed user disagree.
        var thief = servers.Client(666, issuedTo: 100001);

        thief.Wire.Login();
        Wait.Until(() => thief.Has(ReplyOpcode.ServerDisconnect), thief);

        Assert.False(thief.Has(ClientLink.LoginReply));
        Assert.False(await servers.Scene.IsLoggedIn(666));
        // The refusal must not log in the id's rightful owner either, so both roles are checked.
        Assert.False(await servers.Scene.IsLoggedIn(100001));
        Assert.Equal(1, servers.Scene.RefusedLogins);
        Assert.False(servers.Running.Conversations.IsOutstanding(thief.Conv));
    }

    [Fact]
    public async Task Heartbeats_and_requests_before_a_login_get_no_answer()
    {
        var client = servers.Client(5);

        client.Wire.Heartbeat();
        client.Wire.EnterScene(1);
        client.Wire.Login();
        Wait.Until(() => client.Has(ClientLink.LoginReply), client);

        // The heartbeat and the scene request went out ahead of the login, so a login reply as the
        // sole frame shows that neither was answered, and the empty scene shows that the request
        // had no effect.
        Assert.Equal([ClientLink.LoginReply], client.Frames.Select(f => SceneFrame.ReadOpcode(f)));
        Assert.Empty(await servers.Scene.RolesIn(1));
    }

    [Theory]
    [InlineData(new byte[] { 0x7a, 0xff, 0xff, 0x03 })]
    [InlineData(new byte[] { 0x0f })]
    [InlineData(new byte[] { 0x08 })]
    [InlineData(new byte[] { 0x08, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01 })]
    public void A_body_that_does_not_read_is_counted_and_what_follows_it_in_the_datagram_is_still_handled(byte[] body)
    {
        var client = servers.Client(6);
        // The login is completed first, because a heartbeat sent before it would get no answer and
        // the wait below would time out.
        client.Wire.Login();
        Wait.Until(() => client.Has(ClientLink.LoginReply), client);

        // The unreadable body goes ahead of the heartbeat on the same link, so the heartbeat reply
        // shows that handling went on past it.
        client.Wire.SendBody((int)CmdID.EnterAreaReq, body);
        client.Wire.Heartbeat();
        client.Wire.Flush();
        Wait.Until(() => client.Has(ClientLink.HeartbeatReply), client);

        Assert.Equal(1, servers.Scene.MalformedFrames);
    }

    [Fact]
    public async Task Datagrams_of_an_id_nobody_issued_and_of_a_second_endpoint_are_dropped()
    {
        var client = servers.Client(9);
        client.Wire.Login();
        Wait.Until(() => client.Has(ClientLink.LoginReply), client);

        // This client reuses the live conversation id but has a socket of its own, so its
        // datagrams reach the server from a different endpoint.
        using var stranger = new SceneWireClient(servers.KcpEndPoint, client.Conv, 9);
        stranger.Heartbeat();
        stranger.Flush();
        using var unknown = new SceneWireClient(servers.KcpEndPoint, 12345, 9);
        unknown.Login();
        unknown.Flush();

        // A dropped datagram brings no reply, so the test polls the server's two drop counters
        // until both have moved.
        await Wait.UntilAsync(async () => await servers.Scene.DroppedDatagrams() is { Stranger: > 0, Unknown: > 0 });
        // The one recorded frame is the first client's login; neither the stranger's heartbeat nor
        // the unknown id's login got as far as being recorded.
        Assert.Single(servers.Scene.Frames);
    }

    [Fact]
    public async Task A_second_login_of_the_same_user_closes_the_first_link_with_minus_4()
    {
        // Each call issues another conversation for user 77, so the two clients compete for one
        // user over separate links.
        var first = servers.Client(77);
        var second = servers.Client(77);
        first.Wire.Login();
        Wait.Until(() => first.Has(ClientLink.LoginReply), first);

        second.Wire.Login();
        Wait.Until(() => first.Has(ReplyOpcode.ServerDisconnect) && second.Has(ClientLink.LoginReply), first, second);

        Assert.True(await servers.Scene.IsLoggedIn(77));
        Assert.False(servers.Running.Conversations.IsOutstanding(first.Conv));
    }

    [Fact]
    public void A_user_holds_one_link_even_before_it_logs_in()
    {
        var first = servers.Client(78);
        var second = servers.Client(78);
        first.Wire.Heartbeat();
        // A heartbeat before login is not answered, so the server's record is the sign that the
        // first link exists before the second one speaks.
        Wait.Until(() => servers.Scene.Frames.Count == 1, first);

        second.Wire.Heartbeat();
        Wait.Until(() => first.Has(ReplyOpcode.ServerDisconnect), first, second);

        Assert.False(servers.Running.Conversations.IsOutstanding(first.Conv));
        // Only the displaced link loses its conversation id; the newer one keeps its own and can
        // still log in with it.
        Assert.True(servers.Running.Conversations.IsOutstanding(second.Conv));
        Assert.False(second.Has(ReplyOpcode.ServerDisconnect));
    }

    [Fact]
    public async Task Ignored_logins_get_no_answer_and_a_silent_server_answers_no_heartbeat()
    {
        var ignored = servers.Client(1);
        var silenced = servers.Client(2);
        silenced.Wire.Login();
        Wait.Until(() => silenced.Has(ClientLink.LoginReply), silenced);

        servers.Scene.IgnoreLogins = true;
        servers.Scene.Silent = true;
        ignored.Wire.Login();
        silenced.Wire.Heartbeat();
        // The three frames are the silenced client's earlier login, the ignored login and the
        // unanswered heartbeat.
        Wait.Until(() => servers.Scene.Frames.Count == 3, ignored, silenced);
        // Whatever the loop took in has been handled once it runs the next piece of work.
        await servers.Scene.Ask(() => 0);
        // The switches go back only after the Ask above has run; turned off sooner, they might no
        // longer apply when the loop handles the two frames under test.
        servers.Scene.IgnoreLogins = servers.Scene.Silent = false;
        silenced.Wire.Heartbeat();
        Wait.Until(() => silenced.Has(ClientLink.HeartbeatReply), ignored, silenced);

        Assert.Empty(ignored.Frames);
        // Two heartbeats were sent and one reply came, so the one sent during the silence was not
        // answered late.
        Assert.Equal(1, silenced.Count(ClientLink.HeartbeatReply));
    }

    [Fact]
    public async Task Pushes_are_sent_as_scripted_whatever_their_status_or_shape()
    {
        var client = servers.Client(3);
        client.Wire.Login();
        Wait.Until(() => client.Has(ClientLink.LoginReply), client);

        Assert.True(await servers.Scene.Push(3, -104, [0x0a, 0x00], status: 0));
        Assert.True(await servers.Scene.PushRaw(3, [1, 2, 3]));
        // The login reply and the two pushes make three frames. Waiting on the count avoids
        // reading an opcode out of the three raw bytes.
        Wait.Until(() => client.Frames.Count == 3, client);

        Assert.Equal(0, SceneFrame.ReadStatus(client.Frames[1]));
        Assert.Equal(new byte[] { 1, 2, 3 }, client.Frames[2]);
    }

    [Fact]
    public async Task A_link_silent_past_the_limit_is_closed_with_minus_4_and_a_heartbeat_keeps_it()
    {
        var clock = new FakeTimeProvider();
        await using var quick = await SceneServers.StartAsync(SceneServerOptions.AnyPorts with { SilenceLimit = TimeSpan.FromSeconds(10), Clock = clock });
        // These clients are not made by TestServers, so the test disposes them itself at the end.
        // The recorded conversation id is passed as 0 because nothing here reads it.
        RecordingClient Connect(long role) =>
            new(new SceneWireClient(new IPEndPoint(IPAddress.Loopback, quick.Scene.KcpPort), quick.Conversations.Issue(role), role), 0);
        var quiet = Connect(8);
        var talking = Connect(9);
        quiet.Wire.Login();
        talking.Wire.Login();
        Wait.Until(() => quiet.Has(ClientLink.LoginReply) && talking.Has(ClientLink.LoginReply), quiet, talking);

        // With a limit of 10 s, both links are still within it at 8 s. The heartbeat then restarts
        // the count for role 9 alone, so at 11 s role 8 has been silent for 11 s and role 9 for 3
        // s.
        clock.Advance(TimeSpan.FromSeconds(8));
        talking.Wire.Heartbeat();
        Wait.Until(() => talking.Has(ClientLink.HeartbeatReply), quiet, talking);
        // Two ticks let the loop run its silence check at 8 s, so the next assertion shows that
        // the check spared the quiet link.
        await Wait.TicksPass(quick.Scene);
        Assert.True(await quick.Scene.IsLoggedIn(8));
        clock.Advance(TimeSpan.FromSeconds(3));
        Wait.Until(() => quiet.Has(ReplyOpcode.ServerDisconnect), quiet, talking);

        Assert.False(await quick.Scene.IsLoggedIn(8));
        Assert.True(await quick.Scene.IsLoggedIn(9));
        Assert.False(talking.Has(ReplyOpcode.ServerDisconnect));
        quiet.Wire.Dispose();
        talking.Wire.Dispose();
    }

    [Fact]
    public async Task A_connection_that_talks_but_never_logs_in_is_let_go_at_the_silence_limit()
    {
        var clock = new FakeTimeProvider();
        // Frame recording is switched on by hand because these servers do not come from
        // TestServers, and the loop below counts recorded frames.
        await using var quick = await SceneServers.StartAsync(SceneServerOptions.AnyPorts with { SilenceLimit = TimeSpan.FromSeconds(10), Clock = clock, RecordFrames = true });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, quick.TcpPort!.Value);
        var stream = tcp.GetStream();
        var packet = TcpPackets.Of(SceneFrame.Build((int)CmdID.HeatBeatReq, 1, new HeartBeatReq()));

        // Never 10 s silent, but 12 s without a login.
        for (int heard = 1; heard <= 2; heard++)
        {
            await stream.WriteAsync(packet);
            // The clock may move only once the server has taken the heartbeat in; otherwise the
            // frame could count as heard at the later time.
            await Wait.UntilAsync(() => Task.FromResult(quick.Scene.Frames.Count == heard));
            clock.Advance(TimeSpan.FromSeconds(6));
            await Wait.TicksPass(quick.Scene);
        }

        // Closed, and without a -4 frame.
        var read = await stream.ReadAsync(new byte[64]).AsTask().WaitAsync(Wait.Limit);
        // A read of zero bytes is the end of the stream, so the server closed the connection
        // without sending anything first.
        Assert.Equal(0, read);
    }

    [Fact]
    public async Task A_conversation_id_left_unclaimed_past_its_lapse_admits_nobody()
    {
        var clock = new FakeTimeProvider();
        await using var lapsing = await SceneServers.StartAsync(SceneServerOptions.AnyPorts with { Clock = clock });
        using var wire = new SceneWireClient(new IPEndPoint(IPAddress.Loopback, lapsing.Scene.KcpPort), lapsing.Conversations.Issue(12), 12);
        var late = new RecordingClient(wire, 0);

        // One second past the lapse puts the id clearly beyond its limit before the client sends
        // its first datagram.
        clock.Advance(lapsing.Conversations.Lapse + TimeSpan.FromSeconds(1));
        late.Wire.Login();
        late.Wire.Flush();
        await Wait.UntilAsync(async () => await lapsing.Scene.DroppedDatagrams() is { Unknown: > 0 });

        Assert.False(await lapsing.Scene.IsLoggedIn(12));
        Assert.Empty(late.Frames);
    }

    [Fact]
    public void Stopping_the_server_says_minus_4_to_every_link()
    {
        var a = servers.Client(10);
        var b = servers.Client(11);
        a.Wire.Login();
        b.Wire.Login();
        Wait.Until(() => a.Has(ClientLink.LoginReply) && b.Has(ClientLink.LoginReply), a, b);

        servers.Scene.Dispose();

        // The clients are polled only after Dispose has returned, so the goodbye frames are read
        // from their own sockets, which are still open.
        Wait.Until(() => a.Has(ReplyOpcode.ServerDisconnect) && b.Has(ReplyOpcode.ServerDisconnect), a, b);
    }
}
