namespace Kiva.Engine;

/// <summary>Where a graph's pose goes: one animator, fed by a source node.</summary>
public sealed class AnimOutput
{
    private AnimOutput(AnimGraph graph, string name, Animator animator)
    {
        Graph = graph;
        Name = name;
        Animator = animator;
    }

    public AnimGraph Graph { get; }

    public string Name { get; }

    public Animator? Animator { get; private set; }

    public AnimNode? Source { get; private set; }

    /// <summary>Binds a new output of <paramref name="graph"/> to <paramref name="animator"/>; the last output bound to an animator drives it.</summary>
    public static AnimOutput Create(AnimGraph graph, string name, Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var o = new AnimOutput(graph, name, animator);
        graph.AddOutput(o);
        animator.Output = o;
        return o;
    }

    public AnimOutput SetSource(AnimNode source)
    {
        if (source.Graph != Graph) throw new ArgumentException("the node belongs to another graph", nameof(source));
        Source = source;
        return this;
    }

    internal bool Drives(Animator animator) => Graph.IsValid && Graph.IsPlaying && Animator == animator && Source is { IsValid: true };

    internal void Collect(PoseMixer mixer, List<(AnimationEvent, AnimationClip)> events) => Source?.Collect(mixer, 1f, events);

    internal void Release()
    {
        if (Animator is { } a && a.Output == this) a.Output = null;
        Animator = null;
    }
}
