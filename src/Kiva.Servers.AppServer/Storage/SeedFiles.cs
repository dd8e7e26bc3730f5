using System.Reflection;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>The seed shipped inside the assembly: the world of users and the configuration tables.</summary>
public static class SeedFiles
{
    private static readonly Assembly Self = typeof(SeedFiles).Assembly;

    public const string WorldFile = "Seed/world.json";

    public static string World => Read(WorldFile);

    /// <summary>The file of a "3da_" table.</summary>
    public static string TableFile(string name) => $"Seed/tables/{name}.json";

    /// <summary>Every "3da_" table by name.</summary>
    public static Dictionary<string, string> Tables() =>
        ConfigTableStore.Names.ToDictionary(n => n, n => Read(TableFile(n)), StringComparer.Ordinal);

    private static string Read(string name)
    {
        using var s = Self.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"seed file {name} is missing from the build");
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }
}
