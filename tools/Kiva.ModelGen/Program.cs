using Kiva.ModelGen;

// Writes the avatar content: dotnet run --project tools/Kiva.ModelGen -- --all [--repo DIR]
// Content by address goes to content/server/1/ (then its catalog is rewritten), built-in resources to the module.
var repo = Directory.GetCurrentDirectory();
var all = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--all") all = true;
    else if (args[i] == "--repo" && i + 1 < args.Length) repo = args[++i];
}
if (!all)
{
    Console.Error.WriteLine("Usage: Kiva.ModelGen --all [--repo DIR]");
    return 2;
}
var written = ContentWriter.WriteAll(repo);
Console.WriteLine($"{written} files written");
return 0;
