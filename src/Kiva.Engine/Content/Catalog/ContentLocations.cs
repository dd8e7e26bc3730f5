namespace Kiva.Engine.Catalog;

/// <summary>
/// Where the remote content lives: the versioned base that the catalogs and files are read from, and origin
/// rewrites that send a known content host elsewhere (the desktop host points its environments' content hosts at
/// its own loopback server). Only http and https locations are fetched.
/// </summary>
public sealed class ContentLocations
{
    private readonly object gate = new();
    private readonly List<(string From, string To)> rewrites = new();

    /// <summary>Sends every location under <paramref name="fromPrefix"/> to the same path under <paramref name="toBase"/>.</summary>
    public void Map(string fromPrefix, string toBase)
    {
        var from = fromPrefix.TrimEnd('/');
        var to = toBase.TrimEnd('/');
        lock (gate)
        {
            rewrites.RemoveAll(r => r.From == from);
            rewrites.Add((from, to));
        }
    }

    public void Unmap(string fromPrefix)
    {
        var from = fromPrefix.TrimEnd('/');
        lock (gate) rewrites.RemoveAll(r => r.From == from);
    }

    /// <summary>The address to fetch for a location, after the longest matching rewrite.</summary>
    public Uri Resolve(string location)
    {
        string target = location;
        lock (gate)
        {
            foreach (var (from, to) in rewrites.OrderByDescending(r => r.From.Length))
            {
                if (location == from || location.StartsWith(from + "/", StringComparison.Ordinal))
                {
                    target = to + location[from.Length..];
                    break;
                }
            }
        }
        if (!Uri.TryCreate(target, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ContentOperationException("refused content location " + location);
        return uri;
    }

    /// <summary>The location of a file under a base: each segment escaped, so a name cannot change the path.</summary>
    public static string Combine(string baseLocation, string file) =>
        baseLocation.TrimEnd('/') + "/" + string.Join('/', file.Split('/').Select(Uri.EscapeDataString));
}
