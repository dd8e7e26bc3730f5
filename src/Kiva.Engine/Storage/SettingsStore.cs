using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Engine;

/// <summary>
/// Key-value settings (int, float, string) kept as one JSON file. Each key holds one value of one type; asking
/// for another type answers the default. Writes go through a temporary file that replaces the old one, so a
/// failed write never leaves half a file; a file that cannot be read is moved aside under a ".damaged-…"
/// name and reported, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty = true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>Writes the store now; false (and a logged error) when the file cannot be written.</summary>
    public bool Save()
    {
        string text;
        lock (gate)
        {
            var ints = new JsonObject();
            var floats = new JsonObject();
            var strings = new JsonObject();
            foreach (var (k, v) in values)
            {
                switch (v)
                {
                    case int i: ints[k] = i; break;
                    // JSON has no number for these; they are kept under their names.
                    case float f: floats[k] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: strings[k] = s; break;
                }
            }
            var root = new JsonObject { [Ints] = ints, [Floats] = floats, [Strings] = strings };
            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            dirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves when something changed since the last save.</summary>
    public void SaveIfDirty()
    {
        bool needed;
        lock (gate) needed = dirty;
        if (needed) Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the settings file does not hold a JSON object");
            foreach (var (k, v) in Section(root, Ints)) values[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, Floats)) values[k] = ReadFloat(v!);
            foreach (var (k, v) in Section(root, Strings)) values[k] = v!.GetValue<string>();
        }
        // A member twice makes the tree throw an argument error.
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException
                                      or NullReferenceException or ArgumentException)
        {
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Error($"Settings file {FilePath} was damaged ({e.Message}); kept it as {aside} and started empty");
            }
            catch (IOException moveError)
            {
                Log.Error($"Settings file {FilePath} was damaged ({e.Message}) and could not be moved aside: {moveError.Message}");
            }
        }
    }

    private static float ReadFloat(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.String
            ? node.GetValue<string>() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var other => throw new FormatException($"{other} is no float"),
            }
            : node.GetValue<float>();

    private static JsonObject Section(JsonObject root, string name) =>
        root[name] as JsonObject ?? (root.ContainsKey(name) ? throw new JsonException($"section {name} is not an object") : new JsonObject());
}
