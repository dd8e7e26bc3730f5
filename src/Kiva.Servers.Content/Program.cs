using Kiva.Servers.Content;
using Kiva.Servers.Hosting;

// Runs the content server alone:   dotnet run --project src/Kiva.Servers.Content -- --port P --root DIR
// Writes the catalogs of a root:   dotnet run --project src/Kiva.Servers.Content -- --write-catalogs DIR
int port = 0;
string root = ContentServerOptions.DefaultRoot;
string? writeCatalogs = null;
if (!new ServerArguments("Usage: Kiva.Servers.Content [--port P] [--root DIR] | --write-catalogs DIR")
        .Port("--port", p => port = p)
        .Text("--root", d => root = d, nonEmpty: true)
        .Text("--write-catalogs", d => writeCatalogs = d, nonEmpty: true)
        .Read(args))
    return ServerArguments.BadCommandLine;
if (writeCatalogs is not null)
{
    foreach (var folder in CatalogWriter.WriteAll(writeCatalogs)) Console.WriteLine($"wrote the catalog of {folder}");
    return 0;
}
if (!Directory.Exists(root)) return ServerArguments.Refuse($"no content folder at {Path.GetFullPath(root)}");
await using var server = await ContentServer.StartAsync(new ContentServerOptions { Port = port, Root = root });
Console.WriteLine($"content server listening on {server.BaseAddress}, serving {server.Root}");
await StopSignal.WaitAsync();
return 0;
