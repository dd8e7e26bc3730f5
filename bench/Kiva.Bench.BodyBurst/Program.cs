using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Api;
using Kiva.Servers.AppServer.Auth;
using Kiva.Bench.BodyBurst;
using Kiva.Bench.Support;

// Memory of the app server (in a process of its own) around a burst of large request bodies: the model upload at its limit, bodies just
// over the limit of an ordinary endpoint, and bodies that only claim a huge length. The idle level before the burst
// is the baseline; the figures after the burst are printed beside it with their ratio.
// Usage: [bodies per kind, default 100] [parallel senders, default 8] [seconds before the last look, default 63]
// [kinds, default model,over,claim]
if (args is [ServerChild.ServeArg]) return await ServerProcess.ServeAsync();
var perKind = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
var parallel = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
var settle = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 63;
var kinds = args.Length > 3 ? args[3].Split(',') : ["model", "over", "claim"];
{
    using var server = new ServerChild();
    var (address, hostKey) = (new Uri(server.FirstLine.Split(' ')[1]), server.FirstLine.Split(' ')[2]);
    using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromMinutes(2) };
    var token = await SignInAsync(http, hostKey);
    // The model upload: a JSON text holding the request, as the module sends it, with a model of the longest
    // length (written by hand: a serialiser would leave its buffers in the shared pool before the baseline).
    string? inner = $"{{\\\"did\\\":\\\"d\\\",\\\"key\\\":\\\"{Kiva.Servers.AppServer.Storage.SavedItemStore.Gltf}\\\"," +
                $"\\\"content\\\":{{\\\"data\\\":\\\"{new string('x', 4 * 1024 * 1024 - 64)}\\\"}}}}";
    var model = Encoding.UTF8.GetBytes("\"" + inner + "\"");
    inner = null;
    var overLimit = new byte[ApiRoute.DefaultMaxBodyBytes + 1];
    Array.Fill(overLimit, (byte)' ');
    var save = AppServer.Routes.Single(r => r.HttpId == 20001).Path;
    var tags = AppServer.Routes.Single(r => r.HttpId == 10000).Path;

    // A few calls first, so that what the first call loads counts as idle.
    for (var i = 0; i < 20; i++) await PostAsync(http, tags, token, "{}"u8.ToArray());
    var idle = server.Memory();
    var peak = idle;
    var watch = Stopwatch.StartNew();
    var sampling = Task.Run(async () =>
    {
        while (watch.IsRunning)
        {
            var now = server.Memory();
            if (now.Resident > peak.Resident) peak = now;
            await Task.Delay(100);
        }
    });
    var refused = 0;
    var work = Enumerable.Range(0, perKind * kinds.Length).Select(i => kinds[i % kinds.Length] switch
    {
        "model" => (Path: save, Body: model),
        "over" => (Path: tags, Body: overLimit),
        _ => (Path: save, Body: (byte[]?)null),
    }).ToArray();
    await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (item, _) =>
    {
        var code = item.Body is null ? await ClaimHugeAsync(address, save, token) : await PostAsync(http, item.Path, token, item.Body);
        if (code == ApiCodes.BadRequest) Interlocked.Increment(ref refused);
    });
    watch.Stop();
    await sampling;
    await Task.Delay(TimeSpan.FromSeconds(2));
    var soon = server.Memory();
    // The shared array pool, which the JSON reader rents from, gives back what it did not use for a minute.
    await Task.Delay(TimeSpan.FromSeconds(settle));
    var after = server.Memory();

    Console.WriteLine($"{work.Length} bodies, {perKind} of each kind ({string.Join(", ", kinds)}: models of {model.Length / 1048576.0:0.0} MiB, " +
                      $"bodies just over {ApiRoute.DefaultMaxBodyBytes / 1024} KiB, bodies claiming 1 TiB) in {watch.Elapsed.TotalSeconds:0.0} s, {refused} refused");
    Console.WriteLine($"{"",-22}{"managed MiB",12}{"resident MiB",14}");
    Row("idle (baseline)", idle);
    Row("peak during the burst", peak);
    Row("2 s after", soon);
    Row($"{settle + 2} s after", after);
    Console.WriteLine($"2 s after / idle: managed {soon.Managed / idle.Managed:0.00}x, resident {soon.Resident / idle.Resident:0.00}x");
    Console.WriteLine($"{settle + 2} s after / idle: managed {after.Managed / idle.Managed:0.00}x, resident {after.Resident / idle.Resident:0.00}x");
}
return 0;

static void Row(string name, (double Managed, double Resident) m) =>
    Console.WriteLine($"{name,-22}{m.Managed,12:0.0}{m.Resident,14:0.0}");

static async Task<string> SignInAsync(HttpClient http, string key)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "/session/login") { Content = JsonContent.Create(new { uid = "100001" }) };
    request.Headers.Add(HostKey.Header, key);
    using var response = await http.SendAsync(request);
    return (string)(await response.Content.ReadFromJsonAsync<JsonObject>())!["result"]!["token"]!;
}

static async Task<string?> PostAsync(HttpClient http, string path, string token, byte[] body)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    request.Headers.Add(AppServer.TokenHeader, token);
    using var response = await http.SendAsync(request);
    return (string?)(await response.Content.ReadFromJsonAsync<JsonObject>())?["code"];
}

// A body that claims a huge length and sends none of it: refused from its head alone.
static async Task<string?> ClaimHugeAsync(Uri address, string path, string token)
{
    using var tcp = new System.Net.Sockets.TcpClient();
    await tcp.ConnectAsync(System.Net.IPAddress.Loopback, address.Port);
    var stream = tcp.GetStream();
    await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n" +
                                                    $"Content-Length: {1L << 40}\r\n{AppServer.TokenHeader}: {token}\r\n\r\n"));
    var reply = new StringBuilder();
    var buffer = new byte[4096];
    while (!reply.ToString().Contains('}'))
    {
        var n = await stream.ReadAsync(buffer);
        if (n == 0) break;
        reply.Append(Encoding.UTF8.GetString(buffer, 0, n));
    }
    var text = reply.ToString();
    var start = text.IndexOf('{');
    return start < 0 ? null : (string?)JsonNode.Parse(text[start..(text.LastIndexOf('}') + 1)])?["code"];
}
