namespace Kiva.Engine;

public enum GraphTimeUpdateMode
{
    /// <summary>Advanced by scaled game time each frame.</summary>
    GameTime,

    /// <summary>Advanced by real time each frame, ignoring the time scale.</summary>
    UnscaledGameTime,

    /// <summary>Advanced only by <see cref="AnimGraph.Evaluate"/>.</summary>
    Manual,
}

/// <summary>
/// A graph of animation nodes (clips and mixers) feeding outputs bound to animators. While it plays, each of
/// its outputs drives its animator instead of the animator's states.
/// </summary>
public sealed class AnimGraph
{
    private readonly List<AnimNode> nodes = new();
    private readonly List<AnimOutput> outputs = new();
    private int advancedFrame = -1;
    private float pendingManual;

    private AnimGraph(string name, GameEngine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    internal GameEngine Engine { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public GraphTimeUpdateMode TimeUpdateMode { get; private set; } = GraphTimeUpdateMode.GameTime;

    public IReadOnlyList<AnimOutput> Outputs => outputs;

    public static AnimGraph Create(string name = "Graph") => new(name, GameEngine.Current);

    public void SetTimeUpdateMode(GraphTimeUpdateMode mode) => TimeUpdateMode = mode;

    public void Play()
    {
        if (IsValid) IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Advances a graph in <see cref="GraphTimeUpdateMode.Manual"/> mode by the given seconds at the next evaluation.</summary>
    public void Evaluate(float deltaTime = 0f) => pendingManual += deltaTime;

    /// <summary>Ends the graph: its nodes become invalid and its outputs release their animators.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        IsValid = false;
        IsPlaying = false;
        foreach (var o in outputs) o.Release();
        foreach (var n in nodes) n.Invalidate();
        outputs.Clear();
        nodes.Clear();
    }

    internal void AddNode(AnimNode node)
    {
        ThrowIfInvalid();
        nodes.Add(node);
    }

    internal void AddOutput(AnimOutput output)
    {
        ThrowIfInvalid();
        outputs.Add(output);
    }

    internal void ThrowIfInvalid()
    {
        if (!IsValid) throw new InvalidOperationException($"animation graph {Name} was destroyed");
    }

    /// <summary>Moves every playing node on, once per frame however many outputs ask.</summary>
    internal void Advance(float frameDelta)
    {
        var frame = Engine.Time.FrameCount;
        if (advancedFrame == frame) return;
        advancedFrame = frame;
        var dt = TimeUpdateMode switch
        {
            GraphTimeUpdateMode.GameTime => frameDelta,
            GraphTimeUpdateMode.UnscaledGameTime => Engine.Time.UnscaledDeltaTime,
            _ => pendingManual,
        };
        pendingManual = 0f;
        foreach (var n in nodes) n.Advance(dt);
    }
}
