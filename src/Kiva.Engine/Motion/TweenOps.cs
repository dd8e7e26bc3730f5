/*
 * Bundles the operations a tween needs on a value type as delegates, so generic tween code can
 * work without knowing the type. The static class holds ready-made sets, which the To factories in
 * Tween pass to new tweeners; ShakeTween also uses the Vector3 set for snapping.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>How a value type is interpolated, added (relative ends) and snapped to whole numbers.</summary>
public sealed class TweenOps<T>(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T> snap)
{
    /// <summary>Interpolation that also extrapolates beyond 0 to 1 (overshooting eases, incremental loops).</summary>
    public T Lerp(T a, T b, float t) => lerp(a, b, t);

    public T Add(T a, T b) => add(a, b);

    public T Snap(T v) => snap(v);
}

public static class TweenOps
{
    public static readonly TweenOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, MathF.Round);

    /// <summary>
    /// Rounds instead of cutting off, so 0 to 10 at 0.99 gives 10, not 9. Values are whole already,
    /// so snapping changes nothing.
    /// </summary>
    public static readonly TweenOps<int> Int = new((a, b, t) => (int)MathF.Round(a + (b - a) * t), (a, b) => a + b, v => v);

    public static readonly TweenOps<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, v => new System.Numerics.Vector2(MathF.Round(v.X), MathF.Round(v.Y)));

    public static readonly TweenOps<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, v => new System.Numerics.Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)));

    /// <summary>
    /// Inside this class the bare name Vector4 in an expression means this field, so calling the
    /// struct's static Round needs the full name.
    /// </summary>
    public static readonly TweenOps<Vector4> Vector4 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, v => System.Numerics.Vector4.Round(v));

    /// <summary>
    /// Adding includes alpha and does not clamp, and snapping leaves a colour unchanged.
    /// </summary>
    public static readonly TweenOps<Color> Color = new(Kiva.Engine.Color.LerpUnclamped, (a, b) => new Kiva.Engine.Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A), v => v);

    /// <summary>Rotations take the shortest way; adding composes them.</summary>
    public static readonly TweenOps<Quaternion> Rotation = new(
        (a, b, t) => t is >= 0f and <= 1f ? Quaternion.Slerp(a, b, t) : Quaternion.Normalize(Quaternion.Lerp(a, b, t)),
        (a, b) => b * a, q => q);

    /// <summary>
    /// Adding also sums the sizes: (0, 0, 10, 10) plus (5, 0, 2, 0) is (5, 0, 12, 10).
    /// </summary>
    public static readonly TweenOps<Rect> Rect = new(
        (a, b, t) => new Kiva.Engine.Rect(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t),
        (a, b) => new Kiva.Engine.Rect(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height),
        v => new Kiva.Engine.Rect(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Width), MathF.Round(v.Height)));
}
