using System.Globalization;
using System.Reflection;
using Kiva.Bench.Startup;

// Start-up time: the program (home screen, module and in-process servers) until its first frame is written,
// beside a bare window that opens, draws and writes its frame, started alternately; medians and their ratio.
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
string Folder(string key) => Assembly.GetExecutingAssembly().GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;
var program = Path.Combine(Folder("ProgramFolder"), "Kiva.Host");
var bare = Path.Combine(Folder("BareFolder"), "Kiva.Bench.Startup.BareWindow");
var work = Directory.CreateTempSubdirectory("kiva-startup-").FullName;

StartupFigures RunProgram(int i)
{
    // A fresh data folder each time: a first start, as a new user's.
    var data = Path.Combine(work, $"data-{i}");
    return StartupRun.Measure(program, ["--data", data, "--frames", "1", "--screenshot", Path.Combine(work, $"program-{i}.png")]);
}

StartupFigures RunBare(int i) => StartupRun.Measure(bare, [Path.Combine(work, $"bare-{i}.png")]);

// One unmeasured start of each warms the disk cache.
RunProgram(-1);
RunBare(-1);
var programRuns = new List<StartupFigures>();
var bareRuns = new List<StartupFigures>();
for (var i = 0; i < rounds; i++)
{
    programRuns.Add(RunProgram(i));
    bareRuns.Add(RunBare(i));
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

void Row(string what, Func<StartupFigures, double> figure, string unit)
{
    var ours = Median(programRuns.Select(figure));
    var baseline = Median(bareRuns.Select(figure));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-22} program {ours,8:F3} {unit}   bare window {baseline,8:F3} {unit}   ratio {ours / baseline,5:F2}"));
}

Console.WriteLine($"Start-up, medians of {rounds} alternating starts of each:");
Row("first frame written", r => r.FirstFrameSeconds, "s  ");
Row("exited", r => r.ExitSeconds, "s  ");
Row("peak resident memory", r => r.PeakMiB, "MiB");
Directory.Delete(work, recursive: true);
