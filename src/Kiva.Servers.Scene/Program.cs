using Kiva.Servers.Hosting;
using Kiva.Servers.Scene;
using Kiva.Servers.Scene.Entry;

// Runs the entry service and the scene server alone: dotnet run --project src/Kiva.Servers.Scene -- [options]
var options = new SceneServerOptions { TcpPort = 0, WebSocketPort = 0, Log = Console.Error.WriteLine };
Uri? appServer = null;
string? hostKeyFile = null;
var cli = new ServerArguments(args);
while (cli.MoveNext())
{
    switch (cli.Name)
    {
        case "--kcp-port" when cli.Port(out var p):
            options = options with { KcpPort = p };
            break;
        case "--entry-port" when cli.Port(out var p):
            options = options with { EntryPort = p };
            break;
        case "--tcp-port" when cli.Port(out var p):
            options = options with { TcpPort = p };
            break;
        case "--tcp-prefix" when cli.Value() is ("2" or "4") and var prefix:
            options = options with { TcpPacketSizeLength = prefix == "2" ? 2 : 4 };
            break;
        case "--ws-port" when cli.Port(out var p):
            options = options with { WebSocketPort = p };
            break;
        case "--app-server" when Uri.TryCreate(cli.Value(), UriKind.Absolute, out var uri):
            appServer = uri;
            break;
        case "--host-key-file":
            hostKeyFile = cli.Value();
            break;
        default:
            return ServerArguments.Refuse("""
                Usage: Kiva.Servers.Scene [--kcp-port P (9999)] [--entry-port P (7749)] [--tcp-port P] [--tcp-prefix 2|4]
                                          [--ws-port P] [--app-server URL --host-key-file FILE]
                Ports are on 127.0.0.1; 0 lets the system choose.
                """);
    }
}

AppServerTokens? tokens = null;
if (appServer is not null)
{
    if (hostKeyFile is null || !File.Exists(hostKeyFile))
        return ServerArguments.Refuse("--app-server needs --host-key-file with that server's host key");
    tokens = new AppServerTokens(appServer, File.ReadAllText(hostKeyFile).Trim());
    options = options with { Tokens = tokens };
}

await using (var servers = await SceneServers.StartAsync(options))
{
    Console.WriteLine($"entry service on https://{servers.Entry.Address}/g, certificate SHA-256 {servers.Entry.Pin}");
    Console.WriteLine($"scene server on udp 127.0.0.1:{servers.Scene.KcpPort}, tcp 127.0.0.1:{servers.TcpPort}, {servers.WebSocketUrl}");
    Console.WriteLine(tokens is null
        ? "no app server given: tokens are admitted only in-process, so outside clients are refused (-2)"
        : $"tokens are checked with the app server at {appServer}");
    // Ctrl+C and a termination request both end the run the same way: every link hears "-4" first.
    await StopSignal.WaitAsync();
}
tokens?.Dispose();
return 0;
