using System.Diagnostics;
using System.Globalization;
using Kiva.Servers.Battle;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// The battle server in a process of its own, so that its memory is measured alone. It prints its port, then
/// answers "mem" on its input with its resident and managed memory, and stops on "quit".
/// </summary>
internal static class ServerProcess
{
    public const string ServeArg = "--serve";
    public const string SecretVariable = "KIVA_BENCH_SECRET";

    /// <summary>The child's side.</summary>
    public static async Task<int> ServeAsync()
    {
        // The server's warnings (frames that cross the end of a battle, by the thousand) stay untold: the figures
        // are what counts here.
        var secret = Environment.GetEnvironmentVariable(SecretVariable) ?? throw new InvalidOperationException($"{SecretVariable} is not set");
        await using var server = await BattleServer.StartAsync(new BattleServerOptions
        {
            AppServer = new BenchAppLink(secret),
            RobotAfter = TimeSpan.FromHours(1),
            IdleTimeout = TimeSpan.FromHours(1),
            Rules = new BattleRules { EntryFee = 0, HeadDamage = 200 },
        });
        Console.WriteLine($"PORT {server.Port}");
        while (Console.ReadLine() is { } line && line != "quit")
        {
            if (line != "mem") continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"MEM {self.WorkingSet64 / 1048576.0:F1} {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F1}"));
        }
        return 0;
    }

    /// <summary>The parent's side: starts this same program with <see cref="ServeArg"/>.</summary>
    public sealed class Child : IDisposable
    {
        private readonly Process _process;

        public Child(string secret)
        {
            var self = Environment.ProcessPath!;
            var start = Path.GetFileNameWithoutExtension(self) == "dotnet"
                ? new ProcessStartInfo(self) { ArgumentList = { typeof(Child).Assembly.Location, ServeArg } }
                : new ProcessStartInfo(self) { ArgumentList = { ServeArg } };
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.UseShellExecute = false;
            start.Environment[SecretVariable] = secret;
            _process = Process.Start(start)!;
            var first = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended");
            Port = int.Parse(first["PORT ".Length..], CultureInfo.InvariantCulture);
        }

        public int Port { get; }

        /// <summary>Resident and managed memory of the server process, in MiB.</summary>
        public (double Resident, double Managed) Memory()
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
