using Common.Util;

namespace Logic.ResMgr;

/// <summary>
/// File operations of the hot-update folder. A sub-path comes from a manifest or a bundle list the server sent,
/// so every one is checked before it touches the disk: a rooted path, a ".." part, or one that would land
/// outside the hot-update folder is refused and treated as a missing file.
/// </summary>
public static partial class ResUtil
{
    /// <summary>True for a relative path that stays inside the hot-update folder; logs the refusal otherwise.</summary>
    public static bool IsSafeSubPath(string? subPath)
    {
        if (subPath is null) return false;
        var safe = !subPath.Contains('\0') && !subPath.StartsWith('/') && !subPath.StartsWith('\\') && !subPath.Contains(':')
                   && !Path.IsPathRooted(subPath) && !subPath.Split('/', '\\').Contains("..")
                   && Path.GetFullPath(GetSandBoxPath(subPath)).StartsWith(Path.GetFullPath(GetLocalRootDirectory()), StringComparison.Ordinal);
        if (!safe) Debugger.LogError("{0}", "hot-update path refused: " + subPath);
        return safe;
    }

    public static bool ExistsInSandBox(string subPath, out string fullPath)
    {
        fullPath = GetSandBoxPath(subPath);
        if (IsSafeSubPath(subPath) && File.Exists(fullPath)) return true;
        fullPath = string.Empty;
        return false;
    }

    public static bool ExistsInTempDirectory(string subPath, out string? fullPath)
    {
        fullPath = GetLocalTempDirectoryPath(subPath);
        if (IsSafeSubPath(TEMP_DIR + "/" + subPath) && File.Exists(fullPath)) return true;
        fullPath = null;
        return false;
    }

    /// <summary>The whole file, or null when it is not there (or cannot be read).</summary>
    public static byte[]? GetBytesFromLocal(string subPath) => ExistsInSandBox(subPath, out var full) ? ReadAll(full) : null;

    public static void Save2Local(string subPath, byte[]? bytes)
    {
        if (!IsSafeSubPath(subPath)) return;
        var full = GetSandBoxPath(subPath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                file.SetLength(0);
                if (bytes is not null) file.Write(bytes);
            }
            Debugger.Log("Save2Local:{0}", full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("Save2Local:{0} error {1}!", subPath, e.Message);
        }
    }

    public static void Save2TempLocal(string subPath, byte[]? bytes)
    {
        var p = TEMP_DIR + "/" + subPath;
        Debugger.Log("TempLocal:{0}", p);
        Save2Local(p, bytes);
    }

    public static bool DelTempLocal()
    {
        var dir = GetLocalTempDirectory();
        Debugger.Log("temp dir:{0}", dir);
        return DeleteFolder(dir, "DelTempLocal:");
    }

    public static bool DelRes(string subPath)
    {
        if (!ExistsInSandBox(subPath, out var full)) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", e.ToString());
            return false;
        }
    }

    public static bool DelAllLocalAbRes() => DeleteFolder(GetLocalRootDirectory(), "DelAllLocalAbRes:");

    /// <summary>Copies every file found below <paramref name="sourceDir"/> to the same relative place below <paramref name="destDir"/>, replacing files.</summary>
    public static void CopyFiles(string sourceDir, string destDir, string searchPattern, SearchOption option)
    {
        if (!Directory.Exists(sourceDir)) return;
        var cut = sourceDir.Length - (sourceDir.EndsWith('/') || sourceDir.EndsWith('\\') ? 1 : 0);
        foreach (var file in Directory.GetFiles(sourceDir, searchPattern, option))
        {
            var target = destDir + "/" + file[cut..];
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>A folder's files, then each subfolder's, recursively; a file gives itself; anything else nothing.</summary>
    public static List<string> RecursiveGetFiles(string path)
    {
        if (File.Exists(path)) return [path];
        if (!Directory.Exists(path)) return [];
        var files = Directory.GetFiles(path).ToList();
        foreach (var dir in Directory.GetDirectories(path)) files.AddRange(RecursiveGetFiles(dir));
        return files;
    }

    /// <summary>True exactly when the bytes' MD5 in upper-case hex equals <paramref name="md5Value"/> (case matters).</summary>
    public static bool VerifyMD5(byte[]? bytes, string? md5Value)
    {
        if (bytes is null || string.IsNullOrEmpty(md5Value)) return false;
        return string.Equals(md5Value, EncryptUtil.Bytes2MD5(bytes), StringComparison.Ordinal);
    }

    public static bool VerifyMD5(string? path, string? md5Value)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(md5Value)) return false;
        if (ReadAll(path) is not { } bytes) return false;
        if (VerifyMD5(bytes, md5Value)) return true;
        Debugger.Log("file {0}被修改了", path);
        return false;
    }

    private static byte[]? ReadAll(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", e.ToString());
            return null;
        }
    }

    private static bool DeleteFolder(string dir, string logPrefix)
    {
        if (!Directory.Exists(dir)) return false;
        try
        {
            Directory.Delete(dir, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", logPrefix + e.Message);
            return false;
        }
    }
}
