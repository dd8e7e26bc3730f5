/*
 * Builds tweens from getter and setter lambdas over a transform's properties. The Tween factories
 * and Run hand each one to the running engine at once, and SetTarget ties it to the transform, so
 * KillAll and IsTweening can find it. The Tween methods head for an end value, the Punch and Shake
 * methods disturb a local property, and the Blend methods add shares of a change to the value they
 * are given. Rotations go through quaternions or through Euler angles, and that choice decides the
 * path taken.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>Tweens of a transform's position, rotation and scale; each targets the transform.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>Turns to the Euler angles (degrees) given, the shortest way or angle by angle.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? t.TweenRotation(MathX.Euler(euler), duration)
            : Tween.To(() => t.EulerAngles, v => t.Rotation = MathX.Euler(v), euler, duration).SetTarget(t);

    /// <summary>
    /// The shortest way converts the angles to a quaternion first; otherwise the three angles are
    /// interpolated as plain numbers and converted on each write. Going from 0 to 270 degrees on
    /// one axis turns 90 degrees backwards in the first case and 270 forwards in the second.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? t.TweenLocalRotation(MathX.Euler(euler), duration)
            : Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = MathX.Euler(v), euler, duration).SetTarget(t);

    /// <summary>
    /// A quaternion holds no count of turns, so an end 360 degrees away is the same rotation as the
    /// start and gives no visible spin.
    /// </summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    /// <summary>Turns to face <paramref name="point"/> as seen from where the transform is now.</summary>
    public static Tweener<Quaternion> TweenLookAt(this Transform t, Vector3 point, float duration, Vector3? up = null) =>
        t.TweenRotation(MathX.LookRotation(point - t.Position, up), duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// The number fills all three axes, so 2 means (2, 2, 2) and an uneven scale ends up even.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, snapping).SetTarget(t);

    /// <summary>
    /// The punch is worked out on Euler angles as a plain vector, and each result is turned back
    /// into a rotation when written.
    /// </summary>
    public static PunchTween PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalEulerAngles, v => t.LocalRotation = MathX.Euler(v), punchDegrees, duration, vibrato, elasticity).SetTarget(t);

    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// ShakeTween writes the position it captured at its start plus an offset, so a move that
    /// something else makes to LocalPosition during the shake is overwritten.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(t);

    /// <summary>
    /// Z strength is zero here, which makes ShakeTween pick its flat mode and shake in the local XY
    /// plane.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Strength is in degrees per Euler axis: (0, 0, 15) swings around Z by at most 15 degrees
    /// either way and leaves the other two angles as they were.
    /// </summary>
    public static ShakeTween ShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.LocalEulerAngles, v => t.LocalRotation = MathX.Euler(v), duration, strengthDegrees, vibrato, randomness, false, fadeOut).SetTarget(t);

    /// <summary>
    /// Offsets are added to the scale, not multiplied: strength 0.5 on an axis scaled 2 stays
    /// between 1.5 and 2.5.
    /// </summary>
    public static ShakeTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, false, fadeOut).SetTarget(t);

    /// <summary>Moves by <paramref name="offset"/> in world space, adding to other moves running on the transform.</summary>
    public static BlendTween<Vector3> BlendPositionBy(this Transform t, Vector3 offset, float duration) =>
        Tween.Run(new BlendTween<Vector3>(() => t.Position, v => t.Position = v, (v, share) => v + offset * share, duration)).SetTarget(t);

    /// <summary>
    /// The lambda adds a fraction of the offset to the value passed in instead of heading for a
    /// fixed end: a share of 0.25 of (4, 0, 0) adds (1, 0, 0).
    /// </summary>
    public static BlendTween<Vector3> BlendLocalPositionBy(this Transform t, Vector3 offset, float duration) =>
        Tween.Run(new BlendTween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, (v, share) => v + offset * share, duration)).SetTarget(t);

    /// <summary>Turns by Euler angles in world space, adding to other turns running on the transform.</summary>
    public static BlendTween<Quaternion> BlendRotationBy(this Transform t, Vector3 euler, float duration) =>
        Tween.Run(new BlendTween<Quaternion>(() => t.Rotation, v => t.Rotation = v, (q, share) => Quaternion.Normalize(MathX.Euler(euler * share) * q), duration)).SetTarget(t);

    /// <summary>
    /// The angles are scaled before conversion, so a share of 0.1 of 90 degrees is a 9 degree turn.
    /// Multiplying on the left applies that turn after the existing rotation, and normalising keeps
    /// rounding errors from building up over many small products.
    /// </summary>
    public static BlendTween<Quaternion> BlendLocalRotationBy(this Transform t, Vector3 euler, float duration) =>
        Tween.Run(new BlendTween<Quaternion>(() => t.LocalRotation, v => t.LocalRotation = v, (q, share) => Quaternion.Normalize(MathX.Euler(euler * share) * q), duration)).SetTarget(t);

    /// <summary>
    /// The change is added, not multiplied: (1, 1, 1) in full takes a scale of 2 to 3.
    /// </summary>
    public static BlendTween<Vector3> BlendScaleBy(this Transform t, Vector3 by, float duration) =>
        Tween.Run(new BlendTween<Vector3>(() => t.LocalScale, v => t.LocalScale = v, (v, share) => v + by * share, duration)).SetTarget(t);
}
