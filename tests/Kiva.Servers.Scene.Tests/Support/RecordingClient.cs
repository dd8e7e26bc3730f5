/*
 * Lets tests query what a client has received by opcode; the list grows while the wire client is
 * polled, as Wait.Until does.
 */
using Kiva.Servers.Scene.Peers;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>A wire client that keeps every frame it receives.</summary>
public sealed class RecordingClient
{
    private readonly List<byte[]> frames = new();

    public RecordingClient(SceneWireClient wire, uint conv)
    {
        Wire = wire;
        Conv = conv;
        // The frame is copied, so a recorded entry does not depend on the buffer it arrived in.
        wire.FrameReceived = (_, frame) => frames.Add(frame.ToArray());
    }

    public SceneWireClient Wire { get; }

    public uint Conv { get; }

    public IReadOnlyList<byte[]> Frames => frames;

    public IEnumerable<byte[]> With(int opcode) => frames.Where(f => SceneFrame.ReadOpcode(f) == opcode);

    /// <summary>
    /// Throws when no such frame has arrived, so wait for one first.
    /// </summary>
    public T Last<T>(int opcode) => SceneFrame.ReadBody<T>(With(opcode).Last());

    public bool Has(int opcode) => With(opcode).Any();

    public int Count(int opcode) => With(opcode).Count();
}
