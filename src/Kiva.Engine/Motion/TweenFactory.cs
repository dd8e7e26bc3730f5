using System.Numerics;

namespace Kiva.Engine;

public abstract partial class Tween
{
    /// <summary>The ease of new tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Source of shake offsets; replace it with a seeded one for repeatable runs.</summary>
    public static Random Random { get; set; } = new();

    private static TweenRunner Runner => GameEngine.Current.GetSystem<TweenRunner>();

    /// <summary>Starts <paramref name="tween"/> on the running engine; the factories below call it.</summary>
    public static T Run<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Run(new Tweener<float>(getter, setter, end, duration, TweenOps.Float));
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Run(new Tweener<int>(getter, setter, end, duration, TweenOps.Int));
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Run(new Tweener<Vector2>(getter, setter, end, duration, TweenOps.Vector2));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Run(new Tweener<Vector3>(getter, setter, end, duration, TweenOps.Vector3));
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Run(new Tweener<Vector4>(getter, setter, end, duration, TweenOps.Vector4));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Run(new Tweener<Color>(getter, setter, end, duration, TweenOps.Color));
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Run(new Tweener<Quaternion>(getter, setter, end, duration, TweenOps.Rotation));
    public static Tweener<Rect> To(Func<Rect> getter, Action<Rect> setter, Rect end, float duration) => Run(new Tweener<Rect>(getter, setter, end, duration, TweenOps.Rect));

    /// <summary>Any other value type, given how it interpolates.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops) => Run(new Tweener<T>(getter, setter, end, duration, ops));

    /// <summary>A number going from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onStep"/> every frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onStep)
    {
        var v = from;
        return To(() => v, x =>
        {
            v = x;
            onStep(x);
        }, to, duration);
    }

    /// <summary>Shakes any vector; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Run(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Punches any vector; see <see cref="PunchTween"/>.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Run(new PunchTween(getter, setter, punch, duration, vibrato, elasticity, snapping));

    /// <summary>Types <paramref name="content"/> in through <paramref name="setter"/>.</summary>
    public static TextTween Typewriter(Action<string> setter, string content, float duration, bool richText = true) =>
        Run(new TextTween(setter, content ?? string.Empty, duration, richText));

    public static Sequence Sequence() => Run(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action action) => Sequence().AppendInterval(delay).AppendCallback(action);

    /// <summary>
    /// Kills the tweens whose target is <paramref name="target"/> (for a game object, also those of its components);
    /// with <paramref name="complete"/> they first jump to their end.
    /// </summary>
    public static int KillAll(object target, bool complete = false) => Runner.KillAll(target, complete);

    public static void KillEverything() => Runner.KillEverything();

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
