using System.Text;
using Kiva.Engine;

namespace Logic.ResMgr;

/// <summary>
/// The manifest file: no header; appVersion and version as texts, a 32-bit entry count, then per entry its
/// sub-path, length and creation date (64-bit), MD5 and suffix texts, a 32-bit path count and the paths.
/// Integers are little-endian; a text is its UTF-8 byte count in 7-bit groups, lowest first, then the bytes.
/// </summary>
public static partial class ResUtil
{
    /// <summary>Fewest bytes an entry can take: four empty texts, two 64-bit numbers and a 32-bit count.</summary>
    private const int MinEntryBytes = 4 + 8 + 8 + 4;

    /// <summary>The manifest in the bytes, or null (logged) when they do not decode.</summary>
    public static ManifestInfo? GetManifestFromBytes(byte[]? bytes)
    {
        if (bytes is null)
        {
            Debugger.LogError("{0}", "GetManifestFromBytes:no bytes");
            return null;
        }
        var error = Decode(bytes, out var manifest);
        if (manifest is not null) return manifest;
        Debugger.LogError("{0}", "GetManifestFromBytes:" + error);
        return null;
    }

    /// <summary>The encoded manifest, or null (logged) when it cannot be written.</summary>
    public static byte[]? GetBytesFromManifest(ManifestInfo? manifestInfo)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(manifestInfo);
            using var stream = new MemoryStream();
            using var writer = new BinaryWriter(stream, new UTF8Encoding(false));
            writer.Write(manifestInfo.appVersion);
            writer.Write(manifestInfo.version);
            writer.Write(manifestInfo.assetDic.Count);
            foreach (var info in manifestInfo.assetDic.Values)
            {
                writer.Write(info.subPath);
                writer.Write(info.Length);
                writer.Write(info.createDate);
                writer.Write(info.md5);
                writer.Write(info.suffix);
                writer.Write(info.filePathList.Count);
                foreach (var path in info.filePathList) writer.Write(path);
            }
            writer.Flush();
            return stream.ToArray();
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            Debugger.LogError("{0}", "GetBytesFromManifest:" + e.Message);
            return null;
        }
    }

    public static ManifestInfo? GetManifestFromLocal() => ReadManifest(GetLocalManifestPath(), "GetManifestFromLocal:");

    public static void SaveManifest2Local(ManifestInfo manifestInfo) => WriteManifest(GetLocalManifestPath(), manifestInfo, "SaveManifest2Local:");

    public static ManifestInfo? GetModelManifestFromLocal() => ReadManifest(GetLocalModelManifestPath(), "GetModelManifestFromLocal:");

    public static void SaveModelManifest2Local(ManifestInfo manifestInfo) => WriteManifest(GetLocalModelManifestPath(), manifestInfo, "SaveModelManifest2Local:");

    private static ManifestInfo? ReadManifest(string path, string logPrefix)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return GetManifestFromBytes(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", logPrefix + e.Message);
            return null;
        }
    }

    private static void WriteManifest(string path, ManifestInfo manifestInfo, string logPrefix)
    {
        try
        {
            Directory.CreateDirectory(GetLocalRootDirectory());
            File.WriteAllBytes(path, GetBytesFromManifest(manifestInfo) ?? throw new IOException("the manifest could not be encoded"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", logPrefix + e.Message);
        }
    }

    /// <summary>Decodes into a new manifest; on failure the manifest is null and the reason is returned.</summary>
    private static string Decode(ReadOnlySpan<byte> bytes, out ManifestInfo? manifest)
    {
        manifest = null;
        var reader = new BoundedReader(bytes);
        var result = new ManifestInfo();
        if (!reader.Text(out result.appVersion) || !reader.Text(out result.version)) return "a version text runs past the end";
        if (!reader.UInt32(out var count) || count > reader.Remaining / MinEntryBytes) return "the entry count is more than the bytes hold";
        for (var i = 0u; i < count; i++)
        {
            if (!reader.Text(out var subPath) || !reader.Int64(out var length) || !reader.Int64(out var createDate)
                || !reader.Text(out var md5) || !reader.Text(out var suffix) || !reader.UInt32(out var pathCount))
                return $"entry {i} runs past the end";
            if (pathCount > reader.Remaining) return $"entry {subPath} lists more paths than the bytes hold";
            var paths = new List<string>((int)pathCount);
            for (var p = 0u; p < pathCount; p++)
            {
                if (!reader.Text(out var path)) return $"a path of entry {subPath} runs past the end";
                paths.Add(path);
            }
            if (!result.assetDic.TryAdd(subPath, new AssetInfo(subPath, length, createDate, md5, suffix, paths)))
                return $"entry {subPath} is listed twice";
        }
        manifest = result;
        return string.Empty;
    }
}
