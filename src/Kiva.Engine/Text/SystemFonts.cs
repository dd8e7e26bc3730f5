/*
 * Chooses a font file by trying paths in order. LoadDefault returns the first candidate that
 * exists and loads, and otherwise a font without a face, so its callers always get a font. Load
 * handles one file, leaving the reading to FontFile and supplying the rule that picks a face from
 * a collection.
 */
namespace Kiva.Engine;

/// <summary>Finds a font with Chinese glyphs among the machine's fonts (or the one named by KIVA_FONT).</summary>
public static class SystemFonts
{
    public const string FontVariable = "KIVA_FONT";

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>
    /// LoadDefault appends the regular list to this one, so a bold request can end in a regular
    /// face.
    /// </summary>
    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Bold.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc",
    ];

    public static Font LoadDefault(bool bold)
    {
        var env = Environment.GetEnvironmentVariable(FontVariable);
        var candidates = (bold ? BoldCandidates.Concat(RegularCandidates) : RegularCandidates).ToList();
        // The variable's file goes first for both weights, so when it loads, regular and bold come
        // from the same file.
        if (!string.IsNullOrWhiteSpace(env)) candidates.Insert(0, env);
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            // Null means an unreadable file, and the search moves on.
            var font = Load(path);
            if (font is not null) return font;
        }
        Log.Warning("No font with Chinese glyphs was found; install fonts-noto-cjk (or set KIVA_FONT). Using the built-in font.");
        return new Font("builtin", null);
    }

    /// <summary>Loads a font file; in a collection, the Simplified Chinese face is preferred, and only it is read whole.</summary>
    public static Font? Load(string path)
    {
        // The summaries include the character map, so HasGlyph can be asked before any outlines
        // are read.
        var face = FontFile.ReadFace(path, faces =>
            faces.FirstOrDefault(f => f.FamilyName.Contains(" SC", StringComparison.Ordinal) && !f.FamilyName.Contains("Mono", StringComparison.Ordinal))
            ?? faces.FirstOrDefault(f => f.HasGlyph('中'))
            ?? faces[0]);
        return face is null ? null : new Font(face.FullName, face);
    }
}
