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
var cli = new ServerArguments(args);
while (cli.MoveNext())
{
    switch (cli.Name)
    {
        case "--port" when cli.Port(out var p):
            port = p;
            break;
        case "--root" when cli.Value() is { Length: > 0 } dir:
            root = dir;
            break;
        case "--app-version" when cli.Value() is { Length: > 0 } v:
            appVersion = v;
            break;
        case "--rate" when int.TryParse(cli.Value(), out var r) && r >= 0:
            rate = r;
            break;
        case "--fault" when HotUpdateFaultRule.Parse(cli.Value()) is { } rule:
            faults.Add(rule);
            break;
        default:
            return ServerArguments.Refuse(Usage);
    }
}
root ??= HotUpdateContent.PackServer(Directory.CreateTempSubdirectory("kiva-hot-update-").FullName, appVersion);
if (!Directory.Exists(root)) return ServerArguments.Refuse($"no update folder at {Path.GetFullPath(root)}");
await using var server = await HotUpdateServer.StartAsync(new HotUpdateServerOptions { Port = port, Root = root, BytesPerSecond = rate, Faults = faults });
Console.WriteLine($"hot-update server listening on {server.BaseAddress}, serving {server.Root}");
await StopSignal.WaitAsync();
return 0;
