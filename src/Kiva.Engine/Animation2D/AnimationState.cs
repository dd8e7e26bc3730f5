namespace Kiva.Engine;

/// <summary>One animation playing on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimation animation, bool loop, float delay)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public int TrackIndex { get; }

    public SkeletonAnimation Animation { get; }

    public bool Loop { get; }

    /// <summary>Seconds before a queued entry starts after the previous one finished.</summary>
    public float Delay { get; }

    /// <summary>Seconds played.</summary>
    public float Time { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>True once a play-once animation reached its end (it then holds its last pose).</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Raised at the end of every loop, or once at the end of a play-once animation.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised when the entry stops being played (replaced, cleared).</summary>
    public event Action<TrackEntry>? End;

    internal void RaiseComplete() => SafeEvents.Raise(Complete, this);

    internal void RaiseEnd() => SafeEvents.Raise(End, this);
}

/// <summary>
/// Which animations play on which tracks of a skeleton. Higher tracks are applied after lower ones, so
/// they win where both animate the same property. Entries can be queued to follow the current one.
/// </summary>
public sealed class AnimationState(SkeletonData data)
{
    // Frame times add up with float rounding; an end within a microsecond counts as reached.
    private const float EndTolerance = 1e-5f;

    private readonly SortedDictionary<int, TrackEntry> tracks = new();
    private readonly Dictionary<int, Queue<TrackEntry>> queued = new();

    public SkeletonData Data { get; } = data;

    public float TimeScale { get; set; } = 1f;

    public IEnumerable<TrackEntry> Tracks => tracks.Values;

    public TrackEntry? GetCurrent(int track) => tracks.GetValueOrDefault(track);

    /// <summary>Plays the named animation on the track at once; null (and a logged error) when the data has no such animation.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (Data.FindAnimation(name) is not { } animation)
        {
            Log.Error($"2D animation {Data.Name} has no animation named {name}");
            return null;
        }
        if (queued.TryGetValue(track, out var q)) q.Clear();
        var entry = new TrackEntry(track, animation, loop, 0f);
        Replace(track, entry);
        return entry;
    }

    /// <summary>Plays the named animation after what the track plays now has finished (or at once on an empty track).</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        if (Data.FindAnimation(name) is not { } animation)
        {
            Log.Error($"2D animation {Data.Name} has no animation named {name}");
            return null;
        }
        var entry = new TrackEntry(track, animation, loop, Math.Max(0f, delay));
        if (!tracks.ContainsKey(track))
        {
            Replace(track, entry);
            return entry;
        }
        if (!queued.TryGetValue(track, out var q)) queued[track] = q = new();
        q.Enqueue(entry);
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (queued.TryGetValue(track, out var q)) q.Clear();
        if (tracks.Remove(track, out var old)) old.RaiseEnd();
    }

    public void ClearTracks()
    {
        foreach (var t in tracks.Keys.ToArray()) ClearTrack(t);
    }

    public void Update(float deltaSeconds)
    {
        foreach (var (index, entry) in tracks.ToArray())
        {
            var duration = entry.Animation.Duration;
            var before = entry.Time;
            entry.Time += deltaSeconds * entry.TimeScale * TimeScale;
            if (duration <= 0f) continue;
            if (entry.Loop)
            {
                var loopsBefore = (int)MathF.Floor((before + EndTolerance) / duration);
                var loopsNow = (int)MathF.Floor((entry.Time + EndTolerance) / duration);
                for (var i = loopsBefore; i < loopsNow; i++) entry.RaiseComplete();
            }
            else if (!entry.IsComplete && entry.Time >= duration - EndTolerance)
            {
                entry.IsComplete = true;
                entry.RaiseComplete();
            }
            if (queued.TryGetValue(index, out var q) && q.Count > 0 && tracks.GetValueOrDefault(index) == entry)
            {
                var next = q.Peek();
                var endsAt = entry.Loop ? MathF.Ceiling(Math.Max(before, 1e-6f) / duration) * duration : duration;
                var over = entry.Time - endsAt - next.Delay + EndTolerance;
                if (over >= 0f)
                {
                    q.Dequeue();
                    Replace(index, next);
                    next.Time = over;
                }
            }
        }
    }

    /// <summary>Poses the skeleton: the setup pose, then every track's animation at its time.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        foreach (var entry in tracks.Values)
        {
            var duration = entry.Animation.Duration;
            var time = duration <= 0f ? 0f : entry.Loop ? entry.Time % duration : Math.Min(entry.Time, duration);
            TimelineSampler.Apply(entry.Animation, skeleton, time);
        }
        skeleton.UpdateWorldTransform();
    }

    private void Replace(int track, TrackEntry entry)
    {
        if (tracks.Remove(track, out var old)) old.RaiseEnd();
        tracks[track] = entry;
    }
}
