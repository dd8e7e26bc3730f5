using System.Numerics;
using System.Text.Json;

namespace Kiva.Engine;

/// <summary>
/// A built-in animator controller file (".controller", JSON). {"default": state name, "states": [{"name", "loop",
/// "length", "speed", "curves": [{"path", "property": "position" | "rotation" | "scale", "step": bool, "keys":
/// [[time, x, y, z], ...]}], "clip", "exitTo"}]}. A state's motion is either its own curves (page
/// motions, UI transitions; rotation keys are Euler degrees) or "clip", a model path and the clip's name after "#"
/// ("Animations/AvatarClips#idle"). "exitTo" names the state it fades to (0.2 s) when it ends. "default", "loop",
/// "length", "speed" and "step" may be left out (the first state, false, the last key, 1, false).
/// </summary>
public static class AnimatorControllerFile
{
    /// <param name="clips">Finds a state's "clip" by its reference; null when no state may name one.</param>
    public static AnimatorController? Read(string json, string name, out string? error, Func<string, AnimationClip?>? clips = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var controller = new AnimatorController(name);
            var exits = new List<(AnimatorState From, string To)>();
            foreach (var s in root.GetProperty("states").EnumerateArray())
            {
                var stateName = s.GetProperty("name").GetString() ?? throw new FormatException("a state needs a name");
                var state = controller.AddState(stateName, s.TryGetProperty("clip", out var reference) ? Clip(reference, clips) : OwnClip(stateName, s));
                if (s.TryGetProperty("speed", out var speed)) state.Speed = speed.GetSingle();
                if (s.TryGetProperty("exitTo", out var exit)) exits.Add((state, exit.GetString() ?? ""));
            }
            foreach (var (from, to) in exits)
                from.AddExitTransition(controller.Find(to) ?? throw new FormatException($"no state {to} to fade to"), 1f, 0.2f);
            if (root.TryGetProperty("default", out var d))
                controller.DefaultState = controller.Find(d.GetString() ?? "") ?? throw new FormatException($"no state {d} to start in");
            error = null;
            return controller;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    private static AnimationClip OwnClip(string name, JsonElement s)
    {
        var clip = new AnimationClip(name) { Looping = s.TryGetProperty("loop", out var loop) && loop.GetBoolean() };
        if (s.TryGetProperty("curves", out var curves))
            foreach (var c in curves.EnumerateArray()) clip.AddCurve(Curve(c));
        if (s.TryGetProperty("length", out var length)) clip.Length = length.GetSingle();
        return clip;
    }

    private static AnimationClip Clip(JsonElement reference, Func<string, AnimationClip?>? clips)
    {
        var text = reference.GetString() ?? throw new FormatException("a clip is named by text");
        return clips?.Invoke(text) ?? throw new FormatException($"no clip {text}");
    }

    private static TransformCurve Curve(JsonElement c)
    {
        var path = c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
        var property = c.GetProperty("property").GetString() switch
        {
            "position" => CurveProperty.Position,
            "rotation" => CurveProperty.Rotation,
            "scale" => CurveProperty.Scale,
            var other => throw new FormatException($"unknown curve property {other}"),
        };
        var keys = c.GetProperty("keys").EnumerateArray().Select(k => k.EnumerateArray().Select(n => n.GetSingle()).ToArray()).ToArray();
        if (keys.Any(k => k.Length != 4)) throw new FormatException($"a key of {path} is [time, x, y, z]");
        var values = keys.Select(k => property == CurveProperty.Rotation
            ? ToVector(MathX.Euler(new Vector3(k[1], k[2], k[3])))
            : new Vector4(k[1], k[2], k[3], 0)).ToArray();
        var interpolation = c.TryGetProperty("step", out var step) && step.GetBoolean() ? CurveInterpolation.Step : CurveInterpolation.Linear;
        return new TransformCurve(path, property, keys.Select(k => k[0]).ToArray(), values, interpolation);
    }

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
