/*
 * Runs the session's frames through the rig's pump against its scene server, over TCP and over
 * WebSocket. A test begins with Connect, which sets up the service and waits for a connect event
 * with code 0, and then logs in. Pump callbacks append text to the shared events list, while
 * StepUntil keeps the rig moving until a condition on events, heard messages or server frames
 * holds. Listen has to come before the request or push whose message the test waits for, so that
 * the message is recorded.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>The session's frames over the TCP and WebSocket transports, against the scene server's stream endpoints.</summary>
public sealed class StreamTransportSessionTests : IDisposable
{
    private readonly SceneLinkRig rig = new();
    private readonly List<string> events = new();

    public void Dispose() => rig.Dispose();

    private void Connect(NetworkProtocol protocol)
    {
        // The service, the dispatcher and both handlers are in place before the connect call, so
        // an outcome reported early still lands in events.
        rig.Pump.InitService(protocol, Packet.PacketSizeLength4);
        rig.Pump.MessageDispatcher = new OuterMessageDispatcher();
        rig.Pump.OnConnect += code => events.Add($"connect {code}");
        rig.Pump.OnError += code => events.Add($"error {code}");
        // TCP is addressed as host and port, WebSocket by a URL; the same pump call takes either.
        var address = protocol == NetworkProtocol.TCP ? $"127.0.0.1:{rig.Servers.TcpPort}" : rig.Servers.WebSocketUrl!;
        rig.Pump.Connect(address, 0);
        rig.StepUntil(() => events.Count > 0);
        // The first event has to be the successful connect, so an error that arrives first fails
        // here with its code in the message.
        Assert.Equal("connect 0", events[0]);
    }

    private void LogIn(long issuedTo = SceneLinkRig.RoleId) => rig.StreamLogIn(issuedTo);

    /// <summary>
    /// Serializing leaves the stream's position at its end, while other tests hand over streams
    /// positioned at 0, so the pump has to take the whole body from either.
    /// </summary>
    private void Send(int opcode, object message)
    {
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        rig.Pump.Send(opcode, body);
    }

    /// <summary>
    /// Gives the bare message bytes that the rig's Push takes together with an opcode.
    /// </summary>
    private static byte[] Encode(object message)
    {
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        return body.ToArray();
    }

    [Theory]
    [InlineData(NetworkProtocol.TCP)]
    [InlineData(NetworkProtocol.WebSocket)]
    public void The_session_logs_in_enters_a_scene_and_hears_pushes_over_the_stream_transports(NetworkProtocol protocol)
    {
        Connect(protocol);
        rig.Listen("EnterSceneCmdMsg");
        rig.Listen("SceneRemoveRolesResMsg");

        LogIn();
        rig.StepUntil(() => rig.LoggedIn(SceneLinkRig.RoleId));
        Send(102, new EnterSceneReq { Seq = 1, sceneId = 3 });
        rig.StepUntil(() => rig.Heard("EnterSceneCmdMsg").Count > 0);
        // This message answers no request: the server pushes it under -106, and the client raises
        // it as SceneRemoveRolesResMsg.
        rig.Push(-106, Encode(new SceneRemoveRolesRes { roleIds = [9] }));
        rig.StepUntil(() => rig.Heard("SceneRemoveRolesResMsg").Count > 0);

        Assert.Equal("3", ((EnterSceneRes)rig.Heard("EnterSceneCmdMsg")[0]!).roomId);
        var kind = protocol == NetworkProtocol.TCP ? "tcp" : "ws";
        Assert.All(rig.Servers.Scene.Frames, f => Assert.Equal(kind, f.Transport));
        // The login is frame 1 and the scene request frame 2, so the numbering starts at 1 and
        // goes up by one per frame.
        Assert.Equal([1, 2], rig.Servers.Scene.Frames.Select(f => (int)f.Order));
    }

    [Theory]
    [InlineData(NetworkProtocol.TCP)]
    [InlineData(NetworkProtocol.WebSocket)]
    public void A_login_naming_another_user_s_conversation_is_refused_over_a_stream_too(NetworkProtocol protocol)
    {
        Connect(protocol);

        LogIn(issuedTo: 555);
        // The wait is for the client's own disconnect warning, which follows from the server's
        // refusal, so the refusal count is settled when it is read below.
        rig.StepUntil(() => rig.Logs.Messages(LogLevel.Warning).Contains("============>接收到断开链接请求"));

        Assert.Equal(1, rig.Servers.Scene.RefusedLogins);
        Assert.False(rig.LoggedIn(SceneLinkRig.RoleId));
    }

    /// <summary>
    /// 65,536 is one more than a 2-byte size can hold (65,535), so these cases depend on the 4-byte
    /// prefix that Connect asks for over TCP.
    /// </summary>
    [Theory]
    [InlineData(NetworkProtocol.TCP, 65_536)]
    [InlineData(NetworkProtocol.TCP, 300_000)]
    [InlineData(NetworkProtocol.WebSocket, 65_536)]
    [InlineData(NetworkProtocol.WebSocket, 300_000)]
    public void A_frame_of_65536_bytes_and_more_reaches_the_server_whole(NetworkProtocol protocol, int frameLength)
    {
        Connect(protocol);
        LogIn();
        // The header is taken off so that header and body together make frameLength. The bytes run
        // 0 to 255 and start again, so a lost or misplaced piece shows in the comparison.
        var body = Enumerable.Range(0, frameLength - SceneFrame.HeaderSize).Select(i => (byte)i).ToArray();

        rig.Pump.Send(999, new MemoryStream(body));
        rig.StepUntil(() => rig.Servers.Scene.Frames.Any(f => f.Opcode == 999));

        Assert.Equal(body, rig.Servers.Scene.Frames.Single(f => f.Opcode == 999).Body);
    }

    [Fact]
    public void A_frame_of_more_than_65536_bytes_reaches_the_client_whole_over_tcp()
    {
        Connect(NetworkProtocol.TCP);
        LogIn();
        rig.StepUntil(() => rig.LoggedIn(SceneLinkRig.RoleId));
        rig.Listen("SceneAddRolesResMsg");
        var added = new SceneAddRolesRes();
        // The character takes three bytes in UTF-8, so 40,000 of them make 120,000 bytes, well
        // past 65,536.
        added.Roles.Add(new Role { roleId = 7, Name = new string('名', 40_000) });

        rig.Push(-105, Encode(added));
        rig.StepUntil(() => rig.Heard("SceneAddRolesResMsg").Count > 0);

        Assert.Equal(40_000, ((SceneAddRolesRes)rig.Heard("SceneAddRolesResMsg")[0]!).Roles[0].Name.Length);
    }

    [Fact]
    public void A_message_of_65536_bytes_from_the_server_closes_the_websocket_as_too_big()
    {
        Connect(NetworkProtocol.WebSocket);
        LogIn();
        rig.StepUntil(() => rig.LoggedIn(SceneLinkRig.RoleId));
        rig.Listen("SceneAddRolesResMsg");

        // The two bodies sit on either side of the limit: with its header the first makes
        // MaxMessageSize - 1 bytes and is taken, the second makes exactly MaxMessageSize and
        // closes the link.
        rig.Push(-105, new byte[WChannel.MaxMessageSize - 1 - SceneFrame.HeaderSize]);
        rig.Push(-105, new byte[WChannel.MaxMessageSize - SceneFrame.HeaderSize]);
        rig.StepUntil(() => events.Contains($"error {ErrorCode.ERR_WebsocketMessageTooBig}"));

        // The largest message still fits; its body of zeros is not a message list, which the dispatcher logs.
        Assert.Single(rig.Logs.Messages(LogLevel.Error), m => m.StartsWith("dispatch failed", StringComparison.Ordinal));
        // The login may end some steps after the error event, so its end is waited for rather than
        // asserted at once.
        rig.StepUntil(() => !rig.LoggedIn(SceneLinkRig.RoleId));
    }

    [Fact]
    public void The_server_closing_a_tcp_link_says_minus_4_and_then_the_end_of_the_stream_is_102008()
    {
        Connect(NetworkProtocol.TCP);
        LogIn();
        rig.StepUntil(() => rig.LoggedIn(SceneLinkRig.RoleId));

        SceneLinkRig.Done(rig.Servers.Scene.Disconnect(SceneLinkRig.RoleId));
        // The wait is for the later of the two signs. Finding the warning already logged
        // afterwards shows that the disconnect message was read before the end of the stream was
        // reported.
        rig.StepUntil(() => events.Contains($"error {ErrorCode.ERR_PeerDisconnect}"));

        Assert.Contains("============>接收到断开链接请求", rig.Logs.Messages(LogLevel.Warning));
    }
}
