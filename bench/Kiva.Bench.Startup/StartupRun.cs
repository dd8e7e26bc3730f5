using System.Diagnostics;

namespace Kiva.Bench.Startup;

/// <summary>What one start of a program took: until its first frame was on disk, until it exited, and its peak resident memory.</summary>
internal sealed record StartupFigures(double FirstFrameSeconds, double ExitSeconds, double PeakMiB);

/// <summary>Starts a program that writes one frame to a PNG and says so, and measures it.</summary>
internal static class StartupRun
{
    private const string ShotLine = "Screenshot written to";

    public static StartupFigures Measure(string executable, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{executable} did not start");
        double? firstFrame = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(ShotLine, StringComparison.Ordinal) == true) firstFrame ??= clock.Elapsed.TotalSeconds;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peakKiB = 0;
        while (!process.WaitForExit(5)) peakKiB = Math.Max(peakKiB, PeakResidentKiB(process.Id));
        var exit = clock.Elapsed.TotalSeconds;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(executable)} exited with code {process.ExitCode}");
        if (firstFrame is null) throw new InvalidOperationException($"{Path.GetFileName(executable)} wrote no frame");
        return new StartupFigures(firstFrame.Value, exit, peakKiB / 1024.0);
    }

    // The kernel's high-water mark of the process's resident set, while it still runs.
    private static long PeakResidentKiB(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
