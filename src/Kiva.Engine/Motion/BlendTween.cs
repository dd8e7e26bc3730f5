namespace Kiva.Engine;

/// <summary>
/// Changes a value by an amount over time by adding each frame's share to whatever the value is then, so
/// several blendable tweens (or other code) can move the same value together.
/// </summary>
public sealed class BlendTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, float, T> addShare;
    private float applied;

    /// <param name="addShare">Adds the given share (a fraction of the whole amount, may be negative) to a value.</param>
    internal BlendTween(Func<T> getter, Action<T> setter, Func<T, float, T> addShare, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.addShare = addShare;
    }

    protected override void Startup() => applied = 0f;

    protected override void Apply(float eased, int loop)
    {
        var target = eased + IncrementOf(loop);
        var share = target - applied;
        if (share == 0f) return;
        applied = target;
        setter(addShare(getter(), share));
    }
}
