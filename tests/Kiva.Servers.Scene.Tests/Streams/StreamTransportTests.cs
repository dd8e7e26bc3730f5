/*
 * Checks that the TCP transport gives up on a client that keeps sending requests and never reads
 * the answers. The test logs in and enters a scene over a raw socket, then writes role-state
 * changes, each echoed back to it, until the server closes the connection or the quota is written,
 * and waits for the login to disappear.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kiva.Servers.Scene.Streams;
using Kiva.Servers.Scene.Tests.Support;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Tests.Streams;

public sealed class StreamTransportTests : IAsyncLifetime
{
    private readonly TestServers servers = new();

    public Task InitializeAsync() => servers.InitializeAsync();

    public Task DisposeAsync() => servers.DisposeAsync();

    [Fact]
    public async Task A_client_that_reads_nothing_while_it_keeps_asking_is_let_go()
    {
        const long role = 50;
        var conv = servers.Running.Conversations.Issue(role);
        // A small receive buffer leaves the kernel less room to absorb unread answers, so the
        // backlog builds up on the server sooner.
        using var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        await tcp.ConnectAsync(IPAddress.Loopback, servers.Running.TcpPort!.Value);
        var stream = tcp.GetStream();
        // Over TCP the conversation id travels as decimal text in the login's Token.
        await stream.WriteAsync(TcpPackets.Of(SceneFrame.Build((int)CmdID.LoginReq, 1,
            new LoginReq { Uid = role.ToString(CultureInfo.InvariantCulture), Token = conv.ToString(CultureInfo.InvariantCulture) })));
        await stream.WriteAsync(TcpPackets.Of(SceneFrame.Build((int)CmdID.EnterSceneReq, 2, new EnterSceneReq { sceneId = 1 })));
        await Wait.UntilAsync(() => servers.Scene.IsLoggedIn(role));

        // Every switch is told to the whole scene, the switcher included; what the kernel buffers soon fills.
        var changes = TcpPackets.Of(SceneFrame.Build((int)CmdID.SwithRoleStateReq, 3, new SwithRoleStateReq { State = RoleState.SpeedUp }), 10_000);
        try
        {
            // Each write carries 10,000 requests, and the quota of 40 times the backlog limit also
            // covers answers that the kernel buffers swallow.
            for (int sent = 0; sent < 40 * StreamTransport.GiveUpBacklog; sent += 10_000)
                await stream.WriteAsync(changes);
        }
        catch (IOException)
        {
            // The server let go of the connection while it was being written to.
        }

        await Wait.UntilAsync(async () => !await servers.Scene.IsLoggedIn(role));
    }
}
