/*
 * Models colours in two forms, float channels for arithmetic and byte channels for pixels, and
 * converts between them and HTML text. Floats become bytes through ToByte, which rounds and
 * clamps, and bytes become floats through FromBytes, which divides by 255, so a byte colour
 * survives the round trip unchanged. The float form itself is not clamped, so arithmetic may leave
 * 0..1 until conversion. Parsing builds on the same constants and FromBytes, while the HTML
 * writers go through ToColor32.
 */
using System.Globalization;
using System.Numerics;

namespace Kiva.Engine;

/// <summary>A linear RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    /// <summary>
    /// This is a warmer yellow than the pure (1, 1, 0) that TryParseHtml returns for the name
    /// "yellow", so the two don't compare equal.
    /// </summary>
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Values of t outside 0..1 stop at a or b; use LerpUnclamped where overshoot is wanted, for
    /// example with easing curves that pass 1.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is multiplied along with the other channels, so two half-transparent colours give a
    /// quarter.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too; to dim a colour without making it more transparent, restore alpha with
    /// WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 127.5 and then 128, while 1.2 becomes 306 and is held
    /// at 255. Without the clamp, the cast could not represent out-of-range values.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");

    /// <summary>Parses "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" and a few colour names.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Every failing path leaves this value in place, so callers get transparent black along
        // with false.
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // Indexing is valid because blank text has already been turned away. Text without a
        // leading # is only looked up as a name, so bare digits such as "FF0000" fail.
        if (s[0] != '#')
        {
            switch (s.ToLowerInvariant())
            {
                case "red": color = Red; return true;
                case "cyan": color = new(0, 1, 1); return true;
                case "blue": color = Blue; return true;
                case "darkblue": color = new(0, 0, 0.627451f); return true;
                case "lightblue": color = new(0.678f, 0.847f, 0.902f); return true;
                case "purple": color = new(0.502f, 0, 0.502f); return true;
                case "yellow": color = new(1, 1, 0); return true;
                // "lime" is the full-strength Green constant, whereas "green" below is the
                // half-strength HTML shade; "gray" likewise differs slightly from the Gray
                // constant.
                case "lime": color = Green; return true;
                case "fuchsia": case "magenta": color = new(1, 0, 1); return true;
                case "white": color = White; return true;
                case "silver": color = new(0.753f, 0.753f, 0.753f); return true;
                case "grey": case "gray": color = new(0.502f, 0.502f, 0.502f); return true;
                case "black": color = Black; return true;
                case "orange": color = new(1, 0.647f, 0); return true;
                case "brown": color = new(0.647f, 0.165f, 0.165f); return true;
                case "maroon": color = new(0.502f, 0, 0); return true;
                case "green": color = new(0, 0.502f, 0); return true;
                case "olive": color = new(0.502f, 0.502f, 0); return true;
                case "navy": color = new(0, 0, 0.502f); return true;
                case "teal": color = new(0, 0.502f, 0.502f); return true;
                case "aqua": color = new(0, 1, 1); return true;
                default: return false;
            }
        }
        var hex = s.AsSpan(1);
        // Reads the digits as one number, with the last digit in the lowest bits. Non-hex
        // characters, an empty remainder or a value beyond 32 bits fail here.
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // The digit count, not the value, decides the layout, because leading zeros vanish in v:
        // "#00F" and "#0000FF" both parse to 255.
        switch (hex.Length)
        {
            case 3:
                // For "#F80", the shifts bring F, 8 and 0 into the low four bits in turn, giving
                // 255, 136 and 0.
                color = FromBytes(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 4:
                color = FromBytes(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                // Each cast keeps only the low eight bits, which drops the channels to the left.
                // Alpha is left at its default of 255.
                color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }

        // Multiplying by 17 repeats the digit, as the short HTML form requires: 8 becomes 136,
        // which is 0x88, and F becomes exactly 255.
        static byte Nibble(uint x) => (byte)((x & 0xF) * 17);
    }

    /// <summary>
    /// Writes no leading #, so add one before handing the text back to TryParseHtml. Alpha is
    /// dropped.
    /// </summary>
    public string ToHtmlRgb()
    {
        var c = ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    public string ToHtmlRgba()
    {
        var c = ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }
}

/// <summary>An 8-bit-per-channel RGBA colour, the pixel format of textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
