/*
 * Turns the command line into a SceneServerOptions, starts the entry service and the scene server
 * with it, prints where they listen and waits for a stop signal. The TCP and WebSocket ports begin
 * at 0 rather than null, so both stream endpoints run even when no option names them. Each option
 * handler replaces the options record with a changed copy, so everything must be set before
 * StartAsync takes it.
 */
using Kiva.Servers.Hosting;
using Kiva.Servers.Scene;
using Kiva.Servers.Scene.Entry;

// Runs the entry service and the scene server alone: dotnet run --project src/Kiva.Servers.Scene -- [options]
var options = new SceneServerOptions { TcpPort = 0, WebSocketPort = 0, Log = Console.Error.WriteLine };
Uri? appServer = null;
string? hostKeyFile = null;
// When Read returns false the run ends here with the bad-command-line code, before any port is
// opened.
if (!new ServerArguments("""
            Usage: Kiva.Servers.Scene [--kcp-port P (9999)] [--entry-port P (7749)] [--tcp-port P] [--tcp-prefix 2|4]
                                      [--ws-port P] [--app-server URL --host-key-file FILE]
            Ports are on 127.0.0.1; 0 lets the system choose.
            """)
        .Port("--kcp-port", p => options = options with { KcpPort = p })
        .Port("--entry-port", p => options = options with { EntryPort = p })
        .Port("--tcp-port", p => options = options with { TcpPort = p })
        .Parsed("--tcp-prefix", v => v is "2" or "4" ? v : null, v => options = options with { TcpPacketSizeLength = v == "2" ? 2 : 4 })
        .Port("--ws-port", p => options = options with { WebSocketPort = p })
        .Parsed("--app-server", v => Uri.TryCreate(v, UriKind.Absolute, out var uri) ? uri : null, uri => appServer = uri)
        .Text("--host-key-file", f => hostKeyFile = f)
        .Read(args))
    return ServerArguments.BadCommandLine;

AppServerTokens? tokens = null;
if (appServer is not null)
{
    // The key file is looked at only when an app server is given; a key file alone changes
    // nothing.
    if (hostKeyFile is null || !File.Exists(hostKeyFile))
        return ServerArguments.Refuse("--app-server needs --host-key-file with that server's host key");
    tokens = new AppServerTokens(appServer, File.ReadAllText(hostKeyFile).Trim());
    // With Tokens set, StartAsync makes no in-process token table and the entry service checks
    // tokens through this object instead.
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
// Disposed only after the block above has shut the servers down, since the entry service holds it
// until then.
tokens?.Dispose();
return 0;
