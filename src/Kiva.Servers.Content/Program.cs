using System.Globalization;
using Kiva.Servers.Content;

// Runs the content server alone:   dotnet run --project src/Kiva.Servers.Content -- --port P --root DIR
// Writes the catalogs of a root:   dotnet run --project src/Kiva.Servers.Content -- --write-catalogs DIR
int port = 0;
string root = ContentServerOptions.DefaultRoot;
string? writeCatalogs = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : "";
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            break;
        case "--root" when Next() is { Length: > 0 } dir:
            root = dir;
            break;
        case "--write-catalogs" when Next() is { Length: > 0 } dir:
            writeCatalogs = dir;
            break;
        default:
            Console.Error.WriteLine("Usage: Kiva.Servers.Content [--port P] [--root DIR] | --write-catalogs DIR");
            return 2;
    }
}
if (writeCatalogs is not null)
{
    foreach (var folder in CatalogWriter.WriteAll(writeCatalogs)) Console.WriteLine($"wrote the catalog of {folder}");
    return 0;
}
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"no content folder at {Path.GetFullPath(root)}");
    return 2;
}
await using var server = await ContentServer.StartAsync(new ContentServerOptions { Port = port, Root = root, OwnsConsole = true });
Console.WriteLine($"content server listening on {server.BaseAddress}, serving {server.Root}");
await server.WaitForShutdownAsync();
return 0;
