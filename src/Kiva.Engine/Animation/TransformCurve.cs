using System.Numerics;

namespace Kiva.Engine;

/// <summary>Which local value of a transform a curve drives.</summary>
public enum CurveProperty
{
    Position,
    Rotation,
    Scale,
}

public enum CurveInterpolation
{
    Linear,
    Step,
}

/// <summary>
/// Keyframes of one local value of the transform at <see cref="Path"/> (names from the animator's object down,
/// "Hips/Spine"; empty for that object itself). Positions and scales use X, Y, Z of the values; rotations are
/// quaternions (X, Y, Z, W) interpolated along the shorter arc.
/// </summary>
public sealed class TransformCurve
{
    public TransformCurve(string path, CurveProperty property, float[] times, Vector4[] values, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        if (times.Length != values.Length) throw new ArgumentException("a curve needs one value per key time", nameof(values));
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(times));
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("key times must not decrease", nameof(times));
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }
    public CurveInterpolation Interpolation { get; }

    public float EndTime => Times[^1];

    public static TransformCurve Positions(string path, IReadOnlyList<(float Time, Vector3 Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new(path, CurveProperty.Position, keys.Select(k => k.Time).ToArray(), keys.Select(k => new Vector4(k.Value, 0)).ToArray(), interpolation);

    public static TransformCurve Scales(string path, IReadOnlyList<(float Time, Vector3 Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new(path, CurveProperty.Scale, keys.Select(k => k.Time).ToArray(), keys.Select(k => new Vector4(k.Value, 0)).ToArray(), interpolation);

    public static TransformCurve Rotations(string path, IReadOnlyList<(float Time, Quaternion Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new(path, CurveProperty.Rotation, keys.Select(k => k.Time).ToArray(),
            keys.Select(k => new Vector4(k.Value.X, k.Value.Y, k.Value.Z, k.Value.W)).ToArray(), interpolation);

    /// <summary>The value at <paramref name="time"/>, holding the first and last keys outside the keyed range.</summary>
    public Vector4 Sample(float time)
    {
        if (time <= Times[0]) return Values[0];
        if (time >= Times[^1]) return Values[^1];
        var hi = Array.BinarySearch(Times, time);
        if (hi >= 0) return Values[hi];
        hi = ~hi;
        var lo = hi - 1;
        if (Interpolation == CurveInterpolation.Step) return Values[lo];
        var span = Times[hi] - Times[lo];
        var t = span > 0 ? (time - Times[lo]) / span : 0f;
        if (Property != CurveProperty.Rotation) return Vector4.Lerp(Values[lo], Values[hi], t);
        var q = Quaternion.Slerp(ToQuaternion(Values[lo]), ToQuaternion(Values[hi]), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
