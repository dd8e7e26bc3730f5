/*
 * Turns PNG files into textures and sprites for the resource system, with optional JSON files
 * beside them adjusting the result. Register must run before such resources can be loaded through
 * these loaders. The sprite loader fetches its texture back through the same resources, so texture
 * settings reach sprites too. Settings that cannot be read are logged and do not stop the picture
 * from loading.
 */
using System.Numerics;
using System.Text.Json;

namespace Kiva.Engine.UI;

/// <summary>
/// Loads built-in PNG files as textures and as sprites. A sprite takes the whole picture with its pivot in the
/// middle unless a file "NAME.sprite.json" beside "NAME.png" says otherwise:
/// <c>{"border": [left, bottom, right, top], "pivot": [x, y], "pixelsPerUnit": 100, "rect": [x, y, width, height]}</c>,
/// every member optional, pixels counted from the bottom left. A texture wraps and filters as "NAME.texture.json"
/// says (<c>{"wrapMode": "Repeat", "filterMode": "Point"}</c>), clamped and bilinear without one.
/// </summary>
public static class SpriteLoader
{
    private static readonly string[] PngExtensions = [".png"];

    public static void Register(BuiltinResources resources)
    {
        resources.RegisterLoader(PngExtensions, LoadTexture);
        // Both loaders share the extension and differ in the type they return. This one captures
        // the resources because it loads the texture through them.
        resources.RegisterLoader(PngExtensions, f => LoadSprite(resources, f));
    }

    private static Texture2D? LoadTexture(ResourceFile file)
    {
        var texture = Texture2D.FromPng(file.ReadBytes(), Path.GetFileNameWithoutExtension(file.Path));
        // Only the last extension is replaced: "box.png" leads to "box.texture.json".
        var sidecar = Path.ChangeExtension(file.FullPath, ".texture.json");
        if (texture is null || !File.Exists(sidecar)) return texture;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(sidecar));
            var root = doc.RootElement;
            // Settings are applied one by one, so a valid wrap mode stays in force when the filter
            // mode after it fails to parse.
            if (root.TryGetProperty("wrapMode", out var w)) texture.WrapMode = Enum.Parse<TextureWrapMode>(w.GetString()!, ignoreCase: true);
            if (root.TryGetProperty("filterMode", out var f)) texture.FilterMode = Enum.Parse<FilterMode>(f.GetString()!, ignoreCase: true);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Texture settings {Path.GetFileName(sidecar)} of {file.Path} could not be read: {e.Message}");
        }
        return texture;
    }

    private static Sprite? LoadSprite(BuiltinResources resources, ResourceFile file)
    {
        var texture = resources.Load<Texture2D>(file.Path);
        if (texture is null) return null;
        var name = Path.GetFileNameWithoutExtension(file.Path);
        var sidecar = Path.ChangeExtension(file.FullPath, ".sprite.json");
        if (!File.Exists(sidecar)) return Sprite.Create(texture, name: name);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(sidecar));
            var root = doc.RootElement;
            // A null rect makes Sprite.Create take the whole texture.
            Rect? rect = root.TryGetProperty("rect", out var r) ? ReadRect(r) : null;
            var pivot = root.TryGetProperty("pivot", out var p) ? ReadVector2(p) : new Vector2(0.5f, 0.5f);
            var ppu = root.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
            var border = root.TryGetProperty("border", out var b) ? ReadVector4(b) : Vector4.Zero;
            // Create throws for a rect outside the texture or a pixels per unit of zero or less;
            // both are argument exceptions and land in the catch below.
            return Sprite.Create(texture, rect, pivot, ppu, border, name);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"Sprite settings {Path.GetFileName(sidecar)} of {file.Path} could not be read: {e.Message}");
            // One bad value drops all the sprite settings: the fallback has the whole picture, a
            // centred pivot and no border.
            return Sprite.Create(texture, name: name);
        }
    }

    /// <summary>
    /// Throws unless the element is an array of exactly count numbers; LoadSprite catches this and
    /// falls back to defaults.
    /// </summary>
    private static float[] Numbers(JsonElement e, int count)
    {
        var values = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (values.Length != count) throw new FormatException($"expected {count} numbers, found {values.Length}");
        return values;
    }

    private static Vector2 ReadVector2(JsonElement e)
    {
        var v = Numbers(e, 2);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// The order in the file is kept, so for a border X is left, Y bottom, Z right and W top.
    /// </summary>
    private static Vector4 ReadVector4(JsonElement e)
    {
        var v = Numbers(e, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static Rect ReadRect(JsonElement e)
    {
        var v = Numbers(e, 4);
        return new Rect(v[0], v[1], v[2], v[3]);
    }
}
