using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// "throw_anim", played on the battle avatar's body and held still while aiming: from a deep lean back (0 to
/// 0.2546), a fast swing forward through the release point (0.3365), a follow-through and back upright at 1.
/// It turns the skeleton's root bone, so the whole body leans.
/// </summary>
public static class ThrowClip
{
    public const float Length = 1.5f;

    public static AnimationClip Build()
    {
        var clip = new AnimationClip("throw_anim");
        (float At, float Lean)[] keys = [(0, 24), (0.2546f, 21), (0.3365f, 2), (0.42f, -12), (0.55f, -14), (0.8f, -4), (1f, 0)];
        clip.AddCurve(TransformCurve.Rotations(AvatarSkeleton.Root, keys.Select(k => (k.At * Length, MathX.Euler(k.Lean, 0, 0))).ToArray()));
        clip.Length = Length;
        return clip;
    }
}
