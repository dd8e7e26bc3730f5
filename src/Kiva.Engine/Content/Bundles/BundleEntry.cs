namespace Kiva.Engine;

/// <summary>One asset of a bundle file: its kind, its path ("UI/Hot/banner", no extension) and its file bytes.</summary>
public sealed record BundleEntry(BundleAssetKind Kind, string Path, byte[] Data)
{
    /// <summary>The asset's object name: the last part of its path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
