using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kiva.Engine.Raylib.Tests.Support;

/// <summary>
/// Makes sure this process has an X display for windows opened in it: the one it was started with, or a virtual
/// one started here and ended with the process.
/// </summary>
internal static class XDisplay
{
    private static readonly object Gate = new();
    private static Process? server;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Ensure()
    {
        lock (Gate)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started");
            var number = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not report its display");
            var display = ":" + number.Trim();
            // Native code (the window library) reads the C environment, which the managed one does not update.
            SetEnv("DISPLAY", display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    server.Kill();
                }
                catch (InvalidOperationException)
                {
                }
            };
        }
    }
}
