/*
 * Opens a WebSocket channel through the rig's pump against small stub servers, whose script
 * decides what the peer sends and when it closes. Open wires callbacks that record connect and
 * error codes in events and whole messages in read. There is no separate start call here:
 * ConnectChannel is enough, and the outcome arrives while StepUntil runs. The stub's script runs
 * beside the test, so results from its side are waited for as well.
 */
using System.Net.WebSockets;
using Kiva.Module.Tests.Support;
using SceneLink.Framing;
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>The WebSocket channel against scripted servers, for what the scene server never does.</summary>
public sealed class WChannelTests : IDisposable
{
    private readonly SceneLinkRig rig = new();
    private readonly List<string> events = new();
    private readonly List<byte[]> read = new();

    public void Dispose() => rig.Dispose();

    private WChannel Open(string url)
    {
        // The prefix width is passed as 0, as WebSocket keeps message boundaries itself.
        rig.Pump.InitService(NetworkProtocol.WebSocket, 0);
        var channel = (WChannel)rig.Pump.Service!.ConnectChannel(url);
        channel.ConnectCallback = (_, code) => events.Add($"connect {code}");
        channel.ErrorCallback = (_, code) => events.Add($"error {code}");
        channel.ReadCallback = stream => read.Add(stream.ToArray());
        return channel;
    }

    [Fact]
    public void A_message_in_three_parts_is_reported_once_with_the_length_of_all_three()
    {
        using var stub = new WebSocketStub(async socket =>
        {
            // The fourth argument marks the end of the message: it is false for the first two
            // sends and true for the third, so the three make one message of six bytes.
            await socket.SendAsync(new byte[] { 1, 2 }, WebSocketMessageType.Binary, false, CancellationToken.None);
            await socket.SendAsync(new byte[] { 3 }, WebSocketMessageType.Binary, false, CancellationToken.None);
            await socket.SendAsync(new byte[] { 4, 5, 6 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        });
        Open(stub.Url);

        rig.StepUntil(() => read.Count > 0);

        Assert.Equal([1, 2, 3, 4, 5, 6], Assert.Single(read));
        Assert.Equal(["connect 0"], events);
    }

    [Fact]
    public void A_message_reaching_65536_bytes_in_parts_closes_with_1009_and_reports_103002()
    {
        using var stub = new WebSocketStub(async socket =>
        {
            // Neither part reaches the limit alone; 40,000 + 25,536 = 65,536 does, so the size has
            // to be checked on the running sum.
            await socket.SendAsync(new byte[40_000], WebSocketMessageType.Binary, false, CancellationToken.None);
            await socket.SendAsync(new byte[25_536], WebSocketMessageType.Binary, true, CancellationToken.None);
        });
        Open(stub.Url);

        // The error is seen on the client's side and the close status on the stub's, at different
        // moments, so both are waited for.
        rig.StepUntil(() => events.Count == 2 && stub.CloseStatus is not null);

        Assert.Equal(["connect 0", $"error {ErrorCode.ERR_WebsocketMessageTooBig}"], events);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, stub.CloseStatus);
        Assert.StartsWith("message too big: ", stub.CloseDescription);
        // Nothing of the oversized message is handed on, not even the part that had arrived within
        // the limit.
        Assert.Empty(read);
    }

    [Fact]
    public void The_peer_closing_reports_103001()
    {
        // CloseOutputAsync sends the close without waiting for the client's answer, so the script
        // ends there.
        using var stub = new WebSocketStub(socket => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None));
        Open(stub.Url);

        rig.StepUntil(() => events.Count == 2);

        Assert.Equal(["connect 0", $"error {ErrorCode.ERR_WebsocketPeerReset}"], events);
    }

    [Fact]
    public void A_connect_that_fails_reports_103004_and_no_connect()
    {
        // Nothing is expected to listen on loopback port 1, so the connect fails.
        Open("ws://127.0.0.1:1/");

        rig.StepUntil(() => events.Count > 0);

        Assert.Equal([$"error {ErrorCode.ERR_WebsocketConnectError}"], events);
    }

    [Fact]
    public void Frames_sent_before_the_connect_leave_once_it_is_made()
    {
        var received = new List<byte[]>();
        using var stub = new WebSocketStub(async socket =>
        {
            var buffer = new byte[64];
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            received.Add(buffer[..result.Count]);
        });
        var channel = Open(stub.Url);
        var frame = new MemoryStream();
        frame.Write(SceneFrame.Build(3, 1, ReadOnlySpan<byte>.Empty));

        // No step has run since Open, so the connect is not yet reported and the channel has to
        // hold the frame until it is. The stream's position is at its end here, yet the whole
        // frame must arrive.
        channel.Send(frame);
        rig.StepUntil(() => received.Count > 0);

        Assert.Equal(frame.ToArray(), received[0]);
    }
}
