using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>Tweens of UI elements: fades of canvas groups, images and texts, colours, typed text and rectangles.</summary>
public static class UiTweens
{
    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    /// <summary>Tweens the alpha of an image's or a text's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tween.To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Changes the colour by the difference to <paramref name="end"/>, adding to other colour tweens running on it.</summary>
    public static BlendTween<Color> BlendColor(this Graphic g, Color end, float duration)
    {
        var by = new Color(end.R - g.Color.R, end.G - g.Color.G, end.B - g.Color.B, end.A - g.Color.A);
        return Tween.Run(new BlendTween<Color>(() => g.Color, v => g.Color = v,
            (c, share) => new Color(c.R + by.R * share, c.G + by.G * share, c.B + by.B * share, c.A + by.A * share), duration)).SetTarget(g);
    }

    /// <summary>Types <paramref name="content"/> into the text over the duration, one character at a time.</summary>
    public static TextTween TweenText(this Text t, string content, float duration, bool richText = true) =>
        Tween.Typewriter(v => t.Value = v, content, duration, richText).SetTarget(t);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration, bool snapping = false) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetSnapping(snapping).SetTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).SetTarget(rt);
}
