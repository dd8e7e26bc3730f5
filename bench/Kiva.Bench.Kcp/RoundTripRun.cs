/*
 * Measures echo times for any IReliableEndpoint without waiting in real time. Measure builds a
 * client and a server whose outputs feed two LossyPipes, then in each virtual millisecond sends
 * what is due, delivers datagrams, echoes, records and updates. The output callbacks capture the
 * variable now itself, so each datagram is stamped with the current step.
 */
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Bench.Kcp;

/// <summary>Small messages echoed over one seeded simulated link, on a virtual clock stepped 1 ms at a time.</summary>
internal static class RoundTripRun
{
    public sealed record Result(int Delivered, double AverageMs, long P99Ms, long MaxMs);

    public static Result Measure(Func<Action<byte[], int>, IReliableEndpoint> make, LinkConditions conditions, int seed,
        int messages = 1000, int paceMs = 30, int messageSize = 32)
    {
        long now = 0;
        var toServer = new LossyPipe(conditions, seed);
        var toClient = new LossyPipe(conditions, seed + 1);
        var client = make((bytes, count) => toServer.Send(bytes.AsSpan(0, count), now));
        var server = make((bytes, count) => toClient.Send(bytes.AsSpan(0, count), now));

        var sentAt = new long[messages];
        var rtts = new List<long>(messages);
        int sent = 0;
        // With the defaults this is 1,000 * 30 + 600,000 = 630,000 virtual ms, which ends the loop
        // even if some echoes never return.
        long giveUpAt = (long)messages * paceMs + 600_000;
        while (rtts.Count < messages && now < giveUpAt)
        {
            if (sent < messages && now >= (long)sent * paceMs)
            {
                // The first four bytes hold the message's index, which finds its send time when
                // the echo returns; messageSize must therefore be at least 4.
                var message = new byte[messageSize];
                BitConverter.TryWriteBytes(message, sent);
                sentAt[sent++] = now;
                client.Send(message);
            }
            toServer.DeliverDue(now, server.Input);
            toClient.DeliverDue(now, client.Input);
            for (var echo = server.Receive(); echo != null; echo = server.Receive())
                server.Send(echo);
            for (var back = client.Receive(); back != null; back = client.Receive())
                rtts.Add(now - sentAt[BitConverter.ToInt32(back)]);
            client.Update(now);
            server.Update(now);
            now++;
        }
        // The 99th percentile is taken by rank from the sorted list: 100 samples give index 99 - 1
        // = 98, and 10 samples give ceiling(9.9) - 1 = 9.
        rtts.Sort();
        return rtts.Count == 0
            ? new Result(0, double.NaN, 0, 0)
            : new Result(rtts.Count, rtts.Average(), rtts[(int)Math.Min(rtts.Count - 1, Math.Ceiling(rtts.Count * 0.99) - 1)], rtts[^1]);
    }
}
