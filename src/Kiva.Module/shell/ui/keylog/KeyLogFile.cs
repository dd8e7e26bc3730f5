using System.Text;
using System.Text.Json;
using Common.Util;
using Kiva.Engine;

namespace _Scripts.Logic.UI.KeyLog;

/// <summary>
/// The key-log file: the entries still waiting at shutdown, as one UTF-8 JSON array, oldest first. It exists
/// only between a shutdown with waiting entries and the next start.
/// </summary>
public static class KeyLogFile
{
    public const string RelativePath = "/Log/keyLog.txt";

    /// <summary>Suffix of a damaged file that was put aside instead of being read again.</summary>
    public const string DamagedSuffix = ".damaged";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string Path => App.PersistentDataPath + RelativePath;

    /// <summary>What reading the file gave.</summary>
    public readonly record struct ReadResult(bool Exists, IReadOnlyList<KeyLogEntry> Entries, string? DamagedText);

    /// <summary>The entries in the file; a file that does not parse gives its text as <see cref="ReadResult.DamagedText"/>.</summary>
    public static ReadResult Read(string path)
    {
        if (!File.Exists(path)) return new(false, [], null);
        var text = string.Empty;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
            var entries = JsonSerializer.Deserialize<KeyLogEntry?[]>(text, Options);
            return new(true, entries?.OfType<KeyLogEntry>().ToArray() ?? [], null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(true, [], text);
        }
    }

    /// <summary>Replaces the file by the waiting entries, or removes it when none wait.</summary>
    public static void Write(string path, IReadOnlyCollection<KeyLogEntry> entries)
    {
        FileUtil.DeleteFile(path);
        FileUtil.CreatDir(path);
        if (entries.Count == 0) return;
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(entries, Options));
    }

    /// <summary>Moves a damaged file out of the way, beside it, so that what it held can still be looked at.</summary>
    public static string? PutAside(string path)
    {
        var aside = path + DamagedSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("key log file could not be put aside: " + e.Message);
            FileUtil.DeleteFile(path);
            return null;
        }
    }
}
