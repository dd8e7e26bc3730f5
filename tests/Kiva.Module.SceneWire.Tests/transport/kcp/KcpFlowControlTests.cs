/*
 * Covers what holds a sender back: the peer's receive window, the probes sent while that window is
 * shut, and the count WaitSnd reports. The tests step a loss-free pair with a fixed delay and
 * choose when, or whether, B is drained.
 */
using SceneLink.Transport.Kcp;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

public class KcpFlowControlTests
{
    [Fact]
    public void A_reader_that_stops_reading_holds_the_sender_to_its_window_and_releases_it_when_it_reads()
    {
        var pair = new KcpPair(new LinkConditions(DelayMs: 5), 1);
        for (int i = 0; i < 300; i++)
            pair.A.Send([(byte)i], 0, 1);

        for (int i = 0; i < 100; i++)
            pair.Step();
        // B accepts and acknowledges 128 unread one-byte messages, filling its window, and the
        // other 172 stay with A.
        Assert.Equal(300 - 128, pair.A.WaitSnd());

        var received = new List<byte[]>();
        // Both loops together last at most 2 s of virtual time, less than the 7 s before a first
        // window ask, so news of the reopened window must reach A without one.
        for (int i = 0; i < 100 && received.Count < 300; i++)
        {
            received.AddRange(KcpPair.Drain(pair.B));
            pair.Step();
        }
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (byte)i), received.Select(m => m.Single()));
        Assert.Equal(0, pair.A.WaitSnd());
    }

    [Fact]
    public void While_the_peers_window_is_shut_the_sender_asks_for_it_on_a_growing_timer()
    {
        var pair = new KcpPair(new LinkConditions(DelayMs: 5), 1);
        var asks = new List<long>();
        var forward = pair.ToB;
        // This replaces the output that KcpPair installed, so it has to forward to the pipe
        // itself. A datagram may hold several segments, so the loop hops by header plus the data
        // length at offset 20.
        pair.A.SetOutput((bytes, count, _) =>
        {
            for (int at = 0; at < count; at += KcpProtocol.HeaderSize + BitConverter.ToInt32(bytes, at + 20))
                if (bytes[at + 4] == KcpProtocol.CmdWindowAsk)
                    asks.Add(pair.Now);
            forward.Send(bytes.AsSpan(0, count), pair.Now);
        });
        for (int i = 0; i < 200; i++)
            pair.A.Send([1], 0, 1);

        for (int i = 0; i < 2_500; i++)   // 25 s with a reader that never reads
            pair.Step();

        Assert.True(asks.Count >= 2, $"asked {asks.Count} times");
        // The second wait is 7,000 + 3,500 = 10,500 ms.
        Assert.InRange(asks[1] - asks[0], 10_000, 11_000);   // 7 s, then half again
    }

    [Fact]
    public void WaitSnd_counts_queued_and_unacknowledged_segments()
    {
        var pair = new KcpPair(new LinkConditions(DelayMs: 50), 1);
        pair.A.Send(new byte[446 * 3], 0, 446 * 3);
        pair.A.Send(new byte[10], 0, 10);
        Assert.Equal(4, pair.A.WaitSnd());

        pair.Step();                         // on the wire, not yet acknowledged
        Assert.Equal(4, pair.A.WaitSnd());

        // Data and acknowledgement need 50 ms each way, and 15 steps give 150 ms.
        for (int i = 0; i < 15; i++)
            pair.Step();
        Assert.Equal(0, pair.A.WaitSnd());
    }
}
