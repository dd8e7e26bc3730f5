using System.Globalization;
using Kiva.Servers.AppServer;
using Kiva.Servers.Battle;
using Kiva.Servers.Battle.AppLink;

// Runs the battle server alone: dotnet run --project src/Kiva.Servers.Battle -- --port P
// With --app-server URL --app-data DIR it checks tokens with that app server (its key is DIR/host.key);
// otherwise it starts an app server of its own on a free port over --data DIR (a new temporary folder by default).
int port = 0;
string? appServer = null, appData = null, data = null;
double robotAfter = 10;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : "";
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            break;
        case "--app-server":
            appServer = Next();
            break;
        case "--app-data":
            appData = Next();
            break;
        case "--data":
            data = Next();
            break;
        case "--robot-after" when double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0:
            robotAfter = s;
            break;
        default:
            Console.Error.WriteLine("""
                Usage: Kiva.Servers.Battle [--port P] [--robot-after SECONDS]
                                           [--app-server URL --app-data DIR | --data DIR]
                """);
            return 2;
    }
}

AppServer? own = null;
if (appServer is null)
{
    data ??= Path.Combine(Path.GetTempPath(), "kiva-battle-" + Guid.NewGuid().ToString("N"));
    own = await AppServer.StartAsync(new AppServerOptions { DataDir = data });
    appServer = own.BaseAddress;
    appData = data;
    Console.WriteLine($"app server listening on {appServer}, data in {Path.GetFullPath(data)}");
}
else if (appData is null)
{
    Console.Error.WriteLine("--app-server needs --app-data DIR (the folder holding its host.key)");
    return 2;
}

using var link = new AppServerHttpLink(appServer, File.ReadAllText(Path.Combine(appData, Kiva.Servers.AppServer.Auth.HostKey.FileName)).Trim());
await using var server = await BattleServer.StartAsync(new BattleServerOptions
{
    Port = port,
    AppServer = link,
    RobotAfter = TimeSpan.FromSeconds(robotAfter),
});
if (own is not null) own.Services.BattleGateway = server.Gateway;
Console.WriteLine($"battle server listening on ws://{server.Gateway}{BattleServer.Path}");
await server.WaitForShutdownAsync();
if (own is not null) await own.DisposeAsync();
return 0;
