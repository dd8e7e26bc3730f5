/*
 * Parses the command line into locals, starts one app server with them and keeps the process alive
 * until a stop signal. A rejected command line or a blank data folder ends the program before the
 * server starts, with the code that ServerArguments supplies.
 */
using Kiva.Servers.AppServer;
using Kiva.Servers.Hosting;

// Runs the app server alone: dotnet run --project src/Kiva.Servers.AppServer -- --port P --data DIR
const string usage = "Usage: Kiva.Servers.AppServer --data DIR [--port P] [--gateway HOST] [--fail ID[:fail|silent|httpError[:TIMES]]]...";
int port = 0;
string? data = null;
string gateway = "127.0.0.1";
var failures = new List<FailureRule>();
if (!new ServerArguments(usage)
        .Port("--port", p => port = p)
        .Folder("--data", d => data = d)
        .Text("--gateway", g => gateway = g)
        .Parsed("--fail", FailureRule.Parse, failures.Add)
        .Read(args))
    return ServerArguments.BadCommandLine;
if (string.IsNullOrWhiteSpace(data)) return ServerArguments.Refuse("--data DIR is required");

await using var server = await AppServer.StartAsync(new AppServerOptions
{
    Port = port, DataDir = data, BattleGateway = gateway, Failures = failures,
});
Console.WriteLine($"app server listening on {server.BaseAddress}, data in {Path.GetFullPath(data)}");
Console.WriteLine($"host key in {Path.Combine(Path.GetFullPath(data), Kiva.Servers.AppServer.Auth.HostKey.FileName)}");
// Leaving the program's scope after this wait disposes the server, through the await using above.
await StopSignal.WaitAsync();
return 0;
