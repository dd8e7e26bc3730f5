using Kiva.Bench.Support;
using Kiva.Servers.AppServer;

namespace Kiva.Bench.BodyBurst;

/// <summary>The app server's side of the process of its own (<see cref="ServerChild"/>): it tells its address and host key.</summary>
internal static class ServerProcess
{
    public static async Task<int> ServeAsync()
    {
        var data = Directory.CreateTempSubdirectory("kiva-body-burst-").FullName;
        try
        {
            await using var server = await AppServer.StartAsync(new AppServerOptions { DataDir = data });
            ServerChild.Serve($"SERVER {server.BaseAddress} {server.HostKey.Value}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }
}
