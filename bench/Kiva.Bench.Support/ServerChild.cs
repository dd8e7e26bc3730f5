using System.Diagnostics;
using System.Globalization;

namespace Kiva.Bench.Support;

/// <summary>
/// A benchmark's server in a process of its own, so that its memory is measured alone: this same program started
/// again with <see cref="ServeArg"/>. The child prints one line about itself, then answers "mem" with its managed
/// and resident memory after a full collection, "gc" with its collections and their pauses so far, "settle" once
/// it has collected everything it holds into the oldest generation, and stops on "quit".
/// </summary>
public sealed class ServerChild : IDisposable
{
    public const string ServeArg = "--serve";

    private readonly Process _process;

    /// <param name="environment">Variables the child is started with (secrets stay off its command line).</param>
    public ServerChild(IReadOnlyDictionary<string, string>? environment = null)
    {
        var self = Environment.ProcessPath!;
        var start = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? new ProcessStartInfo(self) { ArgumentList = { System.Reflection.Assembly.GetEntryAssembly()!.Location, ServeArg } }
            : new ProcessStartInfo(self) { ArgumentList = { ServeArg } };
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        _process = Process.Start(start)!;
        FirstLine = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process ended");
    }

    /// <summary>What the child said about itself once it was listening.</summary>
    public string FirstLine { get; }

    /// <summary>The processor time the server process has used so far, on all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>How many collections the server process has made so far, and how long they paused it in all.</summary>
    public (int Collections, TimeSpan Paused) Collections()
    {
        var parts = Ask("gc");
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), TimeSpan.FromMilliseconds(double.Parse(parts[2], CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Lets the server process collect until what it holds is in the oldest generation, so that the collections of
    /// a round that follows are those of its own work, not the promotion of what was made just before it.
    /// </summary>
    public void Settle() => Ask("settle");

    /// <summary>Managed and resident memory of the server process, in MiB.</summary>
    public (double Managed, double Resident) Memory()
    {
        var parts = Ask("mem");
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Sends one request to the child and gives the words of its one-line answer.</summary>
    private string[] Ask(string request)
    {
        _process.StandardInput.WriteLine(request);
        return (_process.StandardOutput.ReadLine() ?? "").Split(' ');
    }

    /// <summary>The child's side, once its server listens: prints <paramref name="firstLine"/> and answers until told to quit.</summary>
    public static void Serve(string firstLine)
    {
        Console.WriteLine(firstLine);
        while (Console.ReadLine() is { } line && line != "quit")
        {
            if (line == "gc")
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"GC {GC.CollectionCount(0)} {GC.GetTotalPauseDuration().TotalMilliseconds:F3}"));
                continue;
            }
            if (line == "settle")
            {
                // Each collection ages a survivor one generation: two take the youngest to the oldest.
                GC.Collect();
                GC.Collect();
                Console.WriteLine("SETTLED");
                continue;
            }
            if (line != "mem") continue;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"MEM {GC.GetTotalMemory(false) / 1048576.0:F1} {self.WorkingSet64 / 1048576.0:F1}"));
        }
    }

    public void Dispose()
    {
        _process.StandardInput.WriteLine("quit");
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}
