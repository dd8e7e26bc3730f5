using System.Buffers.Text;
using System.Text.RegularExpressions;

namespace Kiva.Host.Actions;

/// <summary>
/// Pictures the module uploads: checked to be PNG, capped in size, stored under a name the host makes, and
/// served back over loopback HTTP at the address the upload answers with.
/// </summary>
public sealed partial class PictureStore(string folder) : IDisposable
{
    public const int MaxBytes = 8 * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly object gate = new();
    private PictureServer? server;

    public string Folder { get; } = folder;

    /// <summary>Stores the picture and returns its address, or null with the reason when it is refused.</summary>
    public (string? Url, string? Error) Store(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return (null, "no picture");
        if (Base64.GetMaxDecodedFromUtf8Length(base64.Length) > MaxBytes + 3) return (null, "picture too large");
        var bytes = new byte[Base64.GetMaxDecodedFromUtf8Length(base64.Length)];
        if (!Convert.TryFromBase64String(base64, bytes, out var length)) return (null, "not Base64");
        if (length > MaxBytes) return (null, "picture too large");
        if (length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return (null, "not a PNG picture");
        var name = Guid.NewGuid().ToString("N") + ".png";
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, name), bytes.AsSpan(0, length).ToArray());
        return (Server().AddressOf(name), null);
    }

    /// <summary>The stored file behind a served name, or null for a name the store did not make.</summary>
    public string? FileOf(string name) =>
        StoredName().IsMatch(name) && File.Exists(Path.Combine(Folder, name)) ? Path.Combine(Folder, name) : null;

    private PictureServer Server()
    {
        lock (gate) return server ??= PictureServer.Start(this);
    }

    public void Dispose()
    {
        lock (gate)
        {
            server?.Dispose();
            server = null;
        }
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.png$")]
    private static partial Regex StoredName();
}
