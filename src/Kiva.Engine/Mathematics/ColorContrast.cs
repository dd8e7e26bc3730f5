namespace Kiva.Engine;

/// <summary>
/// How well one colour reads on another, by relative luminance of the channels as they are shown (sRGB): 1 for
/// the same colour up to 21 for black on white; text wants at least <see cref="ReadableText"/>.
/// </summary>
public static class ColorContrast
{
    public const float ReadableText = 4.5f;

    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    public static float Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>White text where white reads on the background, otherwise <paramref name="dark"/> (whichever reads better when neither does).</summary>
    public static Color TextOn(Color background, Color dark)
    {
        var white = Ratio(Color.White, background);
        return white >= ReadableText || white >= Ratio(dark, background) ? Color.White : dark;
    }

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
