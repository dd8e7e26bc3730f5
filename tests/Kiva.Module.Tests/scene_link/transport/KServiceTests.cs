/*
 * Covers the service that owns the socket and its channel: filtering and rationing datagrams,
 * saying goodbye on disposal, replacing an earlier service, framing the login and parsing
 * addresses. Most tests use KcpLinkFixture and its virtual clock, and read the result from
 * link.Events, Server.Received and the stranger counter. KService.Instance is static state that a
 * new service takes over and a disposal clears, so tests that make or dispose services check it.
 * The last test leaves the simulation and runs over real UDP sockets.
 */
using System.Net;
using System.Net.Sockets;
using Common.Util;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Transport;
using SceneLink.Transport.Kcp;

namespace Kiva.Module.Tests.SceneLink.Transport;

public class KServiceTests
{
    /// <summary>
    /// Splits a message into a 4-byte length at 0, a 4-byte opcode at 4, one order byte at 8, a
    /// 2-byte status at 9 and the body from 11. A message shorter than 11 bytes makes it throw.
    /// </summary>
    private static (int Length, int Opcode, byte Order, short Status, byte[] Body) Frame(byte[] message)
    {
        ByteUtil.ReadTo(message, 0, out int length);
        ByteUtil.ReadTo(message, 4, out int opcode);
        ByteUtil.ReadTo(message, 9, out short status);
        return (length, opcode, message[8], status, message[11..]);
    }

    [Fact]
    public void A_datagram_from_a_stranger_is_dropped_before_kcp_and_counted()
    {
        using var link = new KcpLinkFixture();
        // The conversation id matches the channel's, so the sender's endpoint is the only thing
        // that can give this peer away.
        var stranger = new ScenePeer(link.Network, link.Network.Open("127.0.0.3:9999"), link.ClientSocket.LocalEndPoint, KcpLinkFixture.Conv);
        stranger.Send([6, 6, 6]);   // a well-formed segment of the right conversation, from the wrong endpoint
        link.UpdateAt(33);

        Assert.Empty(link.Events);
        Assert.Equal(1, link.Service.StrangerDatagrams);

        link.Server.Send([1]);
        link.UpdateAt(66);
        Assert.Equal(["connect 0", "read 01"], link.Events);
    }

    [Fact]
    public void A_flood_of_datagrams_is_taken_a_bounded_share_per_frame_and_what_follows_it_still_arrives()
    {
        using var link = new KcpLinkFixture();
        var stranger = NetworkHelper.ToIPEndPoint("127.0.0.3:9999");
        const int flood = 20 * KService.MostDatagramsPerFrame;
        // Enqueued straight into the inbox, so the whole flood stands ahead of the server's
        // message, which enters only when the client next reads Available.
        for (int i = 0; i < flood; i++)
            link.ClientSocket.Inbox.Enqueue((new byte[24], stranger));
        link.Server.Send([1]);

        link.UpdateAt(33);
        Assert.Equal(KService.MostDatagramsPerFrame, link.Service.StrangerDatagrams);
        Assert.Empty(link.Events);

        // Together with the frame above this makes 22 frames. The flood uses up 20 full shares, so
        // the server's message is reached in the 21st.
        link.RunUntil(33 * 22);
        Assert.Equal(flood, link.Service.StrangerDatagrams);
        Assert.Equal(["connect 0", "read 01"], link.Events);
    }

    [Fact]
    public void Disposing_without_an_error_puts_four_disconnect_frames_on_the_wire_before_kcp_goes()
    {
        // There is no using here because disposal is the step under test.
        var link = new KcpLinkFixture();
        link.Server.Send([1]);
        link.UpdateAt(33);

        link.Service.Dispose();
        // The disconnect frames are already on the wire; the pump only lets the server read them,
        // after the client's socket has closed.
        link.Server.Pump();

        Assert.Equal(4, link.Server.Received.Count);
        // The bytes read as length 11, opcode 4, order 1 and status 1, high byte first. A length
        // of 11 is the header alone, so there is no body.
        Assert.All(link.Server.Received, m => Assert.Equal("0000000B000000040100" + "01", Convert.ToHexString(m)));
        Assert.True(link.ClientSocket.Closed);
        Assert.Null(KService.Instance);
        link.UpdateAt(66);   // a disposed service does nothing
        Assert.Equal(["connect 0", "read 01"], link.Events);
    }

    [Fact]
    public void Disposing_after_an_error_sends_nothing()
    {
        var link = new KcpLinkFixture();
        // The connect deadline of 10000 ms has just passed, which puts the channel in error before
        // it is disposed.
        link.RunUntil(10_001);
        Assert.Equal(["error 102005"], link.Events);

        link.Channel.Dispose();     // a channel's dispose takes its service with it
        link.Server.Pump();

        Assert.Empty(link.Server.Received);
        Assert.True(link.ClientSocket.Closed);
    }

    [Fact]
    public void A_new_service_closes_the_one_it_replaces()
    {
        var link = new KcpLinkFixture();
        // It needs another port because the network refuses a second socket on the same address.
        // The constructor alone closes the earlier service; nothing else here disposes it.
        var second = new KService(link.Network.Open("127.0.0.1:50001"), () => link.Network.Now);

        Assert.Same(second, KService.Instance);
        Assert.True(link.ClientSocket.Closed);
        link.Server.Pump();
        Assert.Equal(4, link.Server.Received.Count);   // the replaced channel said goodbye
        second.Dispose();
    }

    [Fact]
    public void The_test_login_frames_a_login_request_with_opcode_101()
    {
        using var link = new KcpLinkFixture();
        link.Channel.Connect();
        link.UpdateAt(33);

        var frame = Frame(Assert.Single(link.Server.Received));
        // The length field counts the 11 header bytes as well as the body.
        Assert.Equal((11 + frame.Body.Length, 101, (byte)1, (short)1), (frame.Length, frame.Opcode, frame.Order, frame.Status));
        var login = Serializer.Deserialize<LoginReq>(new MemoryStream(frame.Body));
        Assert.Equal(("2", "trell", KChannel.TestLoginToken), (login.Uid, login.Plat, login.Token));
        Assert.Matches("^[0-9]{16}$", KChannel.TestLoginToken);
    }

    [Fact]
    public void Channels_are_made_only_with_a_conversation_id()
    {
        using var link = new KcpLinkFixture();
        var error = Assert.Throws<NotImplementedException>(() => link.Service.ConnectChannel("127.0.0.2:9999"));
        Assert.Equal("not implement", error.Message);
        Assert.Throws<NotImplementedException>(() => link.Service.ConnectChannel(new IPEndPoint(IPAddress.Loopback, 9999)));
        // The refused calls must leave the service's current channel in place.
        Assert.Same(link.Channel, link.Service.GetChannel());
    }

    /// <summary>
    /// An IPv6 address holds colons itself, so only the last one can mark the port: "::1:9999"
    /// gives "::1" and 9999.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9999", "127.0.0.1", 9999)]
    [InlineData("::1:9999", "::1", 9999)]
    public void Addresses_split_at_the_last_colon(string text, string host, int port)
    {
        Assert.Equal(new IPEndPoint(IPAddress.Parse(host), port), NetworkHelper.ToIPEndPoint(text));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:port")]
    [InlineData("scene.example:9999")]   // names are not looked up
    public void Addresses_without_a_numeric_port_or_an_ip_literal_fail(string text)
    {
        // ThrowsAny also accepts types derived from FormatException, so the test does not depend
        // on which parser rejects the text.
        Assert.ThrowsAny<FormatException>(() => NetworkHelper.ToIPEndPoint(text));
    }

    [Fact]
    public void A_channel_connects_and_exchanges_messages_over_real_loopback_udp()
    {
        using var service = new KService();
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which is read back below for the channel's
        // address.
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var clientEnd = new IPEndPoint(IPAddress.Loopback, service.LocalEndPoint!.Port);
        // The conversation id 77 must equal the one given to ConnectChannel below, or the two ends
        // would not accept each other's segments.
        var peer = new KcpControlBlock(77, null);
        peer.SetOutput((bytes, count, _) => server.SendTo(bytes, 0, count, SocketFlags.None, clientEnd));
        SceneLinkKcp.Apply(peer);

        var channel = service.ConnectChannel(new IPEndPoint(IPAddress.Loopback, ((IPEndPoint)server.LocalEndPoint!).Port), 77);
        var read = new List<string>();
        channel.ConnectCallback = (_, _) => read.Add("connect");
        channel.ReadCallback = stream => read.Add(Convert.ToHexString(stream.GetBuffer(), 0, (int)stream.Length));
        channel.ErrorCallback = (_, code) => read.Add($"error {code}");
        channel.Start();
        var hello = new MemoryStream();
        hello.Write("hello"u8);
        channel.Send(hello);

        var inbox = new byte[8192];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? heard = null;
        // Ends once both the connect and the reply are recorded. The 5 s limit turns a lost
        // datagram or a broken exchange into a failed assertion instead of a hang.
        while (read.Count < 2 && clock.ElapsedMilliseconds < 5_000)
        {
            service.Update();
            // Receive runs while the arguments are evaluated, so inbox is filled before Input
            // looks at it.
            while (server.Available > 0)
                peer.Input(inbox, 0, server.Receive(inbox));
            if (peer.PeekSize() > 0)
            {
                var message = new byte[peer.PeekSize()];
                peer.Recv(message, 0, message.Length);
                heard = System.Text.Encoding.ASCII.GetString(message);
                peer.Send("world"u8.ToArray(), 0, 5);
            }
            // Both ends must be driven in this one loop: without this update the peer's
            // acknowledgements and its reply would not be sent.
            peer.Update((uint)clock.ElapsedMilliseconds);
            Thread.Yield();
        }

        Assert.Equal("hello", heard);
        Assert.Equal(["connect", Convert.ToHexString("world"u8)], read);
    }
}
