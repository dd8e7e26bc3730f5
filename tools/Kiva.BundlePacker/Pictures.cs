using System.Text.Json;
using Kiva.Engine;

namespace Kiva.BundlePacker;

/// <summary>
/// Pictures drawn from a description instead of kept as PNG files ("NAME.picture.json"): a vertical gradient
/// between two colours with an optional diagonal stripe and an optional grain (seeded noise, which also keeps the
/// PNG from shrinking, so a picture can be made as heavy as a real one).
/// <c>{"size": [w, h], "top": "#RRGGBB", "bottom": "#RRGGBB", "stripe": "#RRGGBBAA", "grain": 12, "seed": 1}</c>
/// </summary>
public static class Pictures
{
    public const string Suffix = ".picture.json";

    public static byte[] Draw(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var size = root.GetProperty("size").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var top = Colour(root, "top", new Color(1, 1, 1));
        var bottom = Colour(root, "bottom", top);
        Color? stripe = root.TryGetProperty("stripe", out _) ? Colour(root, "stripe", top) : null;
        var grain = root.TryGetProperty("grain", out var g) ? g.GetInt32() : 0;
        var random = new Random(root.TryGetProperty("seed", out var s) ? s.GetInt32() : 1);
        var (w, h) = (size[0], size[1]);
        var texture = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = Color.Lerp(bottom, top, h == 1 ? 0 : y / (float)(h - 1));
            if (stripe is { } st && (x + y) / 24 % 2 == 0) c = Color.Lerp(c, st with { A = 1 }, st.A);
            var px = c.ToColor32();
            if (grain > 0)
            {
                var n = random.Next(-grain, grain + 1);
                px = new Color32(Clamp(px.R + n), Clamp(px.G + n), Clamp(px.B + n), px.A);
            }
            texture.SetPixel(x, y, px);
        }
        texture.Apply();
        return texture.EncodeToPng();
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    private static Color Colour(JsonElement root, string name, Color fallback) =>
        root.TryGetProperty(name, out var v) && Color.TryParseHtml(v.GetString(), out var c) ? c : fallback;
}
