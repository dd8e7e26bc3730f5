namespace Kiva.Engine;

/// <summary>A value moved from where it is when the tween starts (after its delay) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenOps<T> ops;
    private readonly T endSetting;
    private T start = default!;
    private T end = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.ops = ops;
        endSetting = end;
    }

    public bool Snapping { get; private set; }

    /// <summary>The end is an offset from the start value.</summary>
    public bool Relative { get; private set; }

    /// <summary>The tween runs from the given value to the current one.</summary>
    public bool IsFrom { get; private set; }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Rounds every value to whole numbers.</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        Snapping = snapping;
        return this;
    }

    public Tweener<T> SetRelative(bool relative = true)
    {
        Relative = relative;
        return this;
    }

    /// <summary>Jumps to the given value when it starts and tweens back to the value the target had.</summary>
    public Tweener<T> From()
    {
        IsFrom = true;
        return this;
    }

    protected override void Startup()
    {
        var current = getter();
        var given = Relative ? ops.Add(current, endSetting) : endSetting;
        (start, end) = IsFrom ? (given, current) : (current, given);
    }

    protected override void Apply(float eased, int loop)
    {
        // The ends are set as given, not recomputed, so a finished tween stands exactly on its end value.
        var value = loop == 0 && eased == 1f ? end : loop == 0 && eased == 0f ? start : ops.Lerp(start, end, eased + IncrementOf(loop));
        setter(Snapping ? ops.Snap(value) : value);
    }
}
