/*
 * Starts a scene server in this process and loads it with scripted clients shared out among driver
 * threads. Each driver logs its clients in, then sends due moves and polls their wires, while
 * OnFrame advances the login and records delays. The main thread waits until all are in the scene,
 * starts the moves, and opens and closes the measuring window. It then stops and joins the drivers
 * before it merges their histograms, which have no locks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kiva.Bench.SceneLoad;
using Kiva.Servers.Scene;
using Kiva.Servers.Scene.Peers;
using ProtoMessage;
using SceneLink.Framing;

// Load on one scene server over loopback UDP: N scene-link clients in one scene, each moving on a fixed period;
// prints the messages per second and the 50th and 99th percentile of the delay from a move's send to its
// arrival at each other client.
//   dotnet run -c Release --project bench/Kiva.Bench.SceneLoad [-- --clients 200 --seconds 30 --period-ms 100 --threads 4]
int clientCount = 200, seconds = 30, periodMs = 100, threads = 4;
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own index onto the option's value, so the loop's i++ then lands on the next
    // option. Only plain digits above zero pass; a missing value, a sign or an overflow gives -1
    // and leads to the usage text.
    int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : -1;
    var value = args[i] switch
    {
        "--clients" => clientCount = Next(),
        "--seconds" => seconds = Next(),
        "--period-ms" => periodMs = Next(),
        "--threads" => threads = Next(),
        _ => -1,
    };
    if (value <= 0)
    {
        Console.Error.WriteLine("Usage: Kiva.Bench.SceneLoad [--clients N] [--seconds S] [--period-ms MS] [--threads T]");
        return 2;
    }
}

const int SceneId = 1;
await using var servers = await SceneServers.StartAsync(SceneServerOptions.AnyPorts with { TcpPort = null, WebSocketPort = null });
var endpoint = new IPEndPoint(IPAddress.Loopback, servers.Scene.KcpPort);
var period = TimeSpan.FromMilliseconds(periodMs);
// Room for every move of the run plus ten: 30 s at 100 ms gives 310. A client stops moving once
// its table is full. The long factor keeps the product from overflowing.
int maxMoves = (int)(seconds * 1000L / periodMs) + 10;
var clients = new LoadClient[clientCount];
for (int c = 0; c < clientCount; c++)
{
    // Role ids are the client's index plus one; OnFrame relies on this to find the sender of a
    // move.
    var wire = new SceneWireClient(endpoint, servers.Conversations.Issue(c + 1), c + 1);
    clients[c] = new LoadClient(wire, maxMoves, period, seed: c);
}
Console.WriteLine($"scene server on udp {endpoint}; {clientCount} clients on {threads} threads; {seconds} s, a move every {periodMs} ms each");

// These locals are shared by the main thread and the drivers, hence the Volatile and Interlocked
// access while the drivers run.
var measuring = false;
var stop = false;
long delivered = 0, framesReceived = 0, movesSent = 0;
var histograms = new DelayHistogram[threads];
var drivers = new Thread[threads];
for (int t = 0; t < threads; t++)
{
    // Clients are dealt out in turn: with 4 threads, driver 1 gets clients 1, 5, 9 and so on.
    var mine = clients.Where((_, i) => i % threads == t).ToArray();
    var histogram = histograms[t] = new DelayHistogram();
    // Background threads do not keep the process alive, so the early return after a failed setup
    // can still end it.
    drivers[t] = new Thread(() => Drive(mine, histogram)) { IsBackground = true, Name = $"driver {t}" };
    drivers[t].Start();
}

void Drive(LoadClient[] mine, DelayHistogram histogram)
{
    foreach (var client in mine)
    {
        // The handler is set before Login so that the first reply finds it in place.
        client.Wire.FrameReceived = (_, frame) => OnFrame(client, frame, histogram);
        client.Wire.Login();
    }
    while (!Volatile.Read(ref stop))
    {
        long now = Stopwatch.GetTimestamp();
        foreach (var client in mine)
        {
            int sent = client.MoveIfDue(now);
            if (sent > 0 && Volatile.Read(ref measuring))
                Interlocked.Add(ref movesSent, sent);
            client.Wire.Poll();
        }
        // The pause spares the processor but also counts towards the delay, as a frame is stamped
        // only when its driver handles it.
        Thread.Sleep(1);
    }
}

// Histogram.Add is not synchronised, so this must run on the thread that owns the histogram.
void OnFrame(LoadClient client, ReadOnlyMemory<byte> frame, DelayHistogram histogram)
{
    Interlocked.Increment(ref framesReceived);
    switch (SceneFrame.ReadOpcode(frame.Span))
    {
        // The first frame with a negative opcode is taken as the login reply and triggers the
        // scene entry; later ones match no case.
        case < 0 when !client.LoggedIn:
            client.LoggedIn = true;
            client.Wire.EnterScene(SceneId);
            break;
        case ReplyOpcode.EnterScene:
            client.InScene = true;
            break;
        case (int)CmdID.SyncMoveCmdRes:
            long now = Stopwatch.GetTimestamp();
            var move = SceneWireClient.Read<SyncMoveCmdRes>(frame);
            // The sender's own table gives the send time, looked up by the sequence number carried
            // in Y. Zero means no such move is known, and the frame is left out of the delays.
            long sentAt = clients[move.roleId - 1].SentAt((int)(move.moveCmd?.Y ?? 0));
            if (sentAt == 0 || !Volatile.Read(ref measuring))
                break;
            Interlocked.Increment(ref delivered);
            // Stopwatch ticks become milliseconds: at 10,000,000 ticks per second, 25,000 ticks
            // are 2.5 ms.
            histogram.Add((now - sentAt) * 1000.0 / Stopwatch.Frequency);
            break;
    }
}

var setup = Stopwatch.StartNew();
while (!clients.All(c => c.InScene))
{
    if (setup.Elapsed > TimeSpan.FromSeconds(60))
    {
        Console.Error.WriteLine($"only {clients.Count(c => c.InScene)} of {clientCount} clients entered the scene");
        return 1;
    }
    await Task.Delay(50);
}
Console.WriteLine($"all {clientCount} clients in scene {SceneId} after {setup.Elapsed.TotalSeconds:F1} s");

// Everyone starts moving at once, spread evenly over one period, and the figures count from then on.
var startAt = Stopwatch.GetTimestamp();
// With 200 clients and a 100 ms period, client 50 starts 25 ms after startAt, which avoids one
// burst per period.
for (int c = 0; c < clientCount; c++)
    clients[c].StartMoving(startAt + (long)(period.TotalSeconds * Stopwatch.Frequency * c / clientCount));
Volatile.Write(ref measuring, true);
var run = Stopwatch.StartNew();
await Task.Delay(TimeSpan.FromSeconds(seconds));
Volatile.Write(ref measuring, false);
// Rates divide by the time really elapsed, since the delay can overrun the seconds asked for.
double elapsed = run.Elapsed.TotalSeconds;
var superseded = servers.Scene.SupersededMoves;
// Moves still on their way are left out rather than counted as lost.
Volatile.Write(ref stop, true);
foreach (var driver in drivers)
    driver.Join();

var all = new DelayHistogram();
foreach (var histogram in histograms)
    all.Merge(histogram);
long sentTotal = Interlocked.Read(ref movesSent);
// 60,000 moves among 200 clients should give 60,000 * 199 = 11,940,000 deliveries. A single client
// expects none, so the percentage below divides by at least 1.
long expected = sentTotal * (clientCount - 1);
Console.WriteLine($"moves sent:       {sentTotal,12:N0}  ({sentTotal / elapsed,10:N0}/s)");
Console.WriteLine($"moves delivered:  {delivered,12:N0}  ({delivered / elapsed,10:N0}/s), {100.0 * delivered / Math.Max(1, expected):F1}% of {expected:N0} (one per other client)");
Console.WriteLine($"superseded on the server by a newer move of the same role: {superseded:N0}");
Console.WriteLine($"all frames received: {Interlocked.Read(ref framesReceived) / elapsed:N0}/s");
Console.WriteLine($"delivery delay:   p50 {all.Percentile(0.50):F1} ms, p99 {all.Percentile(0.99):F1} ms, max {all.MaxMs:F1} ms");
// The wires are disposed only after the join, because the drivers poll them until then.
foreach (var client in clients)
    client.Wire.Dispose();
return 0;
