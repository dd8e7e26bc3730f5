/*
 * Checks web requests against temporary files and a small server on the loopback address, so no
 * outside network is needed. A request starts with Get and runs in the background; the tests wait
 * for isDone and then read its text, bytes, error and progress. No engine is stepped here, so a
 * transfer must finish without any frame running.
 */
namespace Kiva.Engine.Tests.Networking;

public sealed class WebRequestTests
{
    /// <summary>
    /// Blocks the calling thread until the request is done or 10 s have passed. It returns the
    /// request either way, so a transfer that hangs shows up in the caller's assertions rather than
    /// as an endless test.
    /// </summary>
    private static WebRequest Finished(WebRequest request)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < until) Thread.Yield();
        return request;
    }

    [Fact]
    public void ALocalFileIsReadWithFullProgress()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "hello");
        using var request = Finished(WebRequest.Get(WebRequest.FilePrefix + path));
        Assert.Equal("", request.error);
        Assert.Equal("hello", request.text);
        Assert.Equal(1f, request.downloadProgress);
        File.Delete(path);
    }

    // A main thread may carry a context of its own that only a frame pumps; a transfer made there must not
    // wait for it (nor stay counted as under way when nothing pumps it any more).
    [Fact]
    public void ATransferRunsWhateverContextItIsMadeIn()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "hello");
        var before = SynchronizationContext.Current;
        // Set before Get, because an await captures the context current at that moment. A transfer
        // that resumed through it would never finish, and the wait would run out.
        SynchronizationContext.SetSynchronizationContext(new NeverPumped());
        try
        {
            using var request = Finished(WebRequest.Get(WebRequest.FilePrefix + path));
            Assert.Equal("hello", request.text);
        }
        finally
        {
            // The thread goes back to the test runner, so its former context is put back even when
            // an assertion fails.
            SynchronizationContext.SetSynchronizationContext(before);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Drops each posted callback, like a main thread whose frames have stopped.
    /// </summary>
    private sealed class NeverPumped : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }
    }

    [Fact]
    public async Task ABodyOfUnknownLengthReportsProgressThatMovesAsItArrives()
    {
        // Port 0 lets the system pick a free port, which is read back below for the address.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Each release lets the server send one chunk, so the test decides when data arrives.
        using var next = new SemaphoreSlim(0);
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var head = new List<byte>();
            // Reads byte by byte up to the blank line that ends the request headers, and gives up
            // if the client closes first.
            while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
            {
                var b = stream.ReadByte();
                if (b < 0) return;
                head.Add((byte)b);
            }
            // Chunked encoding carries no total length, so progress cannot be worked out as a
            // share of a known size.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray());
            foreach (var chunk in new[] { "4\r\nabcd\r\n", "3\r\nefg\r\n", "0\r\n\r\n" })
            {
                await next.WaitAsync(TimeSpan.FromSeconds(10));
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(chunk));
            }
        });
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/chunked");
        var seen = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            // Read before the release, so that the rise waited for is due to the chunk let go
            // next.
            var before = request.downloadProgress;
            next.Release();
            Assert.True(SpinWait.SpinUntil(() => request.downloadProgress > before, TimeSpan.FromSeconds(10)));
            seen.Add(request.downloadProgress);
        }
        // Lets the closing chunk of size 0 go, which ends the body; without it the request would
        // have to wait for the server's own time limit.
        next.Release();

        Finished(request);
        // While the length is unknown, progress must rise with each chunk but stay below 1, which
        // is kept for the finished transfer.
        Assert.True(seen[0] is > 0f and < 1f && seen[1] > seen[0] && seen[1] < 1f, string.Join(",", seen));
        Assert.Equal("abcdefg", request.text);
        Assert.Equal(1f, request.downloadProgress);
        // Brings any exception from the server task into the test.
        await server.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// One missing file and one refused connection: both must end as done with an error, null bytes
    /// and an empty, not null, text.
    /// </summary>
    [Theory]
    [InlineData("file:///no/such/file")]
    [InlineData("http://127.0.0.1:1/refused")]
    public void AFailedTransferHasAnErrorAndNoBytes(string url)
    {
        using var request = Finished(WebRequest.Get(url));
        Assert.NotEqual("", request.error);
        Assert.Null(request.bytes);
        Assert.Equal("", request.text);
    }
}
