using Kiva.Servers.AppServer;
using Kiva.Servers.Battle;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Hosting;

// Runs the battle server alone: dotnet run --project src/Kiva.Servers.Battle -- --port P
// With --app-server URL --app-data DIR it checks tokens with that app server (its key is DIR/host.key);
// otherwise it starts an app server of its own on a free port over --data DIR (a new temporary folder by default).
int port = 0;
string? appServer = null, appData = null, data = null;
double robotAfter = 10;
if (!new ServerArguments("""
            Usage: Kiva.Servers.Battle [--port P] [--robot-after SECONDS]
                                       [--app-server URL --app-data DIR | --data DIR]
            """)
        .Port("--port", p => port = p)
        .Text("--app-server", a => appServer = a)
        .Text("--app-data", d => appData = d)
        .Text("--data", d => data = d)
        .Seconds("--robot-after", s => robotAfter = s)
        .Read(args))
    return ServerArguments.BadCommandLine;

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
    return ServerArguments.Refuse("--app-server needs --app-data DIR (the folder holding its host.key)");
}

using var link = new AppServerHttpLink(appServer, File.ReadAllText(Path.Combine(appData, Kiva.Servers.AppServer.Auth.HostKey.FileName)).Trim());
await using var server = await BattleServer.StartAsync(new BattleServerOptions
{
    Port = port,
    AppServer = link,
    RobotAfter = TimeSpan.FromSeconds(robotAfter),
    Log = Console.Error.WriteLine,
});
if (own is not null) own.Services.BattleGateway = server.Gateway;
Console.WriteLine($"battle server listening on ws://{server.Gateway}{BattleServer.Path}");
await StopSignal.WaitAsync();
if (own is not null) await own.DisposeAsync();
return 0;
