/*
 * Opens a TCP channel through the rig's pump against a plain loopback listener, so that the tests
 * write and read the raw bytes themselves. Open wires callbacks that record connect and error
 * codes in events and packet bodies in read, then starts the channel. Accept comes after Open,
 * since it waits for the connection that the channel makes. Both sides advance while StepUntil
 * runs, and the assertions then compare the recorded lists or the bytes on the server's socket.
 */
using System.Net;
using System.Net.Sockets;
using Kiva.Module.Tests.Support;
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>The TCP channel against a raw listener that writes what the scene server would not.</summary>
public sealed class TChannelTests : IDisposable
{
    private readonly SceneLinkRig rig = new();
    /// <summary>
    /// Port 0 lets the system pick a free port; Open reads the chosen one back from LocalEndpoint,
    /// which works because the constructor has already started the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<string> events = new();
    private readonly List<byte[]> read = new();

    public TChannelTests() => listener.Start();

    public void Dispose()
    {
        listener.Stop();
        rig.Dispose();
    }

    /// <summary>
    /// The width is the number of bytes in the size prefix, and port replaces the listener's own
    /// when a test wants another target. The callbacks are set before Start so that no outcome is
    /// missed.
    /// </summary>
    private TChannel Open(int width, int? port = null)
    {
        rig.Pump.InitService(NetworkProtocol.TCP, width);
        var channel = (TChannel)rig.Pump.Service!.ConnectChannel($"127.0.0.1:{port ?? ((IPEndPoint)listener.LocalEndpoint).Port}");
        channel.ConnectCallback = (_, code) => events.Add($"connect {code}");
        channel.ErrorCallback = (_, code) => events.Add($"error {code}");
        // ToArray copies the packet at once, so the record holds whatever becomes of the stream
        // later.
        channel.ReadCallback = stream => read.Add(stream.ToArray());
        channel.Start();
        return channel;
    }

    private Socket Accept()
    {
        var accepting = listener.AcceptSocketAsync();
        // Stepping the rig while the accept is pending lets the channel's connect go on; once it
        // has completed, reading Result does not block.
        rig.StepUntil(() => accepting.IsCompleted);
        return accepting.Result;
    }

    [Fact]
    public void Packets_cut_anywhere_are_reported_whole_and_in_order()
    {
        Open(4);
        using var server = Accept();

        // The prefix 3, 0, 0, 0 is a little-endian 3, but two body bytes follow. The next send
        // opens with the missing byte 3 and then carries a whole packet of size 2, so one read
        // holds parts of both.
        server.Send([3, 0, 0, 0, 1, 2]);
        rig.StepUntil(() => events.Count > 0);
        server.Send([3, 2, 0, 0, 0, 4, 5]);
        rig.StepUntil(() => read.Count == 2);

        Assert.Equal(["connect 0"], events);
        Assert.Equal([1, 2, 3], read[0]);
        Assert.Equal([4, 5], read[1]);
    }

    [Fact]
    public void A_size_prefix_of_1_ends_the_connection_with_102010()
    {
        Open(4);
        using var server = Accept();

        // The single body byte is present, so it is the size 1 itself that is turned down; a size
        // of 2 passes in the test above.
        server.Send([1, 0, 0, 0, 9]);
        rig.StepUntil(() => events.Count == 2);

        Assert.Equal(["connect 0", $"error {ErrorCode.ERR_SocketError}"], events);
        Assert.Contains(rig.Logs.Messages(Kiva.Engine.LogLevel.Error), m => m.StartsWith("ip: 127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public void Sends_leave_at_the_service_update_with_their_little_endian_prefix()
    {
        var channel = Open(4);
        using var server = Accept();
        rig.StepUntil(() => events.Count > 0);

        channel.Send(new MemoryStream(new byte[300]));
        var received = new byte[304];
        int got = 0;
        // The condition does the reading as well: at each check it takes what has arrived and adds
        // it to got. Testing Available first keeps Receive from blocking, and 304 is the 4-byte
        // prefix plus 300 bytes of body.
        rig.StepUntil(() => (got += server.Available > 0 ? server.Receive(received, got, received.Length - got, SocketFlags.None) : 0) == 304);

        // 300 is 0x012C, so the low byte 2C comes first and 01 second.
        Assert.Equal([0x2c, 0x01, 0x00, 0x00], received[..4]);
    }

    [Fact]
    public void With_a_2_byte_prefix_a_frame_of_65535_bytes_is_sent_behind_FF_FF()
    {
        var channel = Open(2);
        using var server = Accept();
        rig.StepUntil(() => events.Count > 0);

        // 65,535 is 0xFFFF, the largest size two bytes can hold. One byte more is refused by Send
        // itself with an exception, before any service step.
        channel.Send(new MemoryStream(new byte[65_535]));
        var prefix = new byte[2];
        rig.StepUntil(() => server.Available >= 2);
        server.Receive(prefix);

        Assert.Equal([0xff, 0xff], prefix);
        Assert.Equal("send packet too large: 65536", Assert.Throws<InvalidOperationException>(() => channel.Send(new MemoryStream(new byte[65_536]))).Message);
    }

    [Fact]
    public void The_peer_closing_reports_102008_and_a_refused_connect_its_socket_error()
    {
        Open(4);
        var server = Accept();
        rig.StepUntil(() => events.Count > 0);
        server.Close();
        rig.StepUntil(() => events.Count == 2);
        Assert.Equal($"error {ErrorCode.ERR_PeerDisconnect}", events[1]);

        // Clearing the list lets the second Open, on a fresh service, be judged by its own events
        // alone.
        events.Clear();
        // Bound but never listening: a connect is refused, and the port is handed to no other socket meanwhile.
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Open(4, ((IPEndPoint)closed.LocalEndPoint!).Port);
        rig.StepUntil(() => events.Count > 0);

        // A refused connect passes on the socket error's own number, and no connect event comes
        // with it.
        Assert.Equal([$"error {(int)SocketError.ConnectionRefused}"], events);
    }
}
