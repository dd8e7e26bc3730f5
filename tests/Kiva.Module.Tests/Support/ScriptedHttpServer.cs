/*
 * Listens on a free loopback port from construction until `Dispose` and serves each accepted
 * connection on a task of its own. Those tasks share two queues: one hands out the scripted
 * answers in order, the other collects the requests. A connection carries one request and is
 * closed after its answer, so a client connects anew for the next one.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiva.Module.Tests.Support;

/// <summary>A loopback HTTP/1.1 server that answers each request with the next scripted status and body
/// (200 with an empty body once the script is spent) and records what it was sent.</summary>
public sealed class ScriptedHttpServer : IDisposable
{
    public sealed record Received(string Method, string Target, Dictionary<string, string> Headers, string Body);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<(int Status, string Body)> _script;
    private readonly CancellationTokenSource _stop = new();

    public ScriptedHttpServer(params (int Status, string Body)[] script)
    {
        _script = new ConcurrentQueue<(int, string)>(script);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public ConcurrentQueue<Received> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reading byte by byte stops exactly at the blank line, so no body bytes are swallowed
            // with the head.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                // A client that hangs up before its head is complete leaves no record and uses up
                // no scripted answer.
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var start = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2))
                .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            // A request without a Content-Length is recorded with an empty body.
            var length = headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0;
            var body = new byte[length];
            // One read may return only part of the body, so reading goes on until the announced
            // length is reached.
            for (var read = 0; read < length;) read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            // Recorded before the answer goes out, so a client that has its reply can already find
            // its request here.
            Requests.Enqueue(new Received(start[0], start[1], headers, Encoding.UTF8.GetString(body)));

            var (status, reply) = _script.TryDequeue(out var next) ? next : (200, "");
            var bytes = Encoding.UTF8.GetBytes(reply);
            // The length counts UTF-8 bytes, not characters: "é" counts as 2.
            var answer = $"HTTP/1.1 {status} X\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
