using System.Diagnostics;
using System.Globalization;
using Kiva.Servers.AppServer;

namespace Kiva.Bench.BodyBurst;

/// <summary>
/// The app server in a process of its own, so that its memory is measured without the senders'. It prints its
/// address and host key, answers "mem" on its input with its managed and resident memory, and stops on "quit".
/// </summary>
internal static class ServerProcess
{
    public const string ServeArg = "--serve";

    /// <summary>The child's side.</summary>
    public static async Task<int> ServeAsync()
    {
        var data = Directory.CreateTempSubdirectory("kiva-body-burst-").FullName;
        try
        {
            await using var server = await AppServer.StartAsync(new AppServerOptions { DataDir = data });
            Console.WriteLine($"SERVER {server.BaseAddress} {server.HostKey.Value}");
            while (Console.ReadLine() is { } line && line != "quit")
            {
                if (line != "mem") continue;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"MEM {GC.GetTotalMemory(false) / 1048576.0:F1} {self.WorkingSet64 / 1048576.0:F1}"));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>The parent's side: starts this same program with <see cref="ServeArg"/>.</summary>
    public sealed class Child : IDisposable
    {
        private readonly Process _process;

        public Child()
        {
            var self = Environment.ProcessPath!;
            var start = Path.GetFileNameWithoutExtension(self) == "dotnet"
                ? new ProcessStartInfo(self) { ArgumentList = { typeof(Child).Assembly.Location, ServeArg } }
                : new ProcessStartInfo(self) { ArgumentList = { ServeArg } };
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.UseShellExecute = false;
            _process = Process.Start(start)!;
            var first = (_process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended")).Split(' ');
            Address = new Uri(first[1]);
            HostKey = first[2];
        }

        public Uri Address { get; }
        public string HostKey { get; }

        /// <summary>Managed and resident memory of the server process, in MiB, after a full collection.</summary>
        public (double Managed, double WorkingSet) Memory()
        {
            _process.StandardInput.WriteLine("mem");
            var parts = (_process.StandardOutput.ReadLine() ?? "").Split(' ');
            return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
        }

        public void Dispose()
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(10_000)) _process.Kill();
            _process.Dispose();
        }
    }
}
