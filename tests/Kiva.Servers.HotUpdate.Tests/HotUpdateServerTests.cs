/*
 * Runs the update server over a freshly packed sample update and talks to it over HTTP as a game
 * client would: version file, manifest, bundles and the permission request. Packing comes before
 * the start and deletion after the stop, and each test case has its own root and server, so faults
 * added by one do not reach another. Faults are rules put into server.Faults while the server
 * runs; they spoil matching answers on purpose, optionally for a limited number of times. The last
 * theories check how such rules are read from text.
 */
using System.Net;
using Kiva.BundlePacker;
using Logic.ResMgr;

namespace Kiva.Servers.HotUpdate.Tests;

/// <summary>The update server over the sample update, packed fresh for each test.</summary>
public sealed class HotUpdateServerTests : IAsyncLifetime
{
    private readonly string root = Directory.CreateTempSubdirectory("kiva-hot-server-").FullName;
    private readonly HttpClient http = new();
    private HotUpdateServer server = null!;

    private string HotUpdateDir => "/keshkivamain/android/hot_update_dir";

    public async Task InitializeAsync()
    {
        // The app version given here, 1.0.0, returns in version.txt and in the download paths; the
        // resource version in those paths is 2.
        HotUpdateContent.PackServer(root, "1.0.0");
        server = await HotUpdateServer.StartAsync(new HotUpdateServerOptions { Root = root });
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        Directory.Delete(root, true);
    }

    private Task<HttpResponseMessage> Get(string path) => http.GetAsync(server.BaseAddress + path);

    [Fact]
    public async Task ItServesTheVersionFileAndAManifestListingEveryFile()
    {
        Assert.Equal("app_version:1.0.0\r\nres_version:2\r\n", await http.GetStringAsync(server.BaseAddress + HotUpdateDir + "/version.txt"));
        var manifest = ResUtil.GetManifestFromBytes(await http.GetByteArrayAsync(server.BaseAddress + HotUpdateDir + "/1.0.0/2/manifest.bin"))!;
        Assert.Equal("2", manifest.version);
        // Follows the manifest as a client does: subPath plus suffix gives the file's address, and
        // the downloaded bytes must match the MD5 listed for it. A file missing from the pack or
        // packed after hashing would fail here.
        foreach (var entry in manifest.assetDic.Values)
        {
            var bytes = await http.GetByteArrayAsync(server.BaseAddress + HotUpdateDir + "/1.0.0/2/" + entry.subPath + entry.suffix);
            Assert.True(ResUtil.VerifyMD5(bytes, entry.md5), entry.subPath);
        }
    }

    [Fact]
    public async Task ARootGivenWithATrailingSeparatorServesItsFiles()
    {
        // A second server over the same root, whose path now ends in a separator. A check that a
        // file lies under the root must cope with that ending, or it would refuse good files.
        await using var slashed = await HotUpdateServer.StartAsync(new HotUpdateServerOptions { Root = root + Path.DirectorySeparatorChar });
        Assert.Equal("app_version:1.0.0\r\nres_version:2\r\n", await http.GetStringAsync(slashed.BaseAddress + HotUpdateDir + "/version.txt"));
    }

    /// <summary>
    /// Slashes written as %2F get past the client's tidying of dot segments, so the server has to
    /// judge them. The third row would end at a file that does exist inside the root, and is still
    /// expected to be 404.
    /// </summary>
    [Theory]
    [InlineData("/keshkivamain/..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("/keshkivamain/android/hot_update_dir/")]
    [InlineData("/keshkivamain/android/hot_update_dir/1.0.0/2/..%2F..%2Fversion.txt")]
    [InlineData("/keshkivamain/.hidden")]
    [InlineData("/nothing.txt")]
    public async Task PathsOutsideOrOddFindNothing(string path) => Assert.Equal(HttpStatusCode.NotFound, (await Get(path)).StatusCode);

    [Fact]
    public async Task HeadGetsTheHeadersOfGetAndNoBody()
    {
        var path = server.BaseAddress + HotUpdateDir + "/1.0.0/2/manifest.bin";
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // The length in the HEAD answer must be that of the real file, though no body follows.
        Assert.Equal((await http.GetByteArrayAsync(path)).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The Allow header depends on the path: files answer GET and HEAD, the permission path answers
    /// POST.
    /// </summary>
    [Theory]
    [InlineData("POST", "/keshkivamain/android/hot_update_dir/version.txt", new[] { "GET", "HEAD" })]
    [InlineData("DELETE", "/keshkivamain/android/hot_update_dir/version.txt", new[] { "GET", "HEAD" })]
    [InlineData("PUT", HotUpdateServer.PermissionPath, new[] { "POST" })]
    public async Task ARefusedMethodIsToldTheMethodsAnswered(string method, string path, string[] allowed)
    {
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.BaseAddress + path) { Content = new StringContent("") });

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(allowed, response.Content.Headers.Allow);
    }

    [Fact]
    public async Task FaultsHitTheirPathsForTheirCount()
    {
        // The rule matches the end of the path and has two uses. The manifest request in between
        // does not match, so it succeeds and uses none up: version.txt fails twice, then the third
        // request gets through.
        server.Faults.Add(HotUpdateFaultRule.Parse("fail:version.txt:2")!);
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(HotUpdateDir + "/version.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(HotUpdateDir + "/1.0.0/2/manifest.bin")).StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(HotUpdateDir + "/version.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(HotUpdateDir + "/version.txt")).StatusCode);
    }

    [Fact]
    public async Task WrongBytesKeepTheLengthButNotTheDigest()
    {
        var right = await http.GetByteArrayAsync(server.BaseAddress + HotUpdateDir + "/1.0.0/2/ui/notice_card.ab");
        // One use, spent on the next .ab request; the good copy had to be fetched before the rule
        // was added.
        server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.WrongBytes, ".ab", 1));
        var wrong = await http.GetByteArrayAsync(server.BaseAddress + HotUpdateDir + "/1.0.0/2/ui/notice_card.ab");
        // With equal lengths a size check cannot notice the damage; comparing the digest can.
        Assert.Equal(right.Length, wrong.Length);
        Assert.NotEqual(right, wrong);
    }

    [Fact]
    public async Task AMalformedVersionFileHasNoColon()
    {
        // Given neither path nor count, yet it spoils the version file alone: the manifest still
        // answers 200.
        server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.MalformedVersion));
        var text = await http.GetStringAsync(server.BaseAddress + HotUpdateDir + "/version.txt");
        Assert.DoesNotContain(':', text);
        Assert.Equal(HttpStatusCode.OK, (await Get(HotUpdateDir + "/1.0.0/2/manifest.bin")).StatusCode);
    }

    [Fact]
    public async Task AStallSendsHeadersAndHoldsUntilTheClientGoes()
    {
        server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.Stall, "version.txt", 1));
        using var cancel = new CancellationTokenSource();
        // ResponseHeadersRead returns once the headers are in. By default GetAsync would wait for
        // the body, which the stall holds back.
        using var response = await http.GetAsync(server.BaseAddress + HotUpdateDir + "/version.txt", HttpCompletionOption.ResponseHeadersRead, cancel.Token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Holding counts the answers being stalled now.
        Assert.Equal(1, server.Holding);
        var body = response.Content.ReadAsByteArrayAsync(cancel.Token);
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body);
        // The server notices the lost client a little later, so the test polls for up to 200 × 10
        // ms, about two seconds, instead of expecting 0 at once.
        for (var i = 0; i < 200 && server.Holding > 0; i++) await Task.Delay(10);
        Assert.Equal(0, server.Holding);
    }

    [Fact]
    public async Task ThePermissionRequestAllowsAnIdentifiedDevice()
    {
        using var form = new FormUrlEncodedContent([new("mac_addr", "device"), new("app_type", "keshkivamain"), new("system", "1")]);
        var allowed = await http.PostAsync(server.BaseAddress + HotUpdateServer.PermissionPath, form);
        Assert.Equal("""{"code":100,"msg":"ok","data":{"code":1}}""", await allowed.Content.ReadAsStringAsync());
        // A form without fields identifies no device and is refused.
        using var empty = new FormUrlEncodedContent([]);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(server.BaseAddress + HotUpdateServer.PermissionPath, empty)).StatusCode);
    }

    /// <summary>
    /// The rows are a multipart type with no boundary, a multipart body that lacks its declared
    /// boundary, and a form with an overlong key. Each must give 400 and not a server error.
    /// </summary>
    [Theory]
    [InlineData("multipart/form-data", "mac_addr=device")]
    [InlineData("multipart/form-data; boundary=zz", "mac_addr=device")]
    [InlineData("application/x-www-form-urlencoded", null)]
    public async Task APermissionFormThatDoesNotParseIsABadRequest(string type, string? body)
    {
        // A key past the form reader's length limit when no body is given.
        using var content = new StringContent(body ?? new string('k', 3000) + "=1");
        // Replaces the text/plain type that StringContent sets by itself.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        using var response = await http.PostAsync(server.BaseAddress + HotUpdateServer.PermissionPath, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The text is fault:pathEnd:times. A missing path end reads as an empty string and a missing
    /// count as null, meaning no limit.
    /// </summary>
    [Theory]
    [InlineData("stall", HotUpdateFault.Stall, "", null)]
    [InlineData("fail:manifest.bin", HotUpdateFault.Fail, "manifest.bin", null)]
    [InlineData("wrong-bytes:.ab:2", HotUpdateFault.WrongBytes, ".ab", 2)]
    [InlineData("malformed-version", HotUpdateFault.MalformedVersion, "", null)]
    public void FaultSwitchesRead(string text, HotUpdateFault fault, string pathEnd, int? times) =>
        Assert.Equal(new HotUpdateFaultRule(fault, pathEnd, times), HotUpdateFaultRule.Parse(text));

    /// <summary>
    /// In turn: an unknown fault, a count of zero, a count that is no number, and one part too
    /// many. Parse answers null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("slow")]
    [InlineData("fail:x:0")]
    [InlineData("fail:x:y")]
    [InlineData("fail:a:1:2")]
    public void UnknownFaultSwitchesAreRefused(string text) => Assert.Null(HotUpdateFaultRule.Parse(text));
}
