using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Kiva.Servers.Content;

/// <summary>
/// Finds plain files under the root and nothing else: no folder, no path ending in a slash, nothing under a
/// segment that starts with a dot, and no file reached through a link that leaves the root, even one that comes
/// back in. A link that stays inside the root is followed, with the same rules for where it leads.
/// </summary>
public sealed class RootedFileProvider(string root) : IFileProvider
{
    // Links that lead to links: past this many the path counts as a loop.
    private const int MaxLinkHops = 32;

    private readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public IFileInfo GetFileInfo(string subpath)
    {
        if (Resolve(subpath) is not { } path) return new NotFoundFileInfo(subpath);
        var file = new FileInfo(path);
        return file.Exists ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
    }

    // Folders are never listed, and nothing is watched.
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>The physical path of a served file, or null when the path may not be served.</summary>
    public string? Resolve(string subpath)
    {
        if (string.IsNullOrEmpty(subpath) || subpath.EndsWith('/') || subpath.EndsWith('\\')) return null;
        var segments = subpath.Split('/', '\\').Where(s => s.Length > 0).ToArray();
        if (segments.Length == 0) return null;
        var hops = 0;
        return Walk(segments, ref hops);
    }

    /// <summary>Follows the segments from the root, one at a time, checking every link on the way.</summary>
    private string? Walk(IEnumerable<string> segments, ref int hops)
    {
        var current = _root;
        foreach (var segment in segments)
        {
            if (segment.StartsWith('.') || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
            var next = Path.Combine(current, segment);
            FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (entry.LinkTarget is { } target)
            {
                if (++hops > MaxLinkHops) return null;
                // The link's own target must lie inside; a chain out and back in again is refused here.
                var full = Path.GetFullPath(Path.Combine(current, target));
                if (Inside(full) is not { } relative) return null;
                next = relative.Length == 0 ? _root : Walk(relative.Split(Path.DirectorySeparatorChar), ref hops);
                if (next is null) return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>The path relative to the root when it lies inside (the root itself: empty), else null.</summary>
    private string? Inside(string full)
    {
        if (string.Equals(full, _root, StringComparison.Ordinal)) return "";
        var prefix = _root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full[prefix.Length..] : null;
    }
}
