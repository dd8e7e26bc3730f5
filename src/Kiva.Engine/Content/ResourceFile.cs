namespace Kiva.Engine;

/// <summary>A file found under the resources folder, handed to a loader.</summary>
public sealed record ResourceFile(string Path, string FullPath, string Extension)
{
    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);
    public string ReadText() => new TextAsset(Path, ReadBytes()).Text;
}
