/*
 * Turns the JSON text of a 2D skeleton into a SkeletonData, checking it on the way. Read parses
 * the text and hands the root to Parse, which goes through atlas, regions, bones, slots and
 * animations in that order, because each part is checked against names gathered from earlier ones.
 * Names become list indexes here, so slots and timelines refer to bones and slots by position. The
 * small helpers at the end throw on malformed values, and Read turns those exceptions into a null
 * result with a message.
 */
using System.Numerics;
using System.Text.Json;

namespace Kiva.Engine;

/// <summary>Reads the 2D skeleton files described in docs/animation2d.md.</summary>
public static class SkeletonDataReader
{
    public const string Format = "kiva-skeleton";

    /// <summary>The skeleton in <paramref name="json"/>; its atlas is fetched by file name through <paramref name="loadAtlas"/>.</summary>
    public static SkeletonData? Read(string json, string name, Func<string, Texture2D?> loadAtlas, out string? error)
    {
        try
        {
            // The document is disposed on return, which is fine for the result because Parse
            // copies strings and numbers out and keeps no JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var data = Parse(doc.RootElement, name, loadAtlas);
            error = null;
            return data;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            // Only the exception types filtered above become an error message: bad JSON, a failed
            // check, a missing required property or a value of the wrong JSON kind. Anything else,
            // such as an I/O exception thrown by loadAtlas, reaches the caller.
            error = e.Message;
            return null;
        }
    }

    private static SkeletonData Parse(JsonElement root, string name, Func<string, Texture2D?> loadAtlas)
    {
        // Str gives null for a missing or non-string value, so a file with no format is refused as
        // well.
        if (Str(root, "format") != Format) throw new FormatException($"not a {Format} file");
        // A file without a version counts as version 1.
        var version = root.TryGetProperty("version", out var v) ? v.GetInt32() : 1;
        if (version != 1) throw new FormatException($"version {version} is not known");
        var atlasName = Str(root, "atlas") ?? throw new FormatException("no atlas");
        // The atlas has to be loaded before the regions are read, since its width and height bound
        // them and scale their texture coordinates.
        var atlas = loadAtlas(atlasName) ?? throw new FormatException($"atlas {atlasName} could not be loaded");
        var size = Vec(root.GetProperty("size"));

        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var r in root.GetProperty("regions").EnumerateObject())
        {
            // The four numbers are x, y, width and height in atlas pixels. A region may touch the
            // far edge: in an atlas 256 wide, x 192 with width 64 passes and gives u 0.75 and u
            // width 0.25. The y value is scaled but not flipped, so it runs in the same direction
            // as v.
            var px = Numbers(r.Value, 4);
            if (px[2] <= 0 || px[3] <= 0 || px[0] < 0 || px[1] < 0 || px[0] + px[2] > atlas.Width || px[1] + px[3] > atlas.Height)
                throw new FormatException($"region {r.Name} lies outside the atlas");
            regions[r.Name] = new AtlasRegion(r.Name, new Rect(px[0] / atlas.Width, px[1] / atlas.Height, px[2] / atlas.Width, px[3] / atlas.Height), new Vector2(px[2], px[3]));
        }

        var bones = new List<BoneData>();
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            var boneName = Str(b, "name") ?? throw new FormatException("a bone has no name");
            var parentName = Str(b, "parent");
            // Stays -1 for a root, because the lookup below is skipped when no parent is named.
            var parent = -1;
            if (parentName is not null && !boneIndex.TryGetValue(parentName, out parent))
                throw new FormatException($"bone {boneName} names parent {parentName}, which is not listed before it");
            // The index stored is the place the bone takes in the list on the next line. Since a
            // bone is registered only after its parent was looked up, it cannot name itself or a
            // later bone, which gives Skeleton.UpdateWorldTransform the parents-first order it
            // depends on.
            if (!boneIndex.TryAdd(boneName, bones.Count)) throw new FormatException($"bone {boneName} is listed twice");
            bones.Add(new BoneData(boneName, parent, Num(b, "x"), Num(b, "y"), Num(b, "rotation"), Num(b, "scaleX", 1f), Num(b, "scaleY", 1f)));
        }
        if (bones.Count == 0) throw new FormatException("no bones");

        var slots = new List<SlotData>();
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            var slotName = Str(s, "name") ?? throw new FormatException("a slot has no name");
            var bone = Str(s, "bone") ?? throw new FormatException($"slot {slotName} has no bone");
            if (!boneIndex.TryGetValue(bone, out var bi)) throw new FormatException($"slot {slotName} names unknown bone {bone}");
            var region = Str(s, "region");
            if (region is not null && !regions.ContainsKey(region)) throw new FormatException($"slot {slotName} names unknown region {region}");
            // A slot without its own width or height takes the pixel size of its region, or zero
            // when it starts with no region; such a slot needs explicit sizes to have any extent.
            var fallback = region is null ? Vector2.Zero : regions[region].Size;
            if (!slotIndex.TryAdd(slotName, slots.Count)) throw new FormatException($"slot {slotName} is listed twice");
            slots.Add(new SlotData(slotName, bi, region, ColorOf(Str(s, "color") ?? "#ffffffff"), Num(s, "x"), Num(s, "y"), Num(s, "rotation"),
                Num(s, "width", fallback.X), Num(s, "height", fallback.Y)));
        }

        var animations = new List<SkeletonAnimation>();
        // The property must be present but may be empty, as with slots; only bones need at least
        // one entry.
        foreach (var a in root.GetProperty("animations").EnumerateObject())
        {
            var timelines = new List<Timeline>();
            if (a.Value.TryGetProperty("bones", out var boneTimelines))
            {
                foreach (var bt in boneTimelines.EnumerateObject())
                {
                    if (!boneIndex.TryGetValue(bt.Name, out var bi)) throw new FormatException($"animation {a.Name} names unknown bone {bt.Name}");
                    foreach (var prop in bt.Value.EnumerateObject())
                    {
                        var kind = prop.Name switch
                        {
                            "rotate" => TimelineKind.Rotate,
                            "translate" => TimelineKind.Translate,
                            "scale" => TimelineKind.Scale,
                            _ => throw new FormatException($"animation {a.Name}: bones have no timeline {prop.Name}"),
                        };
                        // The index of a timeline points into the bone list for these kinds and
                        // into the slot list for colour and attachment, so it means nothing
                        // without the kind.
                        timelines.Add(new Timeline(kind, bi, Keys(prop.Value, kind)));
                    }
                }
            }
            if (a.Value.TryGetProperty("slots", out var slotTimelines))
            {
                foreach (var st in slotTimelines.EnumerateObject())
                {
                    if (!slotIndex.TryGetValue(st.Name, out var si)) throw new FormatException($"animation {a.Name} names unknown slot {st.Name}");
                    foreach (var prop in st.Value.EnumerateObject())
                    {
                        var kind = prop.Name switch
                        {
                            "color" => TimelineKind.Color,
                            "attachment" => TimelineKind.Attachment,
                            _ => throw new FormatException($"animation {a.Name}: slots have no timeline {prop.Name}"),
                        };
                        var keys = Keys(prop.Value, kind);
                        // A key without a region name is allowed and passes this check; only names
                        // that are not in the atlas regions are refused.
                        if (kind == TimelineKind.Attachment && keys.FirstOrDefault(k => k.Name is not null && !regions.ContainsKey(k.Name)) is { } bad)
                            throw new FormatException($"animation {a.Name} shows unknown region {bad.Name}");
                        timelines.Add(new Timeline(kind, si, keys));
                    }
                }
            }
            // Without a stated duration the latest key time of all bone and slot timelines is
            // used: keys at 0, 0.5 and 1.2 give 1.2, and no keys give 0. A negative duration is
            // raised to 0, which AnimationState.Apply poses at time 0.
            var duration = a.Value.TryGetProperty("duration", out var d) ? d.GetSingle() : timelines.SelectMany(t => t.Keys).Select(k => k.Time).DefaultIfEmpty(0f).Max();
            animations.Add(new SkeletonAnimation(a.Name, Math.Max(0f, duration), timelines.ToArray()));
        }
        var defaultAnimation = Str(root, "defaultAnimation");
        // With no animations at all this condition holds too, so a default named in such a file is
        // refused.
        if (defaultAnimation is not null && animations.All(a => a.Name != defaultAnimation))
            throw new FormatException($"default animation {defaultAnimation} is not defined");
        // A name in the file wins over the one passed by the caller.
        return new SkeletonData(Str(root, "name") ?? name, size, atlas, regions, bones, slots, animations, defaultAnimation);
    }

    /// <summary>
    /// Reads the keys of one timeline into the shared Keyframe shape, where the kind decides which
    /// fields carry a value and the rest stay at their defaults.
    /// </summary>
    private static Keyframe[] Keys(JsonElement array, TimelineKind kind)
    {
        var keys = new List<Keyframe>();
        foreach (var k in array.EnumerateArray())
        {
            var time = Num(k, "t");
            var curve = Str(k, "curve") switch
            {
                null or "linear" => CurveType.Linear,
                "smooth" => CurveType.Smooth,
                "step" => CurveType.Step,
                var other => throw new FormatException($"unknown curve {other}"),
            };
            // Missing numbers fall back to the value that changes nothing: 0 for angle and offset,
            // 1 for scale. A colour has no such fallback and must be given. The last arm is the
            // attachment kind, which is forced to Step because region names cannot be blended,
            // though an unknown curve name still throws above.
            keys.Add(kind switch
            {
                TimelineKind.Rotate => new Keyframe(time, Num(k, "angle"), 0f, default, null, curve),
                TimelineKind.Translate => new Keyframe(time, Num(k, "x"), Num(k, "y"), default, null, curve),
                TimelineKind.Scale => new Keyframe(time, Num(k, "x", 1f), Num(k, "y", 1f), default, null, curve),
                TimelineKind.Color => new Keyframe(time, 0f, 0f, ColorOf(Str(k, "color") ?? throw new FormatException("a colour key has no colour")), null, curve),
                _ => new Keyframe(time, 0f, 0f, default, Str(k, "region"), CurveType.Step),
            });
        }
        // Equal times are accepted, so 0, 0.5, 0.5 passes and can express a jump; only a step
        // backwards is refused.
        for (var i = 1; i < keys.Count; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new FormatException("keys must be in time order");
        return keys.ToArray();
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    /// <summary>
    /// The fallback covers only a missing property. One that is present but not a number, null
    /// included, makes GetSingle throw, and Read reports it.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback = 0f) =>
        e.TryGetProperty(name, out var p) ? p.GetSingle() : fallback;

    private static float[] Numbers(JsonElement e, int count)
    {
        // The count must match exactly, so callers can index the result without checking its
        // length.
        var values = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (values.Length != count) throw new FormatException($"expected {count} numbers");
        return values;
    }

    private static Vector2 Vec(JsonElement e)
    {
        var n = Numbers(e, 2);
        return new Vector2(n[0], n[1]);
    }

    private static Color ColorOf(string text) =>
        Color.TryParseHtml(text, out var c) ? c : throw new FormatException($"{text} is not a colour");
}
