/*
 * Gathers sprites, bones, slots and animation keys as JSON nodes, which Build joins into one
 * document beside the packed atlas image. Animate hands out a wrapper around the live node inside
 * this object, so chained Rotate, Translate, Scale and Tint calls write straight into the file
 * being built. Everything keeps the order of the calls and keys are not sorted by time, so callers
 * add them in ascending time.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Animation2DArt;

/// <summary>Builds one skeleton data file (see docs/animation2d.md) and its atlas.</summary>
public sealed class SkeletonFile(string name, float width, float height, string atlasFile)
{
    private readonly JsonArray bones = new();
    private readonly JsonArray slots = new();
    private readonly JsonObject animations = new();
    private readonly List<Sprite> sprites = new();

    public string AtlasFile { get; } = atlasFile;

    public string? DefaultAnimation { get; set; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public void Add(Sprite sprite) => sprites.Add(sprite);

    public void Bone(string bone, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        // Values equal to their default are left out, so whoever reads the file has to take a
        // missing offset or rotation as 0 and a missing scale as 1.
        var b = new JsonObject { ["name"] = bone };
        if (parent is not null) b["parent"] = parent;
        if (x != 0) b["x"] = R(x);
        if (y != 0) b["y"] = R(y);
        if (rotation != 0) b["rotation"] = R(rotation);
        if (scaleX != 1) b["scaleX"] = R(scaleX);
        if (scaleY != 1) b["scaleY"] = R(scaleY);
        bones.Add(b);
    }

    public void Slot(string slot, string bone, string? region, string color = "#ffffffff", float x = 0, float y = 0, float rotation = 0, float? width = null, float? height = null)
    {
        // As with bones, defaults are left out. The color is compared as text, so only this exact
        // lower-case spelling of opaque white is dropped; width and height are written whenever
        // given.
        var s = new JsonObject { ["name"] = slot, ["bone"] = bone };
        if (region is not null) s["region"] = region;
        if (color != "#ffffffff") s["color"] = color;
        if (x != 0) s["x"] = R(x);
        if (y != 0) s["y"] = R(y);
        if (rotation != 0) s["rotation"] = R(rotation);
        if (width is { } w) s["width"] = R(w);
        if (height is { } h) s["height"] = R(h);
        slots.Add(s);
    }

    /// <summary>The animation's object, made on first use; <paramref name="duration"/> is set each time.</summary>
    public Animation Animate(string animation, float duration)
    {
        if (animations[animation] is not JsonObject a)
        {
            a = new JsonObject();
            animations[animation] = a;
        }
        a["duration"] = R(duration);
        return new Animation(a);
    }

    public (string Json, byte[] Png) Build()
    {
        var (texture, places) = Atlas.Pack(512, sprites);
        var regions = new JsonObject();
        // Sorted by name so that the regions come out in a fixed order, whatever the packing order
        // was.
        foreach (var (key, (x, y, w, h)) in places.OrderBy(p => p.Key, StringComparer.Ordinal)) regions[key] = new JsonArray(x, y, w, h);
        // A JsonNode can have only one parent, so the collected nodes are cloned into the
        // document; the builder keeps its own and Build can be called again.
        var root = new JsonObject
        {
            ["format"] = "kiva-skeleton",
            ["version"] = 1,
            ["name"] = name,
            ["size"] = new JsonArray(R(width), R(height)),
            ["atlas"] = AtlasFile,
            ["regions"] = regions,
            ["bones"] = bones.DeepClone(),
            ["slots"] = slots.DeepClone(),
            ["animations"] = animations.DeepClone(),
        };
        if (DefaultAnimation is not null) root["defaultAnimation"] = DefaultAnimation;
        // Indented output uses the platform's line ending; turning it into a plain newline gives
        // the same text on every system.
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n") + "\n";
        return (json, texture.EncodeToPng());
    }

    /// <summary>
    /// Three decimals keep float noise out of the file: a key at 1/12 of a second is written as
    /// 0.083.
    /// </summary>
    internal static float R(float v) => MathF.Round(v, 3);

    public sealed class Animation(JsonObject node)
    {
        /// <summary>
        /// Finds the key list for one property, making the missing levels on the way:
        /// Rotate("heart", ...) appends to bones, heart, rotate. Repeated calls therefore extend
        /// the same list.
        /// </summary>
        private JsonArray Timeline(string group, string owner, string kind)
        {
            if (node[group] is not JsonObject g) node[group] = g = new JsonObject();
            if (g[owner] is not JsonObject o) g[owner] = o = new JsonObject();
            if (o[kind] is not JsonArray keys) o[kind] = keys = new JsonArray();
            return keys;
        }

        /// <summary>
        /// A null curve leaves the field out, which is what Tint does unless told otherwise; the
        /// bone timelines default to "smooth".
        /// </summary>
        private static JsonObject Key(float t, string? curve)
        {
            var k = new JsonObject { ["t"] = R(t) };
            if (curve is not null) k["curve"] = curve;
            return k;
        }

        public Animation Rotate(string bone, float t, float angle, string? curve = "smooth")
        {
            var k = Key(t, curve);
            k["angle"] = R(angle);
            Timeline("bones", bone, "rotate").Add(k);
            return this;
        }

        public Animation Translate(string bone, float t, float x, float y, string? curve = "smooth") => Pair(bone, "translate", t, x, y, curve);

        public Animation Scale(string bone, float t, float x, float y, string? curve = "smooth") => Pair(bone, "scale", t, x, y, curve);

        private Animation Pair(string bone, string kind, float t, float x, float y, string? curve)
        {
            var k = Key(t, curve);
            k["x"] = R(x);
            k["y"] = R(y);
            Timeline("bones", bone, kind).Add(k);
            return this;
        }

        public Animation Tint(string slot, float t, string color, string? curve = null)
        {
            var k = Key(t, curve);
            k["color"] = color;
            Timeline("slots", slot, "color").Add(k);
            return this;
        }
    }
}
