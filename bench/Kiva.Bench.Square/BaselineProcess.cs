using System.Diagnostics;
using System.Globalization;

namespace Kiva.Bench.Square;

/// <summary>
/// The baseline program (bench/Kiva.Bench.Square.Baseline) in a process of its own, its window open beside ours:
/// it loads the models once, then draws a run of frames whenever asked, so that its runs interleave with ours.
/// </summary>
internal sealed class BaselineProcess : IDisposable
{
    private readonly Process process;

    public BaselineProcess(string program, string clipFile, IEnumerable<IReadOnlyList<string>> avatars)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, clipFile }.Concat(avatars.Select(files => string.Join("|", files)))) start.ArgumentList.Add(a);
        process = Process.Start(start) ?? throw new InvalidOperationException("the baseline did not start");
        Ready = ReadLine("ready");
    }

    /// <summary>What the baseline said once its models were loaded.</summary>
    public string Ready { get; }

    /// <summary>Draws <paramref name="frames"/> frames there.</summary>
    public FrameRun Run(int frames)
    {
        process.StandardInput.WriteLine($"run {frames}");
        process.StandardInput.Flush();
        var figures = ReadLine("times").Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return new FrameRun(figures[1..], figures[0]);
    }

    private string ReadLine(string prefix)
    {
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the baseline ended");
        return line.StartsWith(prefix, StringComparison.Ordinal) ? line : throw new InvalidOperationException($"the baseline said: {line}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.StandardInput.WriteLine("quit");
            process.StandardInput.Flush();
            if (!process.WaitForExit(10_000)) process.Kill();
        }
        process.Dispose();
    }
}
