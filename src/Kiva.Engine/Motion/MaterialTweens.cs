using System.Numerics;

namespace Kiva.Engine;

/// <summary>Tweens of a material's main colour and texture offset; each targets the material.</summary>
public static class MaterialTweens
{
    public static Tweener<Color> TweenColor(this Material m, Color end, float duration) =>
        Tween.To(() => m.Color, v => m.Color = v, end, duration).SetTarget(m);

    /// <summary>Tweens only the alpha of the main colour.</summary>
    public static Tweener<float> TweenFade(this Material m, float alpha, float duration) =>
        Tween.To(() => m.Color.A, v => m.Color = m.Color.WithAlpha(v), alpha, duration).SetTarget(m);

    public static Tweener<Vector2> TweenOffset(this Material m, Vector2 end, float duration) =>
        Tween.To(() => m.MainTextureOffset, v => m.MainTextureOffset = v, end, duration).SetTarget(m);
}
