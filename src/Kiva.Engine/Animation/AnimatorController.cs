namespace Kiva.Engine;

/// <summary>A state of an animator: a clip played at a speed, with transitions to other states.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<AnimatorStateBehaviour> behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip, string layerName)
    {
        Name = name;
        Clip = clip;
        FullPath = layerName + "." + name;
    }

    public string Name { get; }

    /// <summary>"Base Layer." followed by the name.</summary>
    public string FullPath { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyList<AnimatorStateBehaviour> Behaviours => behaviours;

    /// <summary>A transition taken when the normalized time reaches <paramref name="exitTime"/> (1 = the clip's end).</summary>
    public AnimatorTransition AddExitTransition(AnimatorState target, float exitTime = 1f, float duration = 0.25f)
    {
        var t = new AnimatorTransition(target, exitTime, null, duration);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken when the trigger is set (and, with an exit time, once that time is reached).</summary>
    public AnimatorTransition AddTriggerTransition(AnimatorState target, string trigger, float duration = 0.25f, float? exitTime = null)
    {
        var t = new AnimatorTransition(target, exitTime, trigger, duration);
        transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : AnimatorStateBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    public bool Is(string name) => name == Name || name == FullPath;
}

/// <summary>From one state to another, after an exit time and/or when a trigger is set, cross-fading over <see cref="Duration"/> seconds.</summary>
public sealed record AnimatorTransition(AnimatorState Target, float? ExitTime, string? Trigger, float Duration);

/// <summary>Told when an animator enters or leaves the state it is attached to (one instance serves every animator using the state).</summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    /// <summary>The animator went on to another state (a play, a fade or a transition); it is told before the new state's entry.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>
/// The named states an animator can play (one layer, "Base Layer"). A shared asset: every animator keeps its own
/// playing state and parameters.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorState> states = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (Find(name) is not null) throw new ArgumentException($"state {name} exists already", nameof(name));
        var s = new AnimatorState(name, clip, BaseLayerName);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>The state named "idle" or "Base Layer.idle", or null.</summary>
    public AnimatorState? Find(string name) => states.FirstOrDefault(s => s.Is(name));

    /// <summary>A controller with one state per clip, named like the clips; the first is the default.</summary>
    public static AnimatorController FromClips(IEnumerable<AnimationClip> clips, string name = "Controller")
    {
        var c = new AnimatorController(name);
        foreach (var clip in clips)
            if (c.Find(clip.Name) is null) c.AddState(clip.Name, clip);
        return c;
    }
}

/// <summary>What an animator is playing: the state, how far through its clip (1 per loop) and its length.</summary>
public readonly record struct AnimatorStateInfo(AnimatorState? State, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => State?.Is(name) == true;

    public string Name => State?.Name ?? string.Empty;

    public bool Loop => State?.Clip?.Looping == true;
}
