/*
 * Starts Kiva.Host as a separate process with various command lines and judges it by its exit
 * code, its output and the files it writes. RunHost does the launching and waiting for each test,
 * and the tests then decode the screenshots or read the log. The captured output is passed as the
 * assertion message where an exit code is checked with Assert.True, so a failed run explains
 * itself.
 */
using System.Diagnostics;

namespace Kiva.Engine.Raylib.Tests;

/// <summary>
/// Runs the real program in a window: on the current X display when there is one, otherwise inside
/// xvfb-run. Each run gets its own data folder.
/// </summary>
public class WindowSmokeTests
{
    /// <summary>
    /// The host must be copied next to the test assembly for these tests to find it.
    /// </summary>
    private static readonly string HostDll = Path.Combine(AppContext.BaseDirectory, "Kiva.Host.dll");

    internal static (int Code, string Output) RunHost(string args, bool withDisplay, string? dataDir = null)
    {
        var data = dataDir ?? Directory.CreateTempSubdirectory("kiva-smoke-").FullName;
        // DISPLAY may also have been set by XDisplay.Ensure earlier in this process; the child
        // then inherits that display and xvfb-run is not needed.
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = withDisplay && !hasDisplay
            ? new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{HostDll}\" {args} --data \"{data}\"")
            : new ProcessStartInfo("dotnet", $"\"{HostDll}\" {args} --data \"{data}\"");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        // Removes the variable from the child's environment alone; the test process keeps its own.
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs, since a child that fills an unread pipe
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After two minutes the whole process tree is killed, because under xvfb-run the program
        // is a descendant of the process started here.
        if (!p.WaitForExit(120_000)) p.Kill(true);
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void WindowDrawsTheStartSceneIntoAScreenshot()
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("kiva-shot-").FullName, "start.png");
        var (code, output) = RunHost($"--frames 20 --screenshot \"{shot}\"", withDisplay: true);
        Assert.True(code == 0, output);
        var tex = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.NotNull(tex);
        Assert.Equal(540, tex.Width);
        Assert.Equal(960, tex.Height);
        Assert.True(tex.GetPixels32().Distinct().Count() > 50, "the screenshot should show a shaded shape and text");
    }

    [Fact]
    public void TheMotionGalleryDrawsTexturedTurningUiAndChangesOverTime()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-shot-").FullName;
        // Each frame count is a run of its own from the start, and ToArray makes both runs happen
        // here, once each.
        var shots = new[] { 40, 70 }.Select(frames =>
        {
            var shot = Path.Combine(dir, $"motion{frames}.png");
            var (code, output) = RunHost($"--scene MotionGallery --frames {frames} --screenshot \"{shot}\"", withDisplay: true);
            Assert.True(code == 0, output);
            return Texture2D.FromPng(File.ReadAllBytes(shot))!;
        }).ToArray();
        // The mascot's body is drawn from its atlas as textured triangles: pink, not the blank texture's white.
        var body = shots[0].GetPixel32(250, 442);
        // White has equal red and green, so asking for 40 more red rules out the blank texture.
        Assert.True(body.R > body.G + 40, $"mascot body pixel {body}");
        Assert.NotEqual(shots[0].GetPixels32(), shots[1].GetPixels32());
    }

    [Fact]
    public void TimedShotsOfOneFrameAreEachWrittenAndTheRunEndsAfterTheLast()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-shot-").FullName;
        var (a, b) = (Path.Combine(dir, "a.png"), Path.Combine(dir, "b.png"));
        // No --frames is given, so the run has to end by itself once the last shot is written.
        // Both shots name frame 10, which is why their bytes must match.
        var (code, output) = RunHost($"--scene UiGallery --shot-at \"10:{a}\" --shot-at \"10:{b}\"", withDisplay: true);
        Assert.True(code == 0, output);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.Equal(540, Texture2D.FromPng(File.ReadAllBytes(a))!.Width);
    }

    [Fact]
    public void AScriptWhoseWaitIsNotMetTakesItsShotAndExitsWithCode4()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-script-").FullName;
        var (script, shot, log) = (Path.Combine(dir, "run.txt"), Path.Combine(dir, "shot.png"), Path.Combine(dir, "run.log"));
        // The first line takes a shot at frame 5; the second waits at most 10 frames for a text
        // that never comes, which makes the run fail with the shot already on disk.
        File.WriteAllText(script, $"5 shot \"{shot}\"\n+1 wait-log \"never logged\" 10\n");
        var (code, output) = RunHost($"--scene UiGallery --input \"{script}\" --log \"{log}\"", withDisplay: true);
        Assert.True(code == 4, output);
        Assert.Contains("input script line 2: the log did not show \"never logged\" within 10 frames", output);
        Assert.True(File.Exists(shot));
        Assert.Contains(File.ReadLines(log), l => l.StartsWith("frame 5 ", StringComparison.Ordinal) && l.Contains("Screenshot written"));
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsNonZero()
    {
        var (code, output) = RunHost("--frames 5", withDisplay: false);
        // Code 3 stands for the missing display here, apart from the 4 of an unmet script wait.
        Assert.Equal(3, code);
        Assert.Contains("DISPLAY", output);
    }
}
