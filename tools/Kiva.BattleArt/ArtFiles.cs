/*
 * Saves a sequence of path and bytes pairs to disk, creating folders as needed and overwriting
 * files already there. Each delegate runs just before its own file is written, so the results are
 * built one at a time.
 */
namespace Kiva.BattleArt;

/// <summary>Writes generated files under the resources folder given on the command line (the module's by default).</summary>
public static class ArtFiles
{
    public static int Write(string[] args, IEnumerable<(string Path, Func<byte[]> Bytes)> files)
    {
        var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Kiva.Module", "BuiltIn");
        foreach (var (path, bytes) in files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes());
            Console.WriteLine($"wrote {file}");
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one that holds Kiva.slnx, and falls back
    /// to the current directory when none does.
    /// </summary>
    public static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
