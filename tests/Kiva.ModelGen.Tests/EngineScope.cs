using Kiva.Engine;

namespace Kiva.ModelGen.Tests;

/// <summary>A headless engine for the life of one test, so imported models have somewhere to live.</summary>
public abstract class EngineScope : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kiva-modelgen-").FullName;

    protected EngineScope() => Engine = new GameEngine(new EngineOptions { PersistentDataPath = data, ResourcesPath = data });

    protected GameEngine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(data, true);
    }
}
