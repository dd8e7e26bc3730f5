namespace Kiva.Engine;

/// <summary>
/// Something that changes over time: a value moving from its current state to an end, a shake, a punch, typed
/// text, or a <see cref="Sequence"/> of them. Tweens are advanced by the running engine after the update
/// steps, on scaled time unless <see cref="SetRealTime"/> is set. A tween whose target object is destroyed stops
/// quietly: no completion call. Settings return the tween so they can be chained.
/// </summary>
public abstract partial class Tween
{
    internal Func<float, float>? CustomEase;
    // Frame times add up in double, and an end within a microsecond counts as reached, so a 1 s tween is
    // done after 30 frames of 1/30 s whatever the float rounding of each frame.
    private const float EndTolerance = 1e-5f;

    private double elapsed;
    private bool started;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
        Ease = DefaultEase;
    }

    /// <summary>Seconds of one loop (without the delay).</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>The object the tween works on, used by <see cref="KillAll(object, bool)"/> and the destroyed-target check.</summary>
    public object? Target { get; internal set; }

    public bool UsesRealTime { get; internal set; }

    /// <summary>False once killed or finished.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Owner { get; internal set; }

    /// <summary>Seconds from the start to the end of every loop, the delay included; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal int CreatedFrame { get; set; }

    internal Action? StartCallbacks;
    internal Action? UpdateCallbacks;
    internal Action? StepCompleteCallbacks;
    internal Action? CompleteCallbacks;
    internal Action? KillCallbacks;

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (and calls its completion).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0) Seek(TotalDuration);
        IsActive = false;
        SafeEvents.Raise(KillCallbacks);
    }

    /// <summary>Jumps to the end of the last loop, calls the completion and stops.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Waits in a routine until the tween has finished or was killed.</summary>
    public CustomWait WaitForCompletion() => new WaitWhile(() => IsActive && !IsComplete);

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetDestroyed => Target is EngineObject o && !o.Alive();

    /// <summary>Captures start values; called once, when the delay has passed.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="eased"/> progress of loop <paramref name="loop"/> (counted from 0).</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>How many whole value changes earlier loops have added (incremental loops only).</summary>
    protected int IncrementOf(int loop) => LoopType == LoopType.Incremental ? loop : 0;

    protected float EaseOf(float t) => CustomEase?.Invoke(t) ?? Easing.Evaluate(Ease, t);

    /// <summary>Moves the play head forwards by <paramref name="seconds"/>; false when the tween is done.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive) return false;
        if (!IsPlaying) return true;
        SeekExact(elapsed + seconds);
        return IsActive && !IsComplete;
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds from the start (delay included), calling what it passes.</summary>
    internal void Seek(float time) => SeekExact(time);

    private void SeekExact(double time)
    {
        var from = (float)elapsed;
        elapsed = Math.Max(0.0, time);
        if (elapsed < Delay - EndTolerance && !started) return;
        if (!started)
        {
            started = true;
            Startup();
            SafeEvents.Raise(StartCallbacks);
        }
        var position = (float)Math.Max(0.0, elapsed - Delay);
        var finite = Loops >= 0;
        if (finite && position >= Duration * Loops - EndTolerance)
        {
            ApplyLoop(Loops - 1, 1f);
            FireStepCompletes(from, Loops);
            SafeEvents.Raise(UpdateCallbacks);
            if (!IsComplete)
            {
                IsComplete = true;
                SafeEvents.Raise(CompleteCallbacks);
            }
            return;
        }
        IsComplete = false;
        if (Duration <= 0f)
        {
            ApplyLoop(0, 1f);
            SafeEvents.Raise(UpdateCallbacks);
            return;
        }
        var loop = (int)MathF.Floor((position + EndTolerance) / Duration);
        ApplyLoop(loop, Math.Clamp((position - loop * Duration) / Duration, 0f, 1f));
        FireStepCompletes(from, loop);
        SafeEvents.Raise(UpdateCallbacks);
    }

    private void FireStepCompletes(float from, int loopsNow)
    {
        if (Duration <= 0f)
        {
            CompletedLoops = loopsNow;
            if (loopsNow > 0 && from <= Delay) SafeEvents.Raise(StepCompleteCallbacks);
            return;
        }
        var before = CompletedLoops;
        CompletedLoops = loopsNow;
        if (elapsed < from) return;
        for (var i = before; i < loopsNow; i++) SafeEvents.Raise(StepCompleteCallbacks);
    }

    private void ApplyLoop(int loop, float t)
    {
        var backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        Apply(EaseOf(backwards ? 1f - t : t), loop);
    }
}
