using Kiva.Servers.AppServer;
using Kiva.Servers.Battle;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Hosting;

// Runs the battle server alone: dotnet run --project src/Kiva.Servers.Battle -- --port P
// With --app-server URL --app-data DIR it checks tokens with that app server (its key is DIR/host.key);
// otherwise it starts an app server of its own on a free port over --data DIR (a new temporary folder by default).
// With --cluster-port it is one process of a battle service of several on this machine: the first one started
// (the primary) gives only its own silo port, every other one also the primary's with --cluster-primary.
int port = 0;
string? appServer = null, appData = null, data = null;
double robotAfter = 10;
int? clusterPort = null, clusterPrimary = null;
if (!new ServerArguments("""
            Usage: Kiva.Servers.Battle [--port P] [--robot-after SECONDS]
                                       [--app-server URL --app-data DIR | --data DIR]
                                       [--cluster-port SILO_PORT [--cluster-primary PRIMARY_SILO_PORT]]
            """)
        .Port("--port", p => port = p)
        .Port("--cluster-port", p => clusterPort = p)
        .Port("--cluster-primary", p => clusterPrimary = p)
        .Text("--app-server", a => appServer = a)
        .Text("--app-data", d => appData = d)
        .Folder("--data", d => data = d)
        .Seconds("--robot-after", s => robotAfter = s)
        .Read(args))
    return ServerArguments.BadCommandLine;

if (clusterPrimary is not null && clusterPort is null)
    return ServerArguments.Refuse("--cluster-primary needs --cluster-port SILO_PORT (this process's own)");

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
else if (!File.Exists(Path.Combine(appData, Kiva.Servers.AppServer.Auth.HostKey.FileName)))
{
    return ServerArguments.Refuse($"--app-data {appData} holds no {Kiva.Servers.AppServer.Auth.HostKey.FileName}");
}

using var link = new AppServerHttpLink(appServer, File.ReadAllText(Path.Combine(appData, Kiva.Servers.AppServer.Auth.HostKey.FileName)).Trim());
await using var server = await BattleServer.StartAsync(new BattleServerOptions
{
    Port = port,
    Cluster = clusterPort is { } silo ? new BattleCluster { SiloPort = silo, PrimaryPort = clusterPrimary } : null,
    AppServer = link,
    RobotAfter = TimeSpan.FromSeconds(robotAfter),
    Log = Console.Error.WriteLine,
});
if (own is not null) own.Services.BattleGateway = server.Gateway;
Console.WriteLine($"battle server listening on ws://{server.Gateway}{BattleServer.Path}, its silo on port {server.SiloPort}");
await StopSignal.WaitAsync();
if (own is not null) await own.DisposeAsync();
return 0;
