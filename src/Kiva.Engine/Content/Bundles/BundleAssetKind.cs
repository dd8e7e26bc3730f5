namespace Kiva.Engine;

/// <summary>What one entry of a bundle file holds, and so what it loads as.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>A view template (JSON): loads as a template <see cref="GameObject"/>.</summary>
    Template = 1,

    /// <summary>A PNG picture: loads as a <see cref="Texture2D"/> and a <see cref="UI.Sprite"/> of the same name.</summary>
    Image = 2,

    /// <summary>Any text or binary file: loads as a <see cref="TextAsset"/>.</summary>
    Text = 3,

    /// <summary>A scene (JSON): registered by its name while the bundle is loaded.</summary>
    Scene = 4,

    /// <summary>The dependency manifest of a set of bundles: loads as an <see cref="AssetBundleManifest"/>.</summary>
    Manifest = 5,
}
