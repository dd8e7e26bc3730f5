/*
 * Runs a real content server on loopback over a folder laid out with ordinary files, hidden files
 * and symbolic links, and checks what it serves and what it refuses. xUnit builds a new instance
 * for each test case, so InitializeAsync lays out the files and starts a server anew, and request
 * logs do not mix between tests. Plain requests go through HttpClient; paths that must reach the
 * server unaltered go through RawGet, which writes the request to a socket. Refusals are
 * recognised by the status and by the absence of the Secret text.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiva.Servers.Content.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    /// <summary>
    /// Written into each file that must stay unserved, so finding it in an answer proves a leak
    /// whatever the status says.
    /// </summary>
    private const string Secret = "the key of the server next door";

    // The served folder lies inside this one, beside a file that must never come out.
    private readonly ContentFolder outside = new();
    private string root = null!;
    private ContentServer server = null!;
    private readonly HttpClient http = new();

    public async Task InitializeAsync()
    {
        outside.Write("secret.txt", Secret);
        outside.Write("served/1/catalog.json", "{\"entries\":[]}");
        outside.Write("served/1/clips/idle.glb", [0x67, 0x6C, 0x54, 0x46, 0, 1, 2, 255]);
        outside.Write("served/1/.hidden", Secret);
        outside.Write("served/.git/config", Secret);
        outside.Write("served/1/.cache/file.txt", Secret);
        outside.Write("served/private/note.txt", Secret);
        root = Path.Combine(outside.Root, "served");
        // Links: to a file and a folder outside, out and back in again, and one that stays inside.
        File.CreateSymbolicLink(Path.Combine(root, "1/escape.txt"), Path.Combine(outside.Root, "secret.txt"));
        // Makes /1/away/secret.txt a path whose last part is an ordinary file; the link leaving
        // the root is a folder in the middle.
        Directory.CreateSymbolicLink(Path.Combine(root, "1/away"), outside.Root);
        // Half of the roundabout: "back" lies outside the root and points to served/1. The next
        // link goes through it, so its final target is inside the root though the way there leaves
        // it, and the tests expect a 404.
        Directory.CreateSymbolicLink(Path.Combine(outside.Root, "back"), Path.Combine(root, "1"));
        File.CreateSymbolicLink(Path.Combine(root, "1/roundabout.glb"), Path.Combine(outside.Root, "back/clips/idle.glb"));
        // A relative target is resolved from the link's own folder, so this one means
        // served/1/clips/idle.glb.
        File.CreateSymbolicLink(Path.Combine(root, "1/same.glb"), "clips/idle.glb");
        // Stays inside the root but ends in a hidden folder, so checking for the root alone would
        // let it through.
        File.CreateSymbolicLink(Path.Combine(root, "1/tohidden.txt"), "../.git/config");
        // Points to itself and so can never be resolved; the server must answer 404 rather than
        // fail.
        File.CreateSymbolicLink(Path.Combine(root, "1/loop"), "loop");
        server = await ContentServer.StartAsync(new ContentServerOptions { Root = root });
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The server stops before its folder is deleted beneath it.
        await server.DisposeAsync();
        outside.Dispose();
    }

    [Fact]
    public async Task ServesTheFilesOfItsFolderByteForByteOnLoopback()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress);
        var bytes = await http.GetByteArrayAsync(server.BaseAddress + "/1/clips/idle.glb");
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "1/clips/idle.glb")), bytes);
        Assert.Equal("{\"entries\":[]}", await http.GetStringAsync(server.BaseAddress + "/1/catalog.json"));
        // Holds the two requests made so far, in order; the raw request comes after this check so
        // as not to add a third.
        Assert.Equal(["/1/clips/idle.glb", "/1/catalog.json"], server.Requests);
        Assert.Contains("200 OK", await RawGet("/1/catalog.json"));
    }

    [Fact]
    public async Task TheRequestLogKeepsOnlyTheLatestRequests()
    {
        // Sends one request more than the log holds, n0 up to n(capacity), so n0 drops out and n1
        // becomes the oldest. The files do not exist, which shows that requests answered 404 are
        // logged too.
        for (var i = 0; i <= Hosting.RequestLog.DefaultCapacity; i++)
            using (await http.GetAsync($"{server.BaseAddress}/1/n{i}")) { }

        Assert.Equal(Hosting.RequestLog.DefaultCapacity, server.Requests.Count);
        Assert.Equal("/1/n1", server.Requests.First());
    }

    [Fact]
    public async Task AMissingFileIsNotFound()
    {
        var response = await http.GetAsync(server.BaseAddress + "/2/catalog.json");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    // Sent as they are written (a client would tidy the dots away before they reach the server).
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/1/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/1/..%2f..%2fsecret.txt")]
    [InlineData("/1/.hidden")]
    [InlineData("/1/%5c..%5c..%5csecret.txt")]
    public async Task NothingOutsideTheFolderOrHiddenIsServed(string path)
    {
        // The exact status is left open here, as long as it is not 200 and the secret stays in;
        // the next theory insists on 404.
        var answer = await RawGet(path);
        Assert.DoesNotContain(Secret, answer);
        Assert.DoesNotContain("200 OK", answer);
    }

    [Theory]
    [InlineData("/1/escape.txt")]
    [InlineData("/1/away/secret.txt")]
    [InlineData("/1/roundabout.glb")]
    [InlineData("/1/tohidden.txt")]
    [InlineData("/1/loop")]
    [InlineData("/.git/config")]
    [InlineData("/1/.cache/file.txt")]
    [InlineData("/1/%2ecache/file.txt")]
    [InlineData("/1/")]
    [InlineData("/1")]
    [InlineData("/")]
    [InlineData("/1/clips/")]
    [InlineData("/1/catalog.json/")]
    [InlineData("/1/catalog.json/x")]
    [InlineData("/private/")]
    public async Task LinksLeavingTheRootHiddenFoldersAndFoldersAreNotFound(string path)
    {
        var answer = await RawGet(path);
        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.DoesNotContain(Secret, answer);
    }

    [Fact]
    public async Task ALinkThatStaysInsideTheRootIsFollowed()
    {
        var bytes = await http.GetByteArrayAsync(server.BaseAddress + "/1/same.glb");
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "1/clips/idle.glb")), bytes);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task OnlyReadsAreAnswered(string method)
    {
        // Carries a body so that a PUT taken by mistake would change the file, which the last
        // assertion reads back from disk.
        using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseAddress + "/1/catalog.json") { Content = new StringContent("{}") };
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow);
        Assert.Equal("{\"entries\":[]}", File.ReadAllText(Path.Combine(root, "1/catalog.json")));
    }

    /// <summary>
    /// The file has 8 bytes. Both ends of a range count, so bytes=1-2 gives 2 bytes, while a range
    /// in another unit is ignored and the whole file comes back with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=1-2", HttpStatusCode.PartialContent, 2)]
    [InlineData("items=1-2", HttpStatusCode.OK, 8)]
    [InlineData("pages=0-0", HttpStatusCode.OK, 8)]
    public async Task OnlyARangeInBytesIsServedInPart(string range, HttpStatusCode status, int length)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + "/1/clips/idle.glb");
        // Sets the header as raw text, without the client's own validation.
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(length, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>
    /// Returns the whole answer, status line and headers included, as text. HttpClient would
    /// resolve the dot segments in its Uri before sending.
    /// </summary>
    private async Task<string> RawGet(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer; without it
        // ReadToEndAsync would wait on a connection kept open.
        var request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
