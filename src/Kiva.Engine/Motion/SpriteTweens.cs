namespace Kiva.Engine;

/// <summary>Tweens of a sprite renderer's tint; each targets the renderer.</summary>
public static class SpriteTweens
{
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        Tween.To(() => r.Color, v => r.Color = v, end, duration).SetTarget(r);

    /// <summary>Tweens only the alpha of the tint.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Tween.To(() => r.Color.A, v => r.Color = r.Color.WithAlpha(v), alpha, duration).SetTarget(r);
}
