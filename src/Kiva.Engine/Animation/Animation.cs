namespace Kiva.Engine;

/// <summary>
/// Plays clips on the transforms under its object without a state machine: each clip added under a name has
/// its own <see cref="ClipState"/> (time, speed, weight), reached with <c>animation["name"]</c>. Playing a clip
/// stops the others; enabled states are blended by weight in the animation phase. A clip that does not loop
/// holds its last pose at its end and stops there. With <see cref="PlayAutomatically"/> the default
/// <see cref="Clip"/> starts when the component is enabled (or, set by code after that, when it starts).
/// </summary>
public sealed class Animation : Component, IAnimationEvaluated
{
    private Dictionary<string, ClipState> states = new(StringComparer.Ordinal);
    private PoseMixer mixer = new();

    private AnimationClip? clip;

    /// <summary>The clip <see cref="Play()"/> plays; added under its own name when set.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null) Register(value);
        }
    }

    /// <summary>Clips added under their own names when the component first wakes (for templates).</summary>
    public AnimationClip[] Clips { get; set; } = [];

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying => states.Values.Any(s => s.Enabled);

    public int ClipCount => states.Count;

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public ClipState? this[string name] => states.GetValueOrDefault(name);

    public IEnumerable<ClipState> States => states.Values;

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        states[name] = new ClipState(name, clip);
    }

    public void RemoveClip(string name) => states.Remove(name);

    /// <summary>Plays the default clip from the start; false when there is none.</summary>
    public bool Play() => Clip is not null && Play(Register(Clip).Name);

    /// <summary>Plays the named clip from the start and stops the others; false when no clip has that name.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var state)) return false;
        foreach (var s in states.Values) s.Enabled = false;
        state.Time = 0;
        state.Weight = 1;
        state.Enabled = true;
        return true;
    }

    public bool IsPlayingClip(string name) => states.TryGetValue(name, out var s) && s.Enabled;

    public void Stop()
    {
        foreach (var s in states.Values) Stop(s);
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) Stop(s);
    }

    private static void Stop(ClipState s)
    {
        s.Enabled = false;
        s.Time = 0;
    }

    private ClipState Register(AnimationClip clip)
    {
        var existing = states.Values.FirstOrDefault(s => ReferenceEquals(s.Clip, clip));
        if (existing is not null) return existing;
        AddClip(clip, clip.Name);
        return states[clip.Name];
    }

    protected internal override void Awake()
    {
        foreach (var c in Clips) Register(c);
    }

    protected internal override void OnEnable()
    {
        GameObject.Engine.GetSystem<AnimationSystem>().Register(this);
        PlayAutomaticallyIfIdle();
    }

    protected internal override void Start() => PlayAutomaticallyIfIdle();

    private void PlayAutomaticallyIfIdle()
    {
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<AnimationSystem>().Unregister(this);

    /// <summary>A copy has states of its own.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        mixer = new PoseMixer();
        states = states.Values.ToDictionary(s => s.Name, s => new ClipState(s.Name, s.Clip) { Speed = s.Speed, Loop = s.Loop }, StringComparer.Ordinal);
    }

    void IAnimationEvaluated.Evaluate(float deltaTime)
    {
        if (!IsPlaying) return;
        mixer.Begin(Transform);
        foreach (var s in states.Values)
        {
            if (!s.Enabled) continue;
            s.Time += deltaTime * s.Speed;
            var ended = !s.Loop && s.Length > 0 && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0);
            if (ended) s.Time = Math.Clamp(s.Time, 0, s.Length);
            mixer.Add(s.Clip, s.Loop ? s.Time : Math.Clamp(s.Time, 0, s.Length), s.Weight);
            if (ended) s.Enabled = false;
        }
        mixer.Apply();
    }
}

/// <summary>One clip of an <see cref="Animation"/>: where it is, how fast it runs and how much it counts.</summary>
public sealed class ClipState(string name, AnimationClip clip)
{
    public string Name { get; } = name;

    public AnimationClip Clip { get; } = clip;

    /// <summary>Seconds played (it keeps counting past the length of a looping clip).</summary>
    public float Time { get; set; }

    /// <summary>1 plays at the clip's own pace; negative plays it backwards.</summary>
    public float Speed { get; set; } = 1;

    public float Weight { get; set; } = 1;

    public bool Enabled { get; set; }

    public bool Loop { get; set; } = clip.Looping;

    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> as a share of the length: 1 at the end of the first pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }
}
