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

    /// <summary>A picture shipped with the seed ("gumlo" and an item id: the item's icon), or none.</summary>
    public static byte[]? Picture(string kind, long id)
    {
        using var s = Self.GetManifestResourceStream($"Seed/pictures/{kind}/{id.ToString(System.Globalization.CultureInfo.InvariantCulture)}.png");
        if (s is null) return null;
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    private static string Read(string name)
    {
        using var s = Self.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"seed file {name} is missing from the build");
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }
}
