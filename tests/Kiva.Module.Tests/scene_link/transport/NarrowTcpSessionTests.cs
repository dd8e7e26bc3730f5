/*
 * Checks the largest frame that a 2-byte size prefix can carry, from the client through real TCP
 * to the scene server. The rig runs both ends, and StepUntil advances them until a condition
 * holds. Connecting and logging in come first, then one frame at the limit and one just over it
 * are sent.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.Servers.Scene;
using SceneLink.Framing;
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>The TCP transport with a 2-byte size prefix, against a scene server that reads the same width.</summary>
public sealed class NarrowTcpSessionTests : IDisposable
{
    /// <summary>
    /// The server's prefix width must match the PacketSizeLength2 given to InitService, or the two
    /// would cut the stream in different places.
    /// </summary>
    private readonly SceneLinkRig rig = new(SceneServerOptions.AnyPorts with { TcpPacketSizeLength = 2 });
    private readonly List<string> events = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_frame_of_65535_bytes_leaves_and_one_of_65536_is_refused_as_102012()
    {
        rig.Pump.InitService(NetworkProtocol.TCP, Packet.PacketSizeLength2);
        rig.Pump.OnConnect += code => events.Add($"connect {code}");
        rig.Pump.OnError += code => events.Add($"error {code}");
        rig.Pump.Connect($"127.0.0.1:{rig.Servers.TcpPort}", 0);
        rig.StepUntil(() => events.Count > 0);
        rig.StreamLogIn();

        // The header counts towards the size, so it is subtracted to make the whole frame exactly
        // 65535 bytes, the largest 16-bit value.
        rig.Pump.Send(999, new MemoryStream(new byte[65_535 - SceneFrame.HeaderSize]));
        // 65536 does not fit in 16 bits and would wrap to 0, so the frame has to be refused before
        // it is written.
        rig.Pump.Send(998, new MemoryStream(new byte[65_536 - SceneFrame.HeaderSize]));
        rig.StepUntil(() => rig.Servers.Scene.Frames.Any(f => f.Opcode == 999));

        Assert.Equal(["connect 0", "error 102012"], events);
        Assert.Contains(rig.Logs.Messages(LogLevel.Error), m => m.Contains("send packet too large: 65536", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Servers.Scene.Frames, f => f.Opcode == 998);
    }
}
