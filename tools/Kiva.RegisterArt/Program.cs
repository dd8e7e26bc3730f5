using Kiva.RegisterArt;

// Writes the registration pages' pictures under the resources folder given (the module's by default).
var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Kiva.Module", "BuiltIn");
foreach (var file in RegisterArtwork.All())
{
    var path = Path.Combine(root, file.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, file.Bytes);
    Console.WriteLine($"wrote {path}");
}
return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
