namespace Kiva.Engine;

/// <summary>
/// A named animation: curves on transforms by name path and events at times. Clips are shared assets; an
/// animator binds the paths to the transforms under its own object.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> curves = new();
    private List<AnimationEvent> events = new();
    private float? length;

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }

    /// <summary>Seconds; the last key time unless set.</summary>
    public float Length
    {
        get => length ?? (curves.Count == 0 ? 0f : curves.Max(c => c.EndTime));
        set => length = Math.Max(0f, value);
    }

    /// <summary>Whether time past the end wraps to the start (true) or holds the last pose.</summary>
    public bool Looping { get; set; }

    public IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>Changes whenever curves are added, so bindings know to look the paths up again.</summary>
    public int CurveVersion { get; private set; }

    public void AddCurve(TransformCurve curve)
    {
        curves.Add(curve);
        CurveVersion++;
    }

    /// <summary>The events in time order; setting replaces them all.</summary>
    public AnimationEvent[] Events
    {
        get => events.ToArray();
        set => events = (value ?? []).OrderBy(e => e.Time).ToList();
    }

    public void AddEvent(AnimationEvent e)
    {
        var i = events.FindLastIndex(x => x.Time <= e.Time);
        events.Insert(i + 1, e);
    }

    public bool RemoveEvent(AnimationEvent e) => events.Remove(e);

    public int RemoveEvents(Predicate<AnimationEvent> match) => events.RemoveAll(match);

    internal List<AnimationEvent> EventList => events;

    /// <summary>Where in the clip a playing time falls: wrapped when looping, else held within [0, length].</summary>
    public float LocalTime(double time)
    {
        var len = Length;
        if (len <= 0f) return 0f;
        if (Looping) return MathX.Repeat((float)(time % len), len);
        return (float)Math.Clamp(time, 0, len);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
