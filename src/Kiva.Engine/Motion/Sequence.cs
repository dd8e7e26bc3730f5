namespace Kiva.Engine;

/// <summary>
/// Tweens and calls placed on one timeline: appended one after another, joined to run with the last one, or
/// inserted at a time. The sequence owns its tweens (they are no longer advanced on their own); it loops,
/// pauses and is killed as one. A tween with endless loops plays one loop inside a sequence.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> items = new();
    private readonly List<(float At, Action Call)> calls = new();
    private float lastStart;
    private float position;
    private int loopPlaying;

    internal Sequence() : base(0f) => this.SetEase(Ease.Linear);

    public IReadOnlyList<Tween> Tweens => items.Select(i => i.Tween).ToArray();

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Runs the tween together with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (tween == this || tween.Owner is not null) throw new InvalidOperationException("A tween can belong to one sequence only");
        tween.Owner = this;
        if (tween.Loops < 0) tween.SetLoops(1, tween.LoopType);
        var at = Math.Max(0f, atSeconds);
        items.Add((at, tween));
        lastStart = at;
        Duration = Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action call) => InsertCallback(Duration, call);

    public Sequence InsertCallback(float atSeconds, Action call)
    {
        calls.Add((Math.Max(0f, atSeconds), call));
        Duration = Math.Max(Duration, atSeconds);
        return this;
    }

    protected override void Startup()
    {
        position = -1f;
        loopPlaying = 0;
    }

    protected override void Apply(float eased, int loop)
    {
        if (loop != loopPlaying)
        {
            var backwards = LoopType == LoopType.Yoyo && loopPlaying % 2 == 1;
            MoveTo(backwards ? 0f : Duration);
            loopPlaying = loop;
            if (LoopType != LoopType.Yoyo)
            {
                SeekTweens(0f);
                position = -1f;
            }
        }
        MoveTo(eased * Duration);
    }

    private void MoveTo(float to)
    {
        var from = position;
        position = to;
        SeekTweens(to);
        if (to <= from) return;
        foreach (var (at, call) in calls)
        {
            if (at <= from || at > to) continue;
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void SeekTweens(float to)
    {
        foreach (var (at, tween) in items)
        {
            if (!tween.IsActive || tween.TargetDestroyed) continue;
            var local = to - at;
            if (local < 0f && tween.Elapsed <= 0f) continue;
            try
            {
                tween.Seek(Math.Clamp(local, 0f, tween.TotalDuration));
            }
            catch (Exception e)
            {
                Log.Exception(e);
                tween.Kill();
            }
        }
    }
}
