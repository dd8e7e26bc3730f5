using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Knocks a vector towards <see cref="Amount"/> and lets it swing back and forth with shrinking amplitude,
/// <see cref="Vibrato"/> swings in all, until it rests where it started. <see cref="Elasticity"/> (0 to 1) is how
/// far the swings go beyond the start on the other side.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 origin;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        Amount = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        Snapping = snapping;
        this.SetEase(Ease.Linear);
    }

    public Vector3 Amount { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }
    public bool Snapping { get; }

    protected override void Startup() => origin = getter();

    protected override void Apply(float eased, int loop)
    {
        var t = Math.Clamp(eased, 0f, 1f);
        var swing = MathF.Sin(MathF.PI * Vibrato * t);
        if (swing < 0) swing *= Elasticity;
        var value = t >= 1f ? origin : origin + Amount * swing * (1f - t);
        setter(Snapping ? TweenOps.Vector3.Snap(value) : value);
    }
}
