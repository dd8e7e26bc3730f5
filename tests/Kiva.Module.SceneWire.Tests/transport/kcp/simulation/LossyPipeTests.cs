/*
 * Tests the simulated link itself, on which the delivery tests depend: same seed, same run; exact
 * delay; and loss, duplication and reordering near their set rates. Run sends numbered datagrams
 * on a virtual clock and lists their arrivals for two of the tests.
 */
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp.Simulation;

public class LossyPipeTests
{
    /// <summary>One datagram a millisecond, each carrying its number; returns (arrival time, number) in arrival order.</summary>
    private static List<(long At, int Id)> Run(LossyPipe pipe, int count)
    {
        var arrivals = new List<(long, int)>();
        // The extra 1,000 ms let late datagrams land. The check after the loop confirms the pipe
        // is empty, so that arrivals can be counted against drops and duplicates.
        for (long now = 0; now < count + 1000; now++)
        {
            if (now < count)
                pipe.Send(BitConverter.GetBytes((int)now), now);
            pipe.DeliverDue(now, d => arrivals.Add((now, BitConverter.ToInt32(d))));
        }
        Assert.Equal(0, pipe.InFlight);
        return arrivals;
    }

    [Fact]
    public void The_same_seed_replays_the_same_run()
    {
        var conditions = new LinkConditions(Loss: 0.3, DelayMs: 20, JitterMs: 15, Duplication: 0.1, Reordering: 0.1);
        Assert.Equal(Run(new LossyPipe(conditions, 42), 1000), Run(new LossyPipe(conditions, 42), 1000));
        Assert.NotEqual(Run(new LossyPipe(conditions, 42), 1000), Run(new LossyPipe(conditions, 43), 1000));
    }

    [Fact]
    public void A_datagram_is_held_for_the_delay()
    {
        var pipe = new LossyPipe(new LinkConditions(DelayMs: 20), 1);
        pipe.Send([7], now: 100);
        var got = new List<byte[]>();

        // Sent at 100 with a delay of 20, the datagram is due at exactly 120, not a millisecond
        // earlier.
        Assert.Equal(0, pipe.DeliverDue(119, got.Add));
        Assert.Equal(1, pipe.DeliverDue(120, got.Add));
        Assert.Equal(7, got.Single()[0]);
    }

    [Fact]
    public void Loss_duplication_and_reordering_happen_at_about_their_rates()
    {
        var pipe = new LossyPipe(new LinkConditions(Loss: 0.2, DelayMs: 20, Duplication: 0.1, Reordering: 0.1), 5);
        var arrivals = Run(pipe, 10_000);

        Assert.InRange(pipe.Dropped, 1_800, 2_200);
        // Centred on 800, a tenth of the roughly 8,000 datagrams that survive the loss.
        Assert.InRange(pipe.Duplicated, 600, 1_000);
        Assert.Equal(10_000 - pipe.Dropped + pipe.Duplicated, arrivals.Count);
        int highest = -1, overtaken = 0;
        foreach (var (_, id) in arrivals)
        {
            // The comparison is strict, so a duplicate right behind its original, with an equal
            // number, does not count as overtaken.
            if (id < highest)
                overtaken++;
            highest = Math.Max(highest, id);
        }
        Assert.InRange(overtaken, 500, 1_500);
    }
}
