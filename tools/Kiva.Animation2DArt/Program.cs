/*
 * Builds the artwork anew on each run and overwrites the JSON, atlas and material files in place,
 * creating folders as needed.
 */
using Kiva.Animation2DArt;

// Writes the built-in 2D animations under the resources folder given (the module's by default).
var root = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Kiva.Module", "BuiltIn");
foreach (var o in Artwork.All())
{
    Write(Path.Combine(root, o.DataPath), System.Text.Encoding.UTF8.GetBytes(o.Json));
    Write(Path.Combine(root, o.AtlasPath), o.Png);
}
var material = Path.Combine(root, "Materials", "SkeletonGraphicDefault.mat");
Write(material, System.Text.Encoding.UTF8.GetBytes(Artwork.DefaultMaterial));
return 0;

static void Write(string path, byte[] bytes)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote {path}");
}

static string FindRepoRoot()
{
    // Starts from the program's own folder, so the result does not depend on the working directory
    // unless no parent holds the solution file.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
