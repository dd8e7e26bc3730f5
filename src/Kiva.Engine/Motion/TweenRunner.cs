namespace Kiva.Engine;

/// <summary>Advances the running tweens of one engine after the update steps.</summary>
public sealed class TweenRunner : EngineSystem
{
    private readonly List<Tween> tweens = new();

    /// <summary>Tweens being advanced (not those inside sequences).</summary>
    public IReadOnlyList<Tween> Active => tweens;

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.AfterUpdate, "tweens", Step);

    protected internal override void Detach() => Engine.Loop.Remove(FramePhase.AfterUpdate, "tweens");

    internal void Add(Tween tween)
    {
        // A tween made during a frame starts moving on the next one, so its whole duration is seen.
        tween.CreatedFrame = Engine.InFrame ? Engine.Time.FrameCount : Engine.Time.FrameCount - 1;
        tweens.Add(tween);
    }

    /// <summary>Kills the tweens of <paramref name="target"/>; for an object, also those of its components.</summary>
    public int KillAll(object target, bool complete)
    {
        var killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsActive || t.Owner is not null || !Targets(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillEverything()
    {
        foreach (var t in tweens.ToArray()) t.Kill();
        tweens.Clear();
    }

    public bool IsTweening(object target) => tweens.Any(t => t.IsActive && t.Owner is null && Targets(t, target));

    private static bool Targets(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.Target is Component c && c.GameObject == go);

    private void Step()
    {
        var time = Engine.Time;
        var frame = time.FrameCount;
        foreach (var t in tweens.ToArray())
        {
            if (t.Owner is not null) continue;
            if (t.TargetDestroyed)
            {
                t.Kill();
                continue;
            }
            var dt = t.CreatedFrame == frame ? 0f : t.UsesRealTime ? time.UnscaledDeltaTime : time.DeltaTime;
            try
            {
                if (!t.Advance(dt)) t.Kill();
            }
            catch (Exception e)
            {
                Log.Error("A tween failed and was stopped");
                Log.Exception(e);
                t.Kill();
            }
        }
        tweens.RemoveAll(t => !t.IsActive || t.Owner is not null);
    }
}
