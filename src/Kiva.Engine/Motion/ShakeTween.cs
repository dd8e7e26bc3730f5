/*
 * Plays a path of random offsets around a starting value. Startup, run once after the delay, reads
 * that value and fills the point table; Apply then interpolates between neighbouring points and
 * passes the sum to the setter. The first and last points stay zero, so the path leaves from and
 * returns to the origin, and later loops replay the same points.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Shakes a vector (position, Euler angles or scale) around the value it had when the shake started and ends
/// on that value. The offsets are random points, <see cref="Vibrato"/> per second, each turned from the
/// opposite of the previous one by up to <see cref="Randomness"/> degrees; with fade-out they shrink to zero.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 origin;
    private Vector3[] points = [];

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        Snapping = snapping;
        FadeOut = fadeOut;
        this.SetEase(Ease.Linear);
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Randomness { get; }
    public bool Snapping { get; }
    public bool FadeOut { get; }

    protected override void Startup()
    {
        origin = getter();
        // Number of path segments, at least 2 so that one inner point exists: 10 per second over
        // 0.5 s gives 5 segments and 6 points.
        var count = Math.Max(2, (int)MathF.Round(Vibrato * Math.Max(Duration, 0.05f)));
        points = new Vector3[count + 1];
        // Without Z strength, directions are drawn in the XY plane, so none of their unit length
        // is lost on an axis that is multiplied by zero.
        var flat = Strength.Z == 0f;
        var random = Tween.Random;
        var direction = flat ? Planar((float)(random.NextDouble() * 360.0)) : RandomUnit(random);
        for (var i = 1; i < count; i++)
        {
            var turn = (float)((random.NextDouble() * 2 - 1) * Randomness);
            direction = flat
                ? Planar(MathF.Atan2(-direction.Y, -direction.X) * MathX.Rad2Deg + turn)
                : Vector3.Transform(-direction, MathX.AngleAxis(turn, Perpendicular(direction, random)));
            // With 5 segments the inner points are scaled by 0.8, 0.6, 0.4 and 0.2.
            var fade = FadeOut ? 1f - (float)i / count : 1f;
            points[i] = direction * Strength * fade;
        }
    }

    protected override void Apply(float eased, int loop)
    {
        var at = Math.Clamp(eased, 0f, 1f) * (points.Length - 1);
        // At progress 1 the index would be the last point; stopping one earlier keeps points[i +
        // 1] in range and lets Lerp reach the end.
        var i = Math.Min((int)at, points.Length - 2);
        var offset = Vector3.Lerp(points[i], points[i + 1], at - i);
        var value = origin + offset;
        setter(Snapping ? TweenOps.Vector3.Snap(value) : value);
    }

    private static Vector3 Planar(float degrees) => new(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad), 0f);

    private static Vector3 RandomUnit(Random random)
    {
        var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        return v == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private static Vector3 Perpendicular(Vector3 v, Random random)
    {
        var axis = Vector3.Cross(v, RandomUnit(random));
        return axis.LengthSquared() < 1e-6f ? Vector3.Normalize(Vector3.Cross(v, Vector3.UnitY + Vector3.UnitZ)) : Vector3.Normalize(axis);
    }
}
