using Kiva.Servers.AppServer;
using Kiva.Servers.Hosting;

// Runs the app server alone: dotnet run --project src/Kiva.Servers.AppServer -- --port P --data DIR
const string usage = "Usage: Kiva.Servers.AppServer --data DIR [--port P] [--gateway HOST] [--fail ID[:fail|silent|httpError[:TIMES]]]...";
int port = 0;
string? data = null;
string gateway = "127.0.0.1";
var failures = new List<FailureRule>();
var cli = new ServerArguments(args);
while (cli.MoveNext())
{
    switch (cli.Name)
    {
        case "--port" when cli.Port(out var p):
            port = p;
            break;
        case "--data":
            data = cli.Value();
            break;
        case "--gateway":
            gateway = cli.Value();
            break;
        case "--fail" when FailureRule.Parse(cli.Value()) is { } rule:
            failures.Add(rule);
            break;
        default:
            return ServerArguments.Refuse(usage);
    }
}
if (string.IsNullOrWhiteSpace(data)) return ServerArguments.Refuse("--data DIR is required");

await using var server = await AppServer.StartAsync(new AppServerOptions
{
    Port = port, DataDir = data, BattleGateway = gateway, Failures = failures,
});
Console.WriteLine($"app server listening on {server.BaseAddress}, data in {Path.GetFullPath(data)}");
Console.WriteLine($"host key in {Path.Combine(Path.GetFullPath(data), Kiva.Servers.AppServer.Auth.HostKey.FileName)}");
await StopSignal.WaitAsync();
return 0;
