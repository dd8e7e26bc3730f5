using Kiva.Engine;

namespace Kiva.Host;

/// <summary>The host's own files, in a "host" folder of the persistent data folder. No path comes from a request.</summary>
public sealed class HostData
{
    public HostData(string persistentDataPath)
    {
        Root = Path.Combine(persistentDataPath, "host");
        // A file where the folder belongs is kept aside, so that the host starts and what it held can be looked at.
        if (File.Exists(Root))
        {
            var aside = $"{Root}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
            File.Move(Root, aside, overwrite: true);
            Log.Warning($"Host: {Root} was a file, not a folder; kept it aside as {aside}");
        }
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Uploads => Path.Combine(Root, "uploads");

    /// <summary>Tracking events, one JSON object per line.</summary>
    public string TrackingFile => Path.Combine(Root, "tracking.jsonl");

    /// <summary>Key logs the module uploads, one JSON object per line.</summary>
    public string KeyLogFile => Path.Combine(Root, "keylog.jsonl");

    /// <summary>The user's saved host state; <paramref name="uid"/> is digits only (checked when the session starts).</summary>
    public string UserFile(string uid) => Path.Combine(Root, "users", uid + ".json");

    /// <summary>A device id made on the first run and kept; when it cannot be kept, a new one serves this run.</summary>
    public string DeviceId()
    {
        var path = Path.Combine(Root, "device-id");
        var id = Guid.NewGuid().ToString("N");
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Host: the device id could not be kept in {path} ({e.Message}); this run uses a new one");
        }
        return id;
    }

    /// <summary>Appends one line to a file, creating its folder.</summary>
    public static void AppendLine(string path, string line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, line + "\n");
    }
}
