using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Kiva.Engine.Raylib;

/// <summary>
/// Glyph atlases per font and pixel size, holding only the characters texts have asked for; an atlas is
/// rebuilt with the union when new characters appear. Without a face, raylib's built-in font draws.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    private sealed class Atlas
    {
        public RlFont Font;
        public readonly HashSet<int> CodePoints = new();
        public bool Loaded;
    }

    private readonly Dictionary<(Font, int), Atlas> atlases = new();
    private readonly ConditionalWeakTable<Font, byte[]> fileBytes = new();

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas for that size.</summary>
    public void Require(Font font, int size, string text)
    {
        if (font.Face is null) return;
        var atlas = GetAtlas(font, size);
        var missing = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || !font.HasGlyph(rune.Value)) continue;
            if (atlas.CodePoints.Add(rune.Value)) missing = true;
        }
        if (missing || !atlas.Loaded) Build(font, size, atlas);
    }

    public RlFont Get(Font font, int size)
    {
        if (font.Face is null) return Rl.GetFontDefault();
        var atlas = GetAtlas(font, size);
        if (!atlas.Loaded) Build(font, size, atlas);
        return atlas.Font;
    }

    /// <summary>The size raylib must rasterise at so that the em square is <paramref name="size"/> pixels.</summary>
    public static int RasterSize(Font font, int size) =>
        font.Face is null ? size : Math.Max(1, (int)MathF.Round(font.Face.AscentDescentSize(size)));

    private Atlas GetAtlas(Font font, int size)
    {
        if (atlases.TryGetValue((font, size), out var a)) return a;
        a = new Atlas();
        for (var c = 32; c < 127; c++) a.CodePoints.Add(c);
        atlases[(font, size)] = a;
        return a;
    }

    private void Build(Font font, int size, Atlas atlas)
    {
        if (atlas.Loaded) Rl.UnloadFont(atlas.Font);
        var bytes = fileBytes.GetValue(font, f => f.FileBytes ?? []);
        var points = atlas.CodePoints.ToArray();
        atlas.Font = Rl.LoadFontFromMemory(font.FileExtension, bytes, RasterSize(font, size), points, points.Length);
        Rl.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
            if (a.Loaded) Rl.UnloadFont(a.Font);
        atlases.Clear();
    }
}
