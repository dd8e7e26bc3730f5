namespace Kiva.ModelGen;

/// <summary>Where the generated files go in the repository, and writing them.</summary>
public static class ContentWriter
{
    public const string ServerFolder = "content/server/1";

    /// <summary>The module's built-in resources folder.</summary>
    public static string BuiltinFolder(string repo) => Path.Combine(repo, "src/Kiva.Module/BuiltIn");

    /// <summary>The repository path of a generated file.</summary>
    public static string Target(string repo, string path) => path.StartsWith(ContentSet.Server, StringComparison.Ordinal)
        ? Path.Combine(repo, ServerFolder, path[ContentSet.Server.Length..])
        : Path.Combine(BuiltinFolder(repo), path[ContentSet.Builtin.Length..]);

    public static int WriteAll(string repo)
    {
        var files = new ContentSet(repo).Files();
        foreach (var (path, write) in files)
        {
            var target = Target(repo, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, write());
        }
        return files.Count;
    }
}
