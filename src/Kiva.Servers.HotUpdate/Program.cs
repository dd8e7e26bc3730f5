using Kiva.Servers.HotUpdate;
using Kiva.Servers.Hosting;

// Runs the update server alone:  dotnet run --project src/Kiva.Servers.HotUpdate -- [--port P] [--root DIR]
//   [--app-version V] [--rate BYTES_PER_SECOND] [--fault KIND[:PATH_END[:TIMES]]]...
// Without --root it packs the sample update into a new temporary folder and serves that.
const string Usage = "Usage: Kiva.Servers.HotUpdate [--port P] [--root DIR] [--app-version V] [--rate BYTES_PER_SECOND] "
                     + "[--fault stall|fail|wrong-bytes|malformed-version[:PATH_END[:TIMES]]]...";
int port = 0, rate = 0;
string? root = null, appVersion = null;
var faults = new List<HotUpdateFaultRule>();
if (!new ServerArguments(Usage)
        .Port("--port", p => port = p)
        .Text("--root", d => root = d, nonEmpty: true)
        .Text("--app-version", v => appVersion = v, nonEmpty: true)
        .Count("--rate", r => rate = r)
        .Parsed("--fault", HotUpdateFaultRule.Parse, faults.Add)
        .Read(args))
    return ServerArguments.BadCommandLine;
root ??= HotUpdateContent.PackServer(Directory.CreateTempSubdirectory("kiva-hot-update-").FullName, appVersion);
if (!Directory.Exists(root)) return ServerArguments.Refuse($"no update folder at {Path.GetFullPath(root)}");
await using var server = await HotUpdateServer.StartAsync(new HotUpdateServerOptions { Port = port, Root = root, BytesPerSecond = rate, Faults = faults });
Console.WriteLine($"hot-update server listening on {server.BaseAddress}, serving {server.Root}");
await StopSignal.WaitAsync();
return 0;
