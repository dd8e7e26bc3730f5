using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Api;
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests.Api;

public sealed class BodyLimitTests : IAsyncLifetime
{
    private const long EndlessCap = 64L * 1024 * 1024;

    private TestServer t = null!;

    public async Task InitializeAsync() => t = await TestServer.StartAsync();

    public async Task DisposeAsync() => await t.DisposeAsync();

    private (string Name, string Value)[] Headers(bool service) =>
        service ? [(HostKey.Header, t.Server.HostKey.Value)] : [(AppServer.TokenHeader, t.Token)];

    private static string PathFor(bool service) => service ? "/service/balance/charge" : TestServer.PathOf(10000);

    // A body that says it is longer than the limit is refused before any of it is sent: the module's endpoints
    // with the bad-request code, the others with 413 too.
    [Theory]
    [InlineData(false, ApiRoute.DefaultMaxBodyBytes + 1, "200")]
    [InlineData(false, 1L << 40, "200")]
    [InlineData(true, AppServer.MaxServiceBodyBytes + 1, "413")]
    [InlineData(true, 1L << 40, "413")]
    public async Task ABodyDeclaredOverTheLimitIsRefusedUnread(bool service, long length, string status)
    {
        var answer = await Raw(PathFor(service), Headers(service), $"Content-Length: {length}", body: null);
        Assert.StartsWith("HTTP/1.1 " + status, answer.Head);
        Assert.Equal(ApiCodes.BadRequest, (string?)answer.Reply["code"]);
    }

    // A body without a length is read only until it passes the limit, however long the sender goes on (the
    // sender stops at 64 MiB, far beyond what the connection's buffers hold).
    [Theory]
    [InlineData(false, ApiRoute.DefaultMaxBodyBytes, "200")]
    [InlineData(true, AppServer.MaxServiceBodyBytes, "413")]
    public async Task AnEndlessBodyIsRefusedOnceItPassesTheLimit(bool service, long limit, string status)
    {
        var sent = 0L;
        IEnumerable<byte[]> Endless()
        {
            var chunk = Encoding.ASCII.GetBytes("[" + new string(' ', 16 * 1024 - 1));
            while (sent < EndlessCap)
            {
                sent += chunk.Length;
                yield return chunk;
            }
        }

        var answer = await Raw(PathFor(service), Headers(service), "Transfer-Encoding: chunked", Endless());
        Assert.StartsWith("HTTP/1.1 " + status, answer.Head);
        Assert.Equal(ApiCodes.BadRequest, (string?)answer.Reply["code"]);
        Assert.True(sent < EndlessCap, $"the server waited for {sent} bytes of a limit of {limit}");
    }

    [Fact]
    public async Task ABodyJustUnderTheLimitIsRead()
    {
        var pad = new string('x', (int)ApiRoute.DefaultMaxBodyBytes - 200);
        var reply = await t.CallAsync(10000, $$"""{"pad":"{{pad}}","tagNameList":["运动"]}""");
        reply.Ok();
    }

    // Bodies that are no sound JSON object get the bad-request code.
    [Theory]
    [InlineData("""{"tagNameList":[],"tagNameList":["运动"]}""")]
    [InlineData("""{"tagNameList":["\ud800"]}""")]
    [InlineData("[1,2]")]
    [InlineData("\"[1]\"")]
    [InlineData("\"{\\\"a\\\":1,\\\"a\\\":2}\"")]
    [InlineData("{\"tagNameList\":")]
    [InlineData("\"{\\\"tagNameList\\\":[\\\"\\\\ud800\\\"]}\"")]
    public async Task ABodyThatIsNoSoundObjectIsABadRequest(string body)
    {
        (await t.CallAsync(10000, body)).Refused(ApiCodes.BadRequest);
    }

    [Fact]
    public async Task DeepNestingAndBytesThatAreNoTextAreBadRequests()
    {
        (await t.CallAsync(10000, "{\"a\":" + new string('[', 1000) + new string(']', 1000) + "}")).Refused(ApiCodes.BadRequest);
        var answer = await Raw(TestServer.PathOf(10000), Headers(false), "Content-Length: 6", [[0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D]]);
        Assert.Equal(ApiCodes.BadRequest, (string?)answer.Reply["code"]);
    }

    /// <summary>Sends a request by hand (headers, then the body's pieces, chunked when asked) and reads the answer
    /// while it sends; sending stops as soon as the answer is in.</summary>
    private async Task<(string Head, JsonObject Reply)> Raw(string path, (string Name, string Value)[] headers, string framing,
        IEnumerable<byte[]>? body)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, new Uri(t.Server.BaseAddress).Port);
        var stream = tcp.GetStream();
        var head = new StringBuilder($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n{framing}\r\n");
        foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()));
        var reading = ReadResponse(stream);
        var chunked = framing.StartsWith("Transfer-Encoding", StringComparison.Ordinal);
        try
        {
            foreach (var piece in body ?? [])
            {
                if (reading.IsCompleted) break;
                if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{piece.Length:X}\r\n"));
                await stream.WriteAsync(piece);
                if (chunked) await stream.WriteAsync("\r\n"u8.ToArray());
            }
            if (chunked && !reading.IsCompleted) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        }
        catch (IOException)
        {
            // The server closed the connection after its answer.
        }
        return await reading.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>One response: its head, and its body by the length the head gives.</summary>
    private static async Task<(string Head, JsonObject Reply)> ReadResponse(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the connection ended inside the head");
            bytes.Add(one[0]);
        }
        var head = Encoding.ASCII.GetString(bytes.ToArray());
        var length = int.Parse(head.Split("\r\n").Single(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim());
        var payload = new byte[length];
        await stream.ReadExactlyAsync(payload);
        return (head, JsonNode.Parse(payload)!.AsObject());
    }
}
