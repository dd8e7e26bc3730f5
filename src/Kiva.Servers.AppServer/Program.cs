using System.Globalization;
using Kiva.Servers.AppServer;

// Runs the app server alone: dotnet run --project src/Kiva.Servers.AppServer -- --port P --data DIR
int port = 0;
string? data = null;
string gateway = "127.0.0.1";
var failures = new List<FailureRule>();
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : "";
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            break;
        case "--data":
            data = Next();
            break;
        case "--gateway":
            gateway = Next();
            break;
        case "--fail" when FailureRule.Parse(Next()) is { } rule:
            failures.Add(rule);
            break;
        default:
            Console.Error.WriteLine("""
                Usage: Kiva.Servers.AppServer --data DIR [--port P] [--gateway HOST] [--fail ID[:fail|silent|httpError[:TIMES]]]...
                """);
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(data))
{
    Console.Error.WriteLine("--data DIR is required");
    return 2;
}

await using var server = await AppServer.StartAsync(new AppServerOptions
{
    Port = port, DataDir = data, BattleGateway = gateway, Failures = failures, OwnsConsole = true,
});
Console.WriteLine($"app server listening on {server.BaseAddress}, data in {Path.GetFullPath(data)}");
Console.WriteLine($"host key in {Path.Combine(Path.GetFullPath(data), Kiva.Servers.AppServer.Auth.HostKey.FileName)}");
await server.WaitForShutdownAsync();
return 0;
