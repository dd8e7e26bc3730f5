/*
 * Prints two tables comparing KCP settings and a simpler in-order protocol. The first part runs
 * RoundTripRun for each loss rate, giving both protocols the same link conditions and seed, and
 * the second runs LoopbackThroughput once per configuration. The round trips use virtual time,
 * while the bulk figures depend on the machine.
 */
using Kiva.Bench.Kcp;
using SceneLink.Transport.Kcp.Simulation;

// Round trips of small messages over a seeded simulated link, then bulk throughput over loopback UDP.
const int Seed = 2024;
// The counts and pace in this heading repeat the default arguments of RoundTripRun.Measure, so
// change both together.
Console.WriteLine("Round trip of 1,000 echoed 32-byte messages, one every 30 ms, 20 ms delay each way (seed 2024)");
Console.WriteLine("KCP: no-delay, 10 ms interval, fast resend after 1, no congestion window, windows 32/32, MTU 470");
Console.WriteLine("baseline: in order, cumulative acks, timeout 1 s initial, srtt + 4 rttvar (min 200 ms), doubling, 3 dup acks");
Console.WriteLine();
Console.WriteLine($"{"loss",5} | {"KCP avg",9} {"p99",7} {"max",7} | {"baseline avg",13} {"p99",7} {"max",7}");
foreach (double loss in new[] { 0.0, 0.1, 0.3 })
{
    var conditions = new LinkConditions(Loss: loss, DelayMs: 20);
    var kcp = RoundTripRun.Measure(output => new KcpEndpoint(1, output), conditions, Seed);
    var tcpLike = RoundTripRun.Measure(output => new InOrderRetransmitter(output), conditions, Seed);
    // The delivered counts are added only if either protocol missed some of the 1,000 echoes, as
    // the averages then cover fewer messages.
    Console.WriteLine($"{loss,5:P0} | {kcp.AverageMs,7:F1}ms {kcp.P99Ms,5}ms {kcp.MaxMs,5}ms | {tcpLike.AverageMs,11:F1}ms {tcpLike.P99Ms,5}ms {tcpLike.MaxMs,5}ms"
        + (kcp.Delivered < 1000 || tcpLike.Delivered < 1000 ? $"  (delivered {kcp.Delivered} / {tcpLike.Delivered})" : ""));
}

Console.WriteLine();
Console.WriteLine("Bulk transfer over loopback UDP, one thread, wall clock (at most 32 MB or 10 s each)");
var runs = new (string Name, Action<SceneLink.Transport.Kcp.KcpControlBlock> Configure)[]
{
    ("channel settings (MTU 470, windows 32/32)", SceneLink.Transport.Kcp.SceneLinkKcp.Apply),
    ("wide (MTU 1400, windows 1024/1024)", k => { k.NoDelay(1, 10, 1, 1); k.WndSize(1024, 1024); k.SetMTU(1400); }),
};
foreach (var (name, configure) in runs)
{
    // 32,000,000 / 4,096 is 7,812.5, so a run that is not cut short receives at least 7,813
    // messages, or 32,002,048 bytes.
    var result = LoopbackThroughput.Measure(configure, messageSize: 4096, totalBytes: 32_000_000, limit: TimeSpan.FromSeconds(10));
    Console.WriteLine($"{name,-45} {result.MegabytesPerSecond,7:F2} MB/s  ({result.Bytes:N0} bytes in {result.Seconds:F2} s, {result.Datagrams:N0} datagrams sent)");
}
