using Kiva.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kiva.Engine.Tests.Support;

/// <summary>A headless engine on a manual clock with its own temporary data and resources folders.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly bool ownsData;

    public TestEngine(string? dataDir = null, string? resourcesDir = null)
    {
        ownsData = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kiva-test-data-").FullName;
        ResourcesDir = resourcesDir ?? Directory.CreateTempSubdirectory("kiva-test-res-").FullName;
        Backend = new HeadlessBackend();
        Engine = new GameEngine(new EngineOptions { PersistentDataPath = DataDir, ResourcesPath = ResourcesDir }, Backend);
    }

    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    public string ResourcesDir { get; }

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    /// <summary>Registers a scene, loads it and steps the frame that applies the load.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.Load(name);
        Engine.Step();
        return Engine.Scenes.Active;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsData) TryDelete(DataDir);
        TryDelete(ResourcesDir);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Records the lifecycle steps it receives, labelled with its object's name, into <see cref="Journal"/>.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>Shared by every recorder; tests run one at a time and clear it first.</summary>
    public static List<string> Journal { get; } = new();

    private void Note(string step) => Journal.Add($"{Name}.{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
