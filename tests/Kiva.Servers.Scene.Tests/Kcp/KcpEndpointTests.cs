/*
 * Puts the KCP endpoint under traffic that a well-behaved client would not produce, over real UDP
 * sockets. One test logs a hand-written peer in, keeps its advertised window at zero and piles up
 * broadcasts until the server drops the login; the other floods the port from four threads and
 * checks that the loop still ticks and still runs queued work. The test framework builds a new
 * instance for each test, so each one gets its own servers, started before its body and disposed
 * after it.
 */
using System.Globalization;
using System.Net.Sockets;
using Kiva.Servers.Scene.Kcp;
using Kiva.Servers.Scene.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Tests.Kcp;

public sealed class KcpEndpointTests : IAsyncLifetime
{
    // Silence never runs out here: what closes a link is the server's own judgement of it.
    private readonly TestServers servers = new(SceneServerOptions.AnyPorts with { Clock = new FakeTimeProvider() });

    public Task InitializeAsync() => servers.InitializeAsync();

    public Task DisposeAsync() => servers.DisposeAsync();

    [Fact]
    public async Task A_client_whose_window_stays_shut_while_it_keeps_asking_is_let_go()
    {
        const long role = 31;
        using var peer = new RawKcpPeer(servers.KcpEndPoint, servers.Running.Conversations.Issue(role));
        peer.Push(SceneFrame.Build((int)CmdID.LoginReq, 1, new LoginReq { Uid = role.ToString(CultureInfo.InvariantCulture) }), window: 0);
        peer.Push(SceneFrame.Build((int)CmdID.EnterSceneReq, 2, new EnterSceneReq { sceneId = 1 }), window: 0);
        peer.SendDatagram();
        await Wait.UntilAsync(() => servers.Scene.IsLoggedIn(role));

        // Every switch is told to the whole scene, the switcher included: one more message waiting for it each time.
        var change = SceneFrame.Build((int)CmdID.SwithRoleStateReq, 3, new SwithRoleStateReq { State = RoleState.SpeedUp });
        // Ten requests share a datagram, so the total is GiveUpBacklog + 100 rounded up to a
        // multiple of ten, which leaves the backlog a margin to pass the limit.
        for (int sent = 0; sent < KcpTransport.GiveUpBacklog + 100; sent += 10)
        {
            for (int i = 0; i < 10; i++)
                peer.Push(change, window: 0);
            peer.SendDatagram();
        }

        await Wait.UntilAsync(async () => !await servers.Scene.IsLoggedIn(role));
    }

    [Fact]
    public async Task A_flood_of_datagrams_nobody_can_use_leaves_the_loop_its_rounds_and_its_other_work()
    {
        using var stop = new CancellationTokenSource();
        long sent = 0;
        var flooders = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var junk = new byte[24];
            while (!stop.IsCancellationRequested)
            {
                socket.SendTo(junk, servers.KcpEndPoint);
                Interlocked.Increment(ref sent);
            }
        })).ToList();
        flooders.ForEach(t => t.Start());
        try
        {
            // The four threads share one counter, so this is their total, and it has to be reached
            // within Wait.Limit.
            await Wait.UntilAsync(() => Task.FromResult(Interlocked.Read(ref sent) > 200_000));
            await Wait.TicksPass(servers.Scene);
            Assert.Equal(1, await servers.Scene.Ask(() => 1).WaitAsync(Wait.Limit));
        }
        finally
        {
            // The threads use both the token and the servers' endpoint, so they are stopped and
            // joined before either is disposed, even when an assertion has failed.
            stop.Cancel();
            flooders.ForEach(t => t.Join());
        }
    }
}
