using Kiva.HomeArt;

// Writes the square's and the match page's pictures under the resources folder given (the module's by default).
var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Kiva.Module", "BuiltIn");
foreach (var (path, bytes) in HomeArtwork.All())
{
    var file = Path.Combine(root, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes());
    Console.WriteLine($"wrote {file}");
}
return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
