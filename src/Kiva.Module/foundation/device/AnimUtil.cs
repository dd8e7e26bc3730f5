using Kiva.Engine;

namespace Common.Util;

/// <summary>Thin accessors for the clip states of an <see cref="Animation"/>.</summary>
public static class AnimUtil
{
    /// <summary>The animation's state of that name, or null when it has no such clip.</summary>
    public static ClipState? GetAnimationState(Animation animation, string name) => animation[name];

    public static void SetSpeed(ClipState state, float speed) => state.Speed = speed;

    /// <summary>Writes only when the state's normalised time differs from <paramref name="t"/>.</summary>
    public static void SetNormalizedTime(ClipState state, float t)
    {
        if (state.NormalizedTime != t) state.NormalizedTime = t;
    }

    public static float GetNormalizedTime(ClipState state) => state.NormalizedTime;
}
