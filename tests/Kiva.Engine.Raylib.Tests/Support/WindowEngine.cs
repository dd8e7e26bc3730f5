namespace Kiva.Engine.Raylib.Tests.Support;

/// <summary>An engine drawing through a real raylib window, on a manual clock, with its own data folder (and
/// resources folder, unless given one).</summary>
internal sealed class WindowEngine : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kiva-window-").FullName;

    public WindowEngine(int width = 540, int height = 960, string? resources = null)
    {
        XDisplay.Ensure();
        Backend = new RaylibBackend();
        Engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = data,
            ResourcesPath = resources ?? data,
            ScreenWidth = width,
            ScreenHeight = height,
            Clock = new ManualClock(),
        }, Backend);
        Engine.Start();
    }

    public GameEngine Engine { get; }

    public RaylibBackend Backend { get; }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }
}
