namespace Kiva.Engine;

/// <summary>Identifies one node of an animation graph; equal handles mean the same node.</summary>
public readonly record struct AnimNodeHandle(int Id);

/// <summary>A node of an animation graph with its own time, which advances while it plays and holds while paused.</summary>
public abstract class AnimNode
{
    private static int nextId;

    protected AnimNode(AnimGraph graph)
    {
        Graph = graph;
        Handle = new AnimNodeHandle(Interlocked.Increment(ref nextId));
        graph.AddNode(this);
    }

    public AnimGraph Graph { get; }

    public AnimNodeHandle Handle { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public double Speed { get; set; } = 1.0;

    /// <summary>Seconds played; keeps growing past a clip's end (the clip decides whether it loops).</summary>
    public double Time { get; private set; }

    internal double PreviousTime { get; private set; }

    /// <summary>Set when the time was placed (or the node made) and not yet advanced: events at that very time count.</summary>
    internal bool TimeWasSet { get; private set; } = true;

    /// <summary>True when the node moved on in the last advance of its graph.</summary>
    internal bool AdvancedLastStep { get; private set; }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public void SetTime(double seconds)
    {
        Time = seconds;
        PreviousTime = seconds;
        TimeWasSet = true;
    }

    public double GetTime() => Time;

    internal void Advance(double dt)
    {
        AdvancedLastStep = IsPlaying;
        if (!IsPlaying) return;
        PreviousTime = Time;
        Time += dt * Speed;
    }

    internal void ConsumeTimeSet() => TimeWasSet = false;

    internal void Invalidate() => IsValid = false;

    /// <summary>Adds this node's pose at <paramref name="weight"/> and the events it passed.</summary>
    internal abstract void Collect(PoseMixer mixer, float weight, List<(AnimationEvent, AnimationClip)> events);
}

/// <summary>Plays one clip.</summary>
public sealed class ClipNode : AnimNode
{
    private readonly List<AnimationEvent> scratch = new();

    private ClipNode(AnimGraph graph, AnimationClip clip) : base(graph) => Clip = clip;

    public AnimationClip Clip { get; }

    public static ClipNode Create(AnimGraph graph, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new ClipNode(graph, clip);
    }

    internal override void Collect(PoseMixer mixer, float weight, List<(AnimationEvent, AnimationClip)> events)
    {
        if (weight <= 0f) return;
        mixer.Add(Clip, Time, weight);
        if (!AdvancedLastStep) return;
        scratch.Clear();
        ClipEventCrossing.Collect(Clip, PreviousTime, Time, TimeWasSet, scratch);
        ConsumeTimeSet();
        foreach (var e in scratch) events.Add((e, Clip));
    }
}

/// <summary>Blends its inputs by weight.</summary>
public sealed class ClipMixer : AnimNode
{
    private readonly List<(AnimNode? Node, float Weight)> inputs = new();

    private ClipMixer(AnimGraph graph, int inputCount) : base(graph) => SetInputCount(inputCount);

    public static ClipMixer Create(AnimGraph graph, int inputCount = 0) => new(graph, inputCount);

    public int InputCount => inputs.Count;

    /// <summary>Grows or shrinks the inputs; new ones are empty with weight 0.</summary>
    public void SetInputCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (inputs.Count < count) inputs.Add((null, 0f));
        if (inputs.Count > count) inputs.RemoveRange(count, inputs.Count - count);
    }

    /// <summary>Connects output <paramref name="sourcePort"/> (nodes have one, port 0) of a node to an input.</summary>
    public void ConnectInput(int index, AnimNode node, int sourcePort = 0, float weight = 0f)
    {
        if (node.Graph != Graph) throw new ArgumentException("the node belongs to another graph", nameof(node));
        if (sourcePort != 0) throw new ArgumentOutOfRangeException(nameof(sourcePort), "nodes have one output, port 0");
        inputs[index] = (node, weight);
    }

    public void DisconnectInput(int index) => inputs[index] = (null, inputs[index].Weight);

    public AnimNode? GetInput(int index) => inputs[index].Node;

    public void SetInputWeight(int index, float weight) => inputs[index] = (inputs[index].Node, weight);

    public float GetInputWeight(int index) => inputs[index].Weight;

    internal override void Collect(PoseMixer mixer, float weight, List<(AnimationEvent, AnimationClip)> events)
    {
        foreach (var (node, w) in inputs)
            if (node is { IsValid: true }) node.Collect(mixer, weight * w, events);
    }
}
