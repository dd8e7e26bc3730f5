/*
 * Builds a tree of game objects from JSON, or adds components to an existing tree. Run creates the
 * objects through the recursive Node, which queues components in pending; only when that pass has
 * no failures does SetMembers fill in their members, using MemberFinder and TemplateValues.
 * Decorate follows the same two passes for given targets. Problems are collected in Failures so
 * that one build can report several, and callers must check that list even when an object is
 * returned. The queue is not cleared, so an instance serves one Run or one Decorate.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kiva.Engine.UI.Templates;

/// <summary>
/// One build of a template: objects and components first, then member values (so that references to any object
/// resolve). A view template's objects have rect transforms unless they give a plain one; a scene template
/// (<c>"kind": "scene"</c> on its root, whose children are the scene's root objects) is the other way round:
/// plain transforms, and rect transforms for objects that give <c>rect</c> and everything below them.
/// </summary>
internal sealed class TemplateBuild(string file, Func<string, Type, object?>? assets = null)
{
    public const string SceneKind = "scene";

    /// <summary>
    /// Components already added whose members are still to be set, with their JSON and the place
    /// named in messages. The JSON document must stay open until the build returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Where)> pending = new();
    private GameObject? root;

    /// <summary>
    /// Decided at the start of Run, because Node reads it to choose between plain and rect
    /// transforms.
    /// </summary>
    public bool IsScene { get; private set; }

    /// <summary>How messages name the file's kind.</summary>
    public string Kind => IsScene ? "Scene template" : "View template";

    public List<string> Failures { get; } = new();

    /// <summary>Sprites and textures that were not found; the template still loads.</summary>
    public List<string> Missing { get; } = new();

    public void Fail(string message) => Failures.Add(message);

    /// <summary>A sprite or texture by path: the build's own asset source first, then the built-in resources.</summary>
    public T? LoadAsset<T>(string path) where T : class => assets?.Invoke(path, typeof(T)) as T ?? Resources.Load<T>(path);

    /// <summary>
    /// Returns null only if the JSON is not an object. With failures it still returns the tree,
    /// which may then be incomplete.
    /// </summary>
    public GameObject? Run(JsonElement json)
    {
        IsScene = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String
                  && kind.GetString() == SceneKind;
        root = Node(json, null, Path.GetFileNameWithoutExtension(file));
        // Members are skipped after a failed first pass, since references to objects that were
        // never built would only add misleading messages.
        if (root is null || Failures.Count > 0) return root;
        var values = new TemplateValues(this);
        foreach (var (component, body, where) in pending) SetMembers(component, body, where, values);
        return root;
    }

    /// <summary>
    /// Adds components (and a tag or layer) to objects of a tree that exists already, such as a model's nodes:
    /// each entry is a JSON object with any of "tag", "layer" and "components"; references resolve from
    /// <paramref name="tree"/>.
    /// </summary>
    public void Decorate(GameObject tree, IEnumerable<(GameObject Target, JsonElement Json)> entries)
    {
        // References in the entries start from this tree, not from the target that carries them.
        root = tree;
        foreach (var (target, json) in entries)
        {
            var where = target.Transform.GetPath();
            if (json.ValueKind != JsonValueKind.Object) continue;
            foreach (var p in json.EnumerateObject())
            {
                // Keys or values that fit no case are passed over without a failure, unlike in
                // Node. A layer must be a number from 0 to 31 here; names are not looked up.
                switch (p.Name)
                {
                    case "tag" when p.Value.ValueKind == JsonValueKind.String:
                        target.Tag = p.Value.GetString()!;
                        break;
                    case "layer" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer) && layer is >= 0 and < 32:
                        target.Layer = layer;
                        break;
                    case "components":
                        Components(target, p.Value, where);
                        break;
                }
            }
        }
        if (Failures.Count > 0) return;
        var values = new TemplateValues(this);
        // Runs after all entries have their components, so a member may refer to a component added
        // by a later entry.
        foreach (var (component, body, where) in pending) SetMembers(component, body, where, values);
    }

    /// <summary>The object at "@path" (relative to the template's root; "@" alone is the root), or null with a failure noted.</summary>
    public GameObject? Resolve(string reference, string where)
    {
        var path = reference[1..];
        var hash = path.IndexOf('#');
        if (hash >= 0) path = path[..hash];
        var target = path.Length == 0 ? root?.Transform : root?.Transform.Find(path);
        if (target is null) Fail($"{where}: no object at {reference}");
        return target?.GameObject;
    }

    /// <summary>
    /// Creates one object and, through its "children" key, everything below it. Mistakes are noted
    /// and building goes on where it can; only JSON that is not an object gives null.
    /// </summary>
    private GameObject? Node(JsonElement json, Transform? parent, string defaultName)
    {
        // A provisional path for messages, replaced by the real one once the object exists.
        var where = parent is null ? defaultName : $"{parent.GetPath()}/{defaultName}";
        if (json.ValueKind != JsonValueKind.Object)
        {
            Fail($"{where}: an object must be a JSON object");
            return null;
        }
        var name = defaultName;
        if (json.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) Fail($"{where}: name must be text");
            else name = n.GetString()!;
        }
        else if (parent is not null)
        {
            Fail($"{where}: a child object needs a name");
        }
        var go = parent is null ? GameObject.CreatePrefab(name) : new GameObject(name, parent);
        where = go.Transform.GetPath();
        var sceneRoot = IsScene && parent is null;
        // In a scene, an object gets a rect transform if it has "rect" or its parent has a rect
        // transform, so the choice passes down the tree. In a view, only a "transform" key makes
        // it plain.
        var plain = IsScene
            ? sceneRoot || (!json.TryGetProperty("rect", out _) && parent is not RectTransform)
            : json.TryGetProperty("transform", out _);
        // Has to precede the loop: the "rect" case casts the transform, and children look at their
        // parent's transform type.
        if (!plain) go.AddComponent<RectTransform>();
        // Keys are handled in file order, so children may be built before their parent's rect is
        // applied; RectTransform places them again when the parent's size changes.
        foreach (var p in json.EnumerateObject())
        {
            if (sceneRoot && p.Name is not ("name" or "kind" or "children"))
            {
                Fail($"{where}: a scene template's root takes only name, kind and children (its children are the scene's objects)");
                continue;
            }
            switch (p.Name)
            {
                case "name":
                    break;
                // On a child this case does not match, and "kind" is reported as an unknown key.
                case "kind" when parent is null:
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != SceneKind)
                        Fail($"{where}: kind must be \"{SceneKind}\" (or left out for a view template)");
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActive(p.Value.GetBoolean());
                    else Fail($"{where}: active must be true or false");
                    break;
                case "layer":
                    // A whole number must lie in 0 to 31; text is looked up as a layer name and
                    // accepted if the result is not negative.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer) && layer is >= 0 and < 32) go.Layer = layer;
                    else if (p.Value.ValueKind == JsonValueKind.String && Layers.ToLayer(p.Value.GetString()!) is >= 0 and var named) go.Layer = named;
                    else Fail($"{where}: layer must be a whole number from 0 to 31 or a layer's name");
                    break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) go.Tag = p.Value.GetString()!;
                    else Fail($"{where}: tag must be text");
                    break;
                case "rect":
                    // Reached in a view template when an object gives both keys, since "transform"
                    // has already made it plain.
                    if (plain) Fail($"{where}: give either rect or transform");
                    else RectValues.Apply((RectTransform)go.Transform, p.Value, where, this);
                    break;
                case "transform":
                    // In a scene this means the object has a rect of its own or sits below one
                    // that does.
                    if (!plain) Fail(IsScene ? $"{where}: an object under a rect takes rect, not transform" : $"{where}: give either rect or transform");
                    else RectValues.ApplyPlain(go.Transform, p.Value, where, this);
                    break;
                case "components":
                    Components(go, p.Value, where);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        Fail($"{where}: children must be a list");
                        break;
                    }
                    var i = 0;
                    foreach (var child in p.Value.EnumerateArray())
                    {
                        var childName = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String
                            ? cn.GetString()!
                            : $"child {i}";
                        Node(child, go.Transform, childName);
                        i++;
                    }
                    break;
                default:
                    Fail($"{where}: unknown key \"{p.Name}\"");
                    break;
            }
        }
        return go;
    }

    /// <summary>
    /// Adds the listed components at once but leaves their members for SetMembers. Used by both
    /// Node and Decorate; a bad entry is noted and skipped so the rest are still checked.
    /// </summary>
    private void Components(GameObject go, JsonElement list, string where)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Fail($"{where}: components must be a list");
            return;
        }
        foreach (var c in list.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("component", out var t) || t.ValueKind != JsonValueKind.String)
            {
                Fail($"{where}: each component needs a \"component\" naming its type");
                continue;
            }
            var typeName = t.GetString()!;
            var type = TemplateTypes.Resolve(typeName);
            if (type is null)
            {
                Fail($"{where}: unknown component type \"{typeName}\"");
                continue;
            }
            var component = go.AddComponent(type);
            // The type name is appended to the path, so a message reads like "Panel/Title
            // Text.color: ...".
            pending.Add((component, c, $"{where} {type.Name}"));
        }
    }

    private void SetMembers(Component component, JsonElement body, string where, TemplateValues values)
    {
        foreach (var p in body.EnumerateObject())
        {
            // This key chose the type in Components and is not a member.
            if (p.Name == "component") continue;
            var member = MemberFinder.Find(component.GetType(), p.Name);
            var at = $"{where}.{p.Name}";
            if (member is null)
            {
                Fail($"{at}: {component.GetType().Name} has no member \"{p.Name}\" that a template can set");
                continue;
            }
            if (member.IsEvent)
            {
                // Events are bound on the object the component already holds, never replaced.
                values.BindEvent(member.GetValue(component)!, p.Value, at);
                continue;
            }
            // The present value goes along to the conversion. When that returns false, the member
            // keeps it and the next one is tried.
            var current = member.GetValue(component);
            if (!values.TryConvert(p.Value, member.Type, current, at, out var value)) continue;
            try
            {
                member.SetValue(component, value);
            }
            catch (TargetInvocationException e)
            {
                Fail($"{at}: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }
}

/// <summary>The rect transform (or plain transform) values of a template object.</summary>
internal static class RectValues
{
    /// <summary>
    /// Lower and upper anchors for each name, y up. Equal values pin the rectangle to a point on
    /// that axis; 0 and 1 stretch it across the parent.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> Presets = new()
    {
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["top-left"] = (new(0, 1), new(0, 1)),
        ["top-right"] = (new(1, 1), new(1, 1)),
        ["bottom-left"] = (new(0, 0), new(0, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0)),
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["stretch-top"] = (new(0, 1), new(1, 1)),
        ["stretch-middle"] = (new(0, 0.5f), new(1, 0.5f)),
        ["stretch-bottom"] = (new(0, 0), new(1, 0)),
        ["stretch-left"] = (new(0, 0), new(0, 1)),
        ["stretch-center"] = (new(0.5f, 0), new(0.5f, 1)),
        ["stretch-right"] = (new(1, 0), new(1, 1)),
    };

    private static readonly string[] RectKeys = ["anchor", "anchorMin", "anchorMax", "pivot", "size", "position", "offsetMin", "offsetMax", "rotation", "scale", "z"];

    /// <summary>
    /// Applies the keys in a fixed order, whatever their order in the file: the preset first so
    /// that single anchors can override it, then pivot, size and position, and the offsets after
    /// these because they are computed from them and rewrite size and position.
    /// </summary>
    public static void Apply(RectTransform rt, JsonElement json, string where, TemplateBuild build)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            build.Fail($"{where}: rect must be an object");
            return;
        }
        // Unknown keys are reported, yet the known ones are still applied, so their mistakes show
        // up in the same build.
        foreach (var p in json.EnumerateObject())
            if (!RectKeys.Contains(p.Name)) build.Fail($"{where}: unknown rect key \"{p.Name}\"");
        var at = $"{where} rect";
        if (json.TryGetProperty("anchor", out var preset))
        {
            if (preset.ValueKind == JsonValueKind.String && Presets.TryGetValue(preset.GetString()!, out var a))
            {
                // The size is an addition to the anchors' span, and a new rect transform starts at
                // 100 by 100. Without clearing it, "stretch-top" would be 100 wider than its
                // parent; its height stays 100.
                var size = rt.SizeDelta;
                if (a.Min.X != a.Max.X) size.X = 0;
                if (a.Min.Y != a.Max.Y) size.Y = 0;
                rt.Set(a.Min, a.Max, rt.AnchoredPosition, size);
            }
            else
            {
                build.Fail($"{at}: anchor must be one of {string.Join(", ", Presets.Keys)}");
            }
        }
        if (Vector(json, "anchorMin", 2, at, build) is { } amin) rt.AnchorMin = new Vector2(amin[0], amin[1]);
        if (Vector(json, "anchorMax", 2, at, build) is { } amax) rt.AnchorMax = new Vector2(amax[0], amax[1]);
        if (Vector(json, "pivot", 2, at, build) is { } pivot) rt.Pivot = new Vector2(pivot[0], pivot[1]);
        if (Vector(json, "size", 2, at, build) is { } size2) rt.SizeDelta = new Vector2(size2[0], size2[1]);
        if (Vector(json, "position", 2, at, build) is { } pos) rt.AnchoredPosition = new Vector2(pos[0], pos[1]);
        // Each offset moves one corner and leaves the opposite one. Under "stretch" with a centred
        // pivot, offsetMin [10, 20] gives size (-10, -20) and position (5, 10); offsetMax [-10,
        // -20] then gives size (-20, -40) and position (0, 0), an even inset.
        if (Vector(json, "offsetMin", 2, at, build) is { } omin) rt.OffsetMin = new Vector2(omin[0], omin[1]);
        if (Vector(json, "offsetMax", 2, at, build) is { } omax) rt.OffsetMax = new Vector2(omax[0], omax[1]);
        if (Vector(json, "rotation", 3, at, build) is { } rot) rt.LocalEulerAngles = new Vector3(rot[0], rot[1], rot[2]);
        if (Scale(json, at, build) is { } scale) rt.LocalScale = scale;
        if (json.TryGetProperty("z", out var z))
        {
            // X and y are kept, as they follow from the anchors; changing them here would shift
            // the anchored position.
            if (z.ValueKind == JsonValueKind.Number && z.TryGetSingle(out var zv)) rt.LocalPosition = rt.LocalPosition with { Z = zv };
            else build.Fail($"{at}: z must be a number");
        }
    }

    /// <summary>
    /// The counterpart of Apply for plain transforms; position takes three numbers here instead of
    /// two.
    /// </summary>
    public static void ApplyPlain(Transform t, JsonElement json, string where, TemplateBuild build)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            build.Fail($"{where}: transform must be an object");
            return;
        }
        foreach (var p in json.EnumerateObject())
            if (p.Name is not ("position" or "rotation" or "scale")) build.Fail($"{where}: unknown transform key \"{p.Name}\"");
        var at = $"{where} transform";
        if (Vector(json, "position", 3, at, build) is { } pos) t.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
        if (Vector(json, "rotation", 3, at, build) is { } rot) t.LocalEulerAngles = new Vector3(rot[0], rot[1], rot[2]);
        if (Scale(json, at, build) is { } scale) t.LocalScale = scale;
    }

    /// <summary>
    /// A single number scales all axes alike, so 2 becomes (2, 2, 2); otherwise three numbers are
    /// needed. Null leaves the present scale.
    /// </summary>
    private static Vector3? Scale(JsonElement json, string at, TemplateBuild build)
    {
        if (!json.TryGetProperty("scale", out var s)) return null;
        if (s.ValueKind == JsonValueKind.Number && s.TryGetSingle(out var uniform)) return new Vector3(uniform);
        return Vector(json, "scale", 3, at, build) is { } v ? new Vector3(v[0], v[1], v[2]) : null;
    }

    /// <summary>
    /// Null means absent or malformed, and callers then leave the value as it is; only the
    /// malformed case notes a failure.
    /// </summary>
    private static float[]? Vector(JsonElement json, string key, int count, string at, TemplateBuild build)
    {
        if (!json.TryGetProperty(key, out var v)) return null;
        if (TemplateValues.Numbers(v, count) is { } numbers) return numbers;
        build.Fail($"{at}: {key} must be a list of {count} numbers");
        return null;
    }
}
