namespace Kiva.Servers.Hosting;

/// <summary>The check a program makes of the data folder it was given before it keeps anything there.</summary>
public static class DataFolder
{
    /// <summary>
    /// Why <paramref name="dir"/> cannot be used (it is a file, lies under one, or cannot be written); null when
    /// it can, having made it if it was missing.
    /// </summary>
    public static string? Problem(string dir)
    {
        if (File.Exists(dir)) return $"the data folder {dir} is a file";
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {dir} cannot be used: {e.Message}";
        }
    }
}
