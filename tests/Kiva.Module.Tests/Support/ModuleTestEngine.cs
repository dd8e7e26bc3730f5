using Kiva.Engine;

namespace Kiva.Module.Tests.Support;

/// <summary>
/// A headless engine on the manual clock (one frame = 1/30 s) with its own data and resources folders.
/// Passing the data folder of an earlier engine starts the program again on the same settings.
/// </summary>
public sealed class ModuleTestEngine : IDisposable
{
    private readonly bool ownsData;
    private readonly bool ownsResources;
    private ModuleTestEngine? cleanUpAfter;

    public ModuleTestEngine(string? dataDir = null, string? resourcesDir = null, string? streamingAssetsDir = null)
    {
        ownsData = dataDir is null;
        ownsResources = resourcesDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kiva-module-data-").FullName;
        ResourcesDir = resourcesDir ?? Directory.CreateTempSubdirectory("kiva-module-res-").FullName;
        Engine = new GameEngine(new EngineOptions { PersistentDataPath = DataDir, ResourcesPath = ResourcesDir, StreamingAssetsPath = streamingAssetsDir, Clock = Clock }, new HeadlessBackend());
    }

    public GameEngine Engine { get; }

    /// <summary>The engine's clock: one 1/30 s step per frame, and <c>Advance</c> for a stall.</summary>
    public ManualClock Clock { get; } = new();

    /// <summary>Mouse, keys and touches as the next frames will read them.</summary>
    public SimulatedInput Input => ((HeadlessBackend)Engine.Backend).SimulatedInput;
    public string DataDir { get; }
    public string ResourcesDir { get; }

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    /// <summary>Registers a scene, loads it and steps the frame that applies the load.</summary>
    public Scene LoadScene(string name, Action<Scene>? build = null)
    {
        Engine.Scenes.Register(name, build ?? (_ => { }));
        Engine.Scenes.Load(name);
        Engine.Step();
        return Engine.Scenes.Active;
    }

    /// <summary>Shuts this engine down (settings saved) and starts a new one on the same folders.</summary>
    public ModuleTestEngine Restart()
    {
        Engine.Dispose();
        return new ModuleTestEngine(DataDir, ResourcesDir, Engine.App.StreamingAssetsPath) { cleanUpAfter = this };
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsData) TryDelete(DataDir);
        if (ownsResources) TryDelete(ResourcesDir);
        cleanUpAfter?.Dispose();
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
