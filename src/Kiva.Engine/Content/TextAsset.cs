using System.Text;

namespace Kiva.Engine;

/// <summary>A built-in text or binary file.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith(Preamble) ? Bytes.AsSpan(3) : Bytes);

    private static ReadOnlySpan<byte> Preamble => [0xEF, 0xBB, 0xBF];
}
