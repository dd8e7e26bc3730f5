namespace Kiva.Engine;

/// <summary>
/// A font for drawing and measuring text. Measuring needs no window: advances come from the face's own
/// metrics, and backends place glyphs by the same advances, so measured and drawn widths agree. A font
/// without a face (no font file on the machine) measures with fixed widths and draws with the backend's
/// built-in font.
/// </summary>
public sealed class Font
{
    private static Font? defaultFont;
    private static Font? defaultBold;
    private static Task<Font>? defaultLoad;
    private static Task<Font>? boldLoad;

    public Font(string name, FontFace? face)
    {
        Name = name;
        Face = face;
        FileBytes = face?.ToStandaloneFile();
    }

    public string Name { get; }

    public FontFace? Face { get; }

    /// <summary>The face as a standalone font file, for backends; null for the fallback font.</summary>
    public byte[]? FileBytes { get; }

    public string FileExtension => Face?.HasCffOutlines == true ? ".otf" : ".ttf";

    /// <summary>The regular face that texts use unless they name another.</summary>
    public static Font Default
    {
        get => defaultFont ??= defaultLoad?.GetAwaiter().GetResult() ?? SystemFonts.LoadDefault(bold: false);
        set => defaultFont = value;
    }

    public static Font DefaultBold
    {
        get => defaultBold ??= boldLoad?.GetAwaiter().GetResult() ?? SystemFonts.LoadDefault(bold: true);
        set => defaultBold = value;
    }

    /// <summary>Starts reading the default faces on the pool (large CJK files), so the first text need not wait for them.</summary>
    public static void PreloadDefaults()
    {
        defaultLoad ??= Task.Run(() => SystemFonts.LoadDefault(bold: false));
        boldLoad ??= Task.Run(() => SystemFonts.LoadDefault(bold: true));
    }

    public bool HasGlyph(int codepoint) => Face?.HasGlyph(codepoint) ?? codepoint < 128;

    public float Advance(int codepoint, float size)
    {
        if (Face is not null) return Face.Advance(codepoint, size);
        return codepoint < 0x2E80 ? size * 0.55f : size;
    }

    public float Ascent(float size) => Face is null ? size * 0.8f : Face.Ascender * Face.Scale(size);

    public float Descent(float size) => Face is null ? size * 0.2f : -Face.Descender * Face.Scale(size);

    /// <summary>Distance between the baselines of two lines at this size.</summary>
    public float LineHeight(float size) => Face is null ? size * 1.2f : (Face.Ascender - Face.Descender + Face.LineGap) * Face.Scale(size);

    /// <summary>Width of one line of text: the sum of advances plus <paramref name="spacing"/> between characters.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value, size);
            count++;
        }
        return count > 1 ? width + spacing * (count - 1) : width;
    }

    public override string ToString() => Name;
}
