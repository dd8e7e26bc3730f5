using System.Text;
using Kiva.Engine;

namespace Common.Util;

/// <summary>
/// File and folder helpers; "/" separates path pieces. Writers replace a file through a temporary file, so a
/// failed write leaves the old file whole, and they log a failure and answer false instead of looking like
/// success.
/// </summary>
public static class FileUtil
{
    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    public static void DeleteDir(string pathDir)
    {
        if (Directory.Exists(pathDir)) Directory.Delete(pathDir, recursive: true);
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool ExistFile(string path) => File.Exists(path);

    /// <summary>Creates the folder part of a file path; a path without one throws.</summary>
    public static void CreatDir(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir!);
    }

    public static bool CreateFileBin(string pathDir, string fileName, byte[] bytes) =>
        Write(pathDir + "/" + fileName, () => bytes);

    /// <summary>Appends UTF-8 text; a file that was empty starts with the byte-order mark.</summary>
    public static bool CreateFileAndAppend(string pathDir, string fileNmae, string content)
    {
        var path = pathDir + "/" + fileNmae;
        return Write(path, () =>
        {
            var old = File.Exists(path) ? File.ReadAllBytes(path) : [];
            return old.Length == 0 ? Marked(content) : [.. old, .. Encoding.UTF8.GetBytes(content)];
        });
    }

    /// <summary>Replaces the whole file with UTF-8 text behind a byte-order mark.</summary>
    public static bool WriteFile(string pathDir, string fileName, string context) =>
        Write(pathDir + "/" + fileName, () => Marked(context));

    private static byte[] Marked(string text) => [.. Utf8WithMark.GetPreamble(), .. Encoding.UTF8.GetBytes(text)];

    private static bool Write(string path, Func<byte[]> content)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, content());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debugger.LogError("{0}", $"Writing {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The file as UTF-8 text without its byte-order mark; "" when it is missing or cannot be read.</summary>
    public static string ReadFile(string path)
    {
        if (!File.Exists(path)) return string.Empty;
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", $"Reading {path} failed: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>
    /// Drops the lines that contain <paramref name="keyWords"/> and appends the last of them at the end; a file
    /// without such a line is left as it is. False when the file could not be read or written.
    /// </summary>
    public static bool ModifyFile(string path, string keyWords)
    {
        if (!File.Exists(path)) return true;
        var kept = new StringBuilder();
        string? last = null;
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            while (reader.ReadLine() is { } line)
            {
                if (line.Contains(keyWords, StringComparison.Ordinal)) last = line;
                else kept.Append(line).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("{0}", $"Reading {path} failed: {e.Message}");
            return false;
        }
        if (last is null) return true;
        kept.Append(last).Append('\n');
        return WriteFile(GetFullPath(path), GetFileName(path), kept.ToString());
    }

    public static string GetFullPath(string path)
    {
        var pieces = path.Split('/');
        return string.Join("/", pieces[..^1]);
    }

    public static string GetFileName(string path) => path.Split('/')[^1];

    /// <summary>The name cut before its last "."; a name whose only "." is its first character keeps it.</summary>
    public static string GetFileNameWithoutExtension(string path)
    {
        var name = GetFileName(path);
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    public static List<string> GetFilesInDirectory(string dirPath) =>
        Directory.Exists(dirPath)
            ? Directory.GetFiles(dirPath).Select(f => GetFileNameWithoutExtension(f.Replace('\\', '/'))).ToList()
            : [];

    /// <summary>Copies to <paramref name="toFide"/> + <paramref name="fileName"/>; the folder text ends in its separator.</summary>
    public static void CopyFile(string fromFilePath, string toFide, string fileName, bool isReplace)
    {
        if (!Directory.Exists(toFide)) Directory.CreateDirectory(toFide);
        File.Copy(fromFilePath, toFide + fileName, overwrite: isReplace);
    }

    public static void CopyFileAuto(string sourceName, string destName) => File.Copy(sourceName, destName, overwrite: false);

    /// <summary>Only when the source exists and the target does not: copies each file into the new target folder under its own name.</summary>
    public static void CopyFiles(string fromDir, string toDir)
    {
        if (!Directory.Exists(fromDir) || Directory.Exists(toDir)) return;
        Directory.CreateDirectory(toDir);
        foreach (var file in Directory.GetFiles(fromDir))
            File.Copy(file, Path.Combine(toDir, Path.GetFileName(file)), overwrite: true);
    }
}
