/*
 * Converts the JSON in a view template into .NET values that can be assigned to component members,
 * and attaches listeners to events. TryConvert is the hub: it picks a converter from the member's
 * type, and lists, structs and inline materials call back into it for their parts, extending the
 * "at" path used in messages. A converter that returns false stops the conversion around it, while
 * a missing asset is only noted in build.Missing and counts as converted to null.
 * TemplateLoader.Build reads both collections after the run: an entry in Failures discards the
 * template, entries in Missing alone do not.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kiva.Engine.UI.Templates;

/// <summary>Turns template JSON values into member values of the member's type; problems go to the build.</summary>
internal sealed class TemplateValues(TemplateBuild build)
{
    /// <summary>
    /// Gives null, with no message, unless the value is an array of exactly this many numbers, so
    /// callers can try another form or word their own error. With a count of 2, [1, 2] passes,
    /// while [1], [1, 2, 3] and [1, "2"] do not.
    /// </summary>
    public static float[]? Numbers(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return null;
        var result = new float[count];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The kind is tested first because TryGetSingle throws on an element that is not a
            // number. The index moves on inside the out argument, so it advances only when a slot
            // is written to.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out result[i++])) return null;
        }
        return result;
    }

    /// <summary>
    /// A true result with a null value is valid: it means JSON null or a missing asset. The current
    /// value matters only to structs, which keep the members that the JSON leaves out.
    /// </summary>
    public bool TryConvert(JsonElement v, Type type, object? current, string at, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types. For a plain int or Vector2 it
            // is an error, not a request for the default.
            if (!type.IsValueType || underlying is not null) return true;
            return Wrong(at, type);
        }
        type = underlying ?? type;
        // A case whose guard fails drops out of the switch to the checks below. For an int member,
        // 1.5 fails TryGetInt32, matches nothing further down and ends in Wrong.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = v.GetBoolean();
                return true;
            // GetTypeCode reports an enum as its underlying integer type, so without the IsEnum
            // guard a number would be stored as a plain int and skip the check for defined values
            // in Enum.
            case TypeCode.Int32 when !type.IsEnum && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = i;
                return true;
            case TypeCode.Int64 when !type.IsEnum && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l):
                value = l;
                return true;
            case TypeCode.Single when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                value = f;
                return true;
            case TypeCode.Double when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d):
                value = d;
                return true;
            case TypeCode.String when v.ValueKind == JsonValueKind.String:
                value = v.GetString();
                return true;
            // Length counts UTF-16 units, so a symbol that needs a surrogate pair has length 2 and
            // is refused.
            case TypeCode.Char when v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 1:
                value = v.GetString()![0];
                return true;
        }
        if (type.IsEnum) return Enum(v, type, at, out value);
        // An array of the wrong length falls through to Wrong at the end. An object such as {"x":
        // 5} also passes this line and reaches Struct, because the vectors are structs with public
        // fields.
        if (type == typeof(Vector2) && Numbers(v, 2) is { } v2) return Set(new Vector2(v2[0], v2[1]), out value);
        if (type == typeof(Vector3) && Numbers(v, 3) is { } v3) return Set(new Vector3(v3[0], v3[1], v3[2]), out value);
        if (type == typeof(Vector4) && Numbers(v, 4) is { } v4) return Set(new Vector4(v4[0], v4[1], v4[2], v4[3]), out value);
        // The array form of a rotation is three Euler angles, handed to MathX.Euler. An array of
        // four quaternion components is not accepted.
        if (type == typeof(Quaternion) && Numbers(v, 3) is { } e) return Set(MathX.Euler(new Vector3(e[0], e[1], e[2])), out value);
        if (type == typeof(Rect) && Numbers(v, 4) is { } r) return Set(new Rect(r[0], r[1], r[2], r[3]), out value);
        if (type == typeof(Color)) return ColorValue(v, at, out value);
        // The casts cut fractions off towards zero, so 2.9 becomes 2.
        if (type == typeof(RectOffset) && Numbers(v, 4) is { } o) return Set(new RectOffset((int)o[0], (int)o[1], (int)o[2], (int)o[3]), out value);
        if (type == typeof(Sprite)) return Asset<Sprite>(v, "sprite", at, out value);
        // A member typed as the base Texture also loads its asset as a Texture2D.
        if (type == typeof(Texture) || type == typeof(Texture2D)) return Asset<Texture2D>(v, "texture", at, out value);
        if (type == typeof(RenderTexture)) return RenderTextureValue(v, at, out value);
        if (type == typeof(Font)) return FontValue(v, at, out value);
        if (type == typeof(Mesh)) return MeshValue(v, at, out value);
        if (type == typeof(Material)) return MaterialValue(v, at, out value);
        if (type == typeof(AudioClip)) return Asset<AudioClip>(v, "sound", at, out value);
        if (type == typeof(AnimatorController)) return Asset<AnimatorController>(v, "animator controller", at, out value);
        if (type == typeof(AnimationClip)) return Asset<AnimationClip>(v, "clip", at, out value);
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return Reference(v, type, at, out value);
        if (type.IsArray) return List(v, type.GetElementType()!, at, out value, array: true);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(v, type.GetGenericArguments()[0], at, out value, array: false);
        // This has to stay below the checks for particular structs, because Color, for one, is to
        // be read by its own converter.
        if (type.IsValueType && !type.IsPrimitive && v.ValueKind == JsonValueKind.Object) return Struct(v, type, current, at, out value);
        return Wrong(at, type);
    }

    /// <summary>A new render texture of [width, height] pixels.</summary>
    private bool RenderTextureValue(JsonElement v, string at, out object? value)
    {
        value = null;
        // A null from Numbers does not match the list pattern, so a wrong shape gets the same
        // message as a bad size. Range and wholeness are tested on the floats before the casts;
        // [256.5, 256] is refused instead of being cut to 256.
        if (Numbers(v, 2) is [var w, var h] && w >= 1 && h >= 1 && w <= 8192 && h <= 8192 && w == MathF.Floor(w) && h == MathF.Floor(h))
            return Set(new RenderTexture((int)w, (int)h), out value);
        build.Fail($"{at}: a render texture is [width, height] in whole pixels from 1 to 8192");
        return false;
    }

    private static bool Set(object v, out object? value)
    {
        value = v;
        return true;
    }

    /// <summary>
    /// Leaves the out value alone, so a converter must have assigned it before returning through
    /// here.
    /// </summary>
    private bool Wrong(string at, Type type)
    {
        build.Fail($"{at}: not a value of type {type.Name}");
        return false;
    }

    private bool Enum(JsonElement v, Type type, string at, out object? value)
    {
        value = null;
        // TryParse also accepts digits and comma-separated names, so IsDefined is needed to turn
        // away values the enum does not declare. A combination of flags passes only if the
        // combined value has a name of its own.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, v.GetString(), ignoreCase: true, out var parsed) && System.Enum.IsDefined(type, parsed!))
            return Set(parsed!, out value);
        // IsDefined throws when given an integer of another type than the enum's underlying one,
        // hence the ToObject conversion first.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && System.Enum.IsDefined(type, System.Enum.ToObject(type, n))) return Set(System.Enum.ToObject(type, n), out value);
        build.Fail($"{at}: must be one of {string.Join(", ", System.Enum.GetNames(type))}");
        return false;
    }

    private bool ColorValue(JsonElement v, string at, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHtml(v.GetString(), out var c)) return Set(c, out value);
        if (Numbers(v, 4) is { } rgba) return Set(new Color(rgba[0], rgba[1], rgba[2], rgba[3]), out value);
        if (Numbers(v, 3) is { } rgb) return Set(new Color(rgb[0], rgb[1], rgb[2]), out value);
        build.Fail($"{at}: a colour is \"#RRGGBB\", \"#RRGGBBAA\", a colour name or [r, g, b(, a)] from 0 to 1");
        return false;
    }

    private bool Asset<T>(JsonElement v, string kind, string at, out object? value) where T : class
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String)
        {
            build.Fail($"{at}: a {kind} is given by its resource path");
            return false;
        }
        var path = v.GetString()!;
        value = build.LoadAsset<T>(path);
        // The template still loads without the asset: the member receives null and the path is
        // reported at the end.
        if (value is null) build.Missing.Add($"missing {kind} \"{path}\" ({at})");
        return true;
    }

    private bool FontValue(JsonElement v, string at, out object? value)
    {
        value = v.ValueKind == JsonValueKind.String
            ? v.GetString()!.ToLowerInvariant() switch
            {
                "default" => Font.Default,
                "bold" => Font.DefaultBold,
                _ => null,
            }
            : null;
        if (value is not null) return true;
        build.Fail($"{at}: a font is \"default\" or \"bold\"");
        return false;
    }

    private bool Reference(JsonElement v, Type type, string at, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('@'))
        {
            build.Fail($"{at}: a reference is \"@\" (the root) or \"@Child/Grandchild\", optionally with \"#ComponentType\"");
            return false;
        }
        var reference = v.GetString()!;
        var go = build.Resolve(reference, at);
        // Adds no message of its own; Resolve was given the location for that.
        if (go is null) return false;
        if (typeof(GameObject).IsAssignableFrom(type)) return Set(go, out value);
        var hash = reference.IndexOf('#');
        var wanted = type;
        if (hash >= 0)
        {
            var named = TemplateTypes.Resolve(reference[(hash + 1)..]);
            if (named is null || !type.IsAssignableFrom(named))
            {
                build.Fail($"{at}: {reference[(hash + 1)..]} is not an allowed {type.Name} type");
                return false;
            }
            wanted = named;
        }
        Component? found = typeof(Transform).IsAssignableFrom(wanted) ? go.Transform : go.GetComponent(wanted);
        // The component must already be on the object when the reference is converted. The
        // instance test also covers a member that wants a subclass of Transform while the object
        // has a different one.
        if (found is null || !wanted.IsInstanceOfType(found))
        {
            build.Fail($"{at}: {reference} has no {wanted.Name}");
            return false;
        }
        return Set(found, out value);
    }

    private bool List(JsonElement v, Type element, string at, out object? value, bool array)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Array) return Wrong(at, array ? element.MakeArrayType() : typeof(List<>).MakeGenericType(element));
        var items = new List<object?>();
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The first bad element ends the whole list. Elements have no current value, so struct
            // elements start from their default.
            if (!TryConvert(e, element, null, $"{at}[{i++}]", out var item)) return false;
            items.Add(item);
        }
        if (array)
        {
            // The array is created with the real element type, since an object array could not be
            // assigned to a member such as int[]. An empty JSON array gives an empty array, not
            // null.
            var a = System.Array.CreateInstance(element, items.Count);
            for (var k = 0; k < items.Count; k++) a.SetValue(items[k], k);
            return Set(a, out value);
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items) list.Add(item);
        return Set(list, out value);
    }

    private bool MeshValue(JsonElement v, string at, out object? value)
    {
        value = PrimitiveMeshes.Make(v, out var error);
        if (value is not null) return true;
        build.Fail($"{at}: {error}");
        return false;
    }

    /// <summary>A material file's resource path, or the material's members ({"color": ..., "mainTexture": ...}).
    /// Each instance of the template gets its own copy, so a page that changes it changes only its own.</summary>
    private bool MaterialValue(JsonElement v, string at, out object? value)
    {
        if (v.ValueKind == JsonValueKind.String) return Asset<Material>(v, "material", at, out value);
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Wrong(at, typeof(Material));
        // Starts from a new material, not from the member's current one, so members the JSON
        // leaves out keep the constructor's values.
        var material = new Material("Material") { PerInstance = true };
        if (!Members(v, typeof(Material), material, at)) return false;
        return Set(material, out value);
    }

    /// <summary>A struct from an object of member values, starting from the member's current value.</summary>
    private bool Struct(JsonElement v, Type type, object? current, string at, out object? value)
    {
        value = null;
        // With a current Vector2 of (3, 4), {"x": 5} gives (5, 4). Without a current value, as for
        // list elements or an empty nullable, the rest stays at the default.
        var boxed = current ?? Activator.CreateInstance(type)!;
        if (!Members(v, type, boxed, at)) return false;
        return Set(boxed, out value);
    }

    /// <summary>Sets the public settable members named in <paramref name="v"/> on <paramref name="target"/> (a boxed struct or an object).</summary>
    private bool Members(JsonElement v, Type type, object boxed, string at)
    {
        foreach (var p in v.EnumerateObject())
        {
            var prop = type.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            // Names match without regard to case, and a field is looked up only when no property
            // has the name.
            var field = prop is null ? type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase) : null;
            var memberType = prop?.PropertyType ?? field?.FieldType;
            if (memberType is null || (prop is not null && prop.SetMethod is not { IsPublic: true }))
            {
                build.Fail($"{at}: {type.Name} has no settable member \"{p.Name}\"");
                return false;
            }
            var existing = prop is not null ? prop.GetValue(boxed) : field!.GetValue(boxed);
            if (!TryConvert(p.Value, memberType, existing, $"{at}.{p.Name}", out var member)) return false;
            // Reflection returned a nested struct as a boxed copy, so changes made to it are lost
            // unless it is written back here. If a name occurs twice in the JSON, the later one
            // wins.
            if (prop is not null) prop.SetValue(boxed, member);
            else field!.SetValue(boxed, member);
        }
        return true;
    }

    /// <summary>Binds persistent listeners: [{"target": "@path", "method": "ComponentType.Method"}, ...].</summary>
    public void BindEvent(object engineEvent, JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            build.Fail($"{at}: an event takes a list of {{\"target\": \"@path\", \"method\": \"ComponentType.Method\"}}");
            return;
        }
        var i = 0;
        // Unlike List, a bad entry is reported and skipped, so one load can name several faulty
        // listeners.
        foreach (var call in v.EnumerateArray())
        {
            var where = $"{at}[{i++}]";
            if (call.ValueKind != JsonValueKind.Object
                || !call.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.String
                || !call.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String)
            {
                build.Fail($"{where}: a listener needs \"target\" and \"method\"");
                continue;
            }
            var full = method.GetString()!;
            // Splitting at the last dot lets full type names work: "Game.Shop.Panel.Close" gives
            // type "Game.Shop.Panel" and method "Close". A name with no dot, or only a leading
            // one, counts as having no type.
            var dot = full.LastIndexOf('.');
            var type = dot > 0 ? TemplateTypes.Resolve(full[..dot]) : null;
            if (type is null)
            {
                build.Fail($"{where}: method must be \"ComponentType.Method\" with an allowed component type, not \"{full}\"");
                continue;
            }
            var go = build.Resolve(target.GetString()!, where);
            if (go is null) continue;
            if (go.GetComponent(type) is not { } component)
            {
                build.Fail($"{where}: {target.GetString()} has no {type.Name}");
                continue;
            }
            try
            {
                // The event is known only as an object here, so the method is found on its runtime
                // type.
                engineEvent.GetType().GetMethod(nameof(EngineEvent.AddPersistentListener))!.Invoke(engineEvent, [component, full[(dot + 1)..]]);
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps whatever the called method throws, so the useful message is in the
                // inner exception.
                build.Fail($"{where}: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }
}
