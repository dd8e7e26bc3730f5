namespace Kiva.Engine;

/// <summary>
/// Poses the transforms under its object from clips: either the named states of its <see cref="Controller"/>
/// (play, cross-fade, transitions, triggers) or, while one is playing, an animation graph whose output is bound to
/// it. Clip curves bind by name path from this object; clip events are sent by function name to the components of
/// this object. Sampled once per frame in the animation phase, before the late steps.
/// </summary>
public sealed class Animator : Component, IAnimationEvaluated
{
    private sealed class Playback
    {
        public AnimatorState State = null!;
        public double Time;
        public double PreviousTime;
        public bool JustSet = true;
    }

    private PoseMixer mixer = new();
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private List<(AnimationEvent Event, AnimationClip Clip)> fired = new();
    private List<AnimationEvent> scratch = new();
    /// <summary>States left and entered since the last delivery, in order (true: entered).</summary>
    private List<(AnimatorState State, bool Entered)> changes = new();
    private AnimatorController? controller;
    private Playback? current;
    private Playback? fading;
    private float fadeDuration;
    private float fadeElapsed;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            current = null;
            fading = null;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The graph output driving this animator, if any.</summary>
    internal AnimOutput? Output { get; set; }

    /// <summary>Raised after a state's behaviours have been told it was entered.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    public bool IsInTransition(int layer = 0) => fading is not null;

    /// <summary>Plays a state at once (no fade), from <paramref name="normalizedTime"/>; without one, a state already playing goes on.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Resolve(stateName);
        if (state is null) return;
        fading = null;
        if (float.IsNegativeInfinity(normalizedTime) && current?.State == state) return;
        var start = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        Enter(state, start * LengthOf(state));
    }

    /// <summary>Cross-fades to a state over a fraction of its length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var state = Resolve(stateName);
        if (state is null) return;
        BeginFade(state, normalizedDuration * LengthOf(state), normalizedTimeOffset * LengthOf(state));
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float fixedTimeOffset = 0f)
    {
        var state = Resolve(stateName);
        if (state is null) return;
        BeginFade(state, seconds, fixedTimeOffset);
    }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => Info(current);

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) => fading is null ? default : Info(current);

    /// <summary>Looks the clip paths up again after the hierarchy under this object changed.</summary>
    public void Rebind() => mixer.Rebind();

    private AnimatorStateInfo Info(Playback? p)
    {
        if (p is null) return default;
        var len = LengthOf(p.State);
        return new AnimatorStateInfo(p.State, len > 0 ? (float)(p.Time / len) : 0f, len, p.State.Speed * Speed);
    }

    private static float LengthOf(AnimatorState s) => s.Clip?.Length ?? 0f;

    private AnimatorState? Resolve(string name)
    {
        var s = controller?.Find(name);
        if (s is null) Log.Warning($"Animator on {Name}: no state named {name}");
        return s;
    }

    private void Enter(AnimatorState state, double time)
    {
        if (current is not null) changes.Add((current.State, false));
        current = new Playback { State = state, Time = time, PreviousTime = time };
        changes.Add((state, true));
    }

    private void BeginFade(AnimatorState state, float seconds, float offset)
    {
        if (current is null || seconds <= 0f)
        {
            fading = null;
            Enter(state, offset);
            return;
        }
        fading = current;
        fadeDuration = seconds;
        fadeElapsed = 0f;
        Enter(state, offset);
    }

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<AnimationSystem>().Unregister(this);

    /// <summary>A clone plays from its default state with its own working state.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        mixer = new PoseMixer();
        triggers = new HashSet<string>(StringComparer.Ordinal);
        fired = new();
        scratch = new();
        changes = new();
        current = null;
        fading = null;
        Output = null;
    }

    void IAnimationEvaluated.Evaluate(float deltaTime) => Evaluate(deltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of game time, poses the transforms and delivers what happened.</summary>
    internal void Evaluate(float deltaTime)
    {
        fired.Clear();
        mixer.Begin(Transform);
        if (Output is { } output && output.Drives(this))
        {
            output.Graph.Advance(deltaTime);
            output.Collect(mixer, fired);
        }
        else
        {
            StepStates(deltaTime);
        }
        mixer.Apply();
        Deliver();
    }

    private void StepStates(float dt)
    {
        if (controller is null) return;
        if (current is null && controller.DefaultState is { } first) Enter(first, 0);
        if (current is null) return;
        Advance(current, dt);
        if (fading is not null)
        {
            Advance(fading, dt);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) fading = null;
        }
        var w = fading is null ? 1f : MathX.Clamp01(fadeElapsed / fadeDuration);
        Contribute(current, w);
        if (fading is not null) Contribute(fading, 1f - w);
        TakeTransition();
    }

    private void Advance(Playback p, float dt)
    {
        p.PreviousTime = p.Time;
        p.Time += dt * p.State.Speed * Speed;
    }

    private void Contribute(Playback p, float weight)
    {
        var clip = p.State.Clip;
        if (clip is null || weight <= 0f) return;
        mixer.Add(clip, p.Time, weight);
        scratch.Clear();
        ClipEventCrossing.Collect(clip, p.PreviousTime, p.Time, p.JustSet, scratch);
        p.JustSet = false;
        foreach (var e in scratch) fired.Add((e, clip));
    }

    private void TakeTransition()
    {
        var p = current!;
        var len = LengthOf(p.State);
        var normalized = len > 0 ? p.Time / len : 1.0;
        foreach (var t in p.State.Transitions)
        {
            if (t.Trigger is not null && !triggers.Contains(t.Trigger)) continue;
            if (t.ExitTime is { } exit && normalized < exit) continue;
            if (t.Trigger is not null) triggers.Remove(t.Trigger);
            BeginFade(t.Target, t.Duration, 0f);
            return;
        }
    }

    private static void Tell(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Deliver()
    {
        while (changes.Count > 0)
        {
            var batch = changes.ToArray();
            changes.Clear();
            foreach (var (s, entered) in batch)
            {
                if (!entered)
                {
                    var left = new AnimatorStateInfo(s, 1f, LengthOf(s), s.Speed * Speed);
                    foreach (var b in s.Behaviours) Tell(() => b.OnStateExit(this, left));
                    continue;
                }
                var info = current?.State == s ? Info(current) : new AnimatorStateInfo(s, 0f, LengthOf(s), s.Speed * Speed);
                foreach (var b in s.Behaviours) Tell(() => b.OnStateEnter(this, info));
                StateEntered?.Invoke(this, info);
            }
        }
        foreach (var (e, clip) in fired.ToArray())
        {
            if (!IsAlive || GameObject.IsDestroyed) return;
            e.Clip = clip;
            e.Animator = this;
            GameObject.SendMessage(e.FunctionName, e);
        }
    }
}
