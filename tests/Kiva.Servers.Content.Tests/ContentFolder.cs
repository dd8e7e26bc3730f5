/*
 * Gives a test its own temporary folder to fill by relative path, and removes it on disposal.
 */
namespace Kiva.Servers.Content.Tests;

/// <summary>A temporary content root with files written into it; deleted afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Root = Directory.CreateTempSubdirectory("kiva-content-").FullName;

    public string Root { get; }

    public string Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        // Creates the missing parents, so "1/sound/click.wav" needs no setup.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // An IOException while cleaning up must not fail a test that has passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
