using SceneLink.Transport.Kcp;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

/// <summary>Two control blocks of one conversation joined by a lossy pipe each way, on a virtual clock.</summary>
internal sealed class KcpPair
{
    public const uint Conv = 0x11223344;

    private readonly uint clockOrigin;

    public KcpPair(LinkConditions conditions, int seed, uint clockOrigin = 0, Action<KcpControlBlock>? configure = null)
    {
        this.clockOrigin = clockOrigin;
        ToB = new LossyPipe(conditions, seed);
        ToA = new LossyPipe(conditions, seed + 1);
        A = Make(ToB, configure);
        B = Make(ToA, configure);
    }

    public KcpControlBlock A { get; }
    public KcpControlBlock B { get; }
    public LossyPipe ToB { get; }
    public LossyPipe ToA { get; }

    /// <summary>Virtual milliseconds since the pair was made.</summary>
    public long Now { get; private set; }

    public uint KcpNow => unchecked(clockOrigin + (uint)Now);

    /// <summary>Advances the clock, delivers what is due, then updates both ends.</summary>
    public void Step(int ms = 10)
    {
        Now += ms;
        ToB.DeliverDue(Now, d => B.Input(d, 0, d.Length));
        ToA.DeliverDue(Now, d => A.Input(d, 0, d.Length));
        A.Update(KcpNow);
        B.Update(KcpNow);
    }

    /// <summary>Every whole message waiting at <paramref name="kcp"/>.</summary>
    public static List<byte[]> Drain(KcpControlBlock kcp)
    {
        var messages = new List<byte[]>();
        for (int size = kcp.PeekSize(); size >= 0; size = kcp.PeekSize())
        {
            var message = new byte[size];
            Assert.Equal(size, kcp.Recv(message, 0, size));
            messages.Add(message);
        }
        return messages;
    }

    private KcpControlBlock Make(LossyPipe outbound, Action<KcpControlBlock>? configure)
    {
        var kcp = new KcpControlBlock(Conv, Conv);
        kcp.SetOutput((bytes, count, _) => outbound.Send(bytes.AsSpan(0, count), Now));
        (configure ?? SceneLinkKcp.Apply)(kcp);
        return kcp;
    }
}
