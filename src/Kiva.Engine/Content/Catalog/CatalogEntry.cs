namespace Kiva.Engine.Catalog;

/// <summary>
/// One asset of a content catalog: the address pages ask for, the file under the version folder that holds it,
/// what kind of asset the file is, the SHA-256 of its bytes, its size and the addresses it needs loaded with it.
/// </summary>
public sealed record CatalogEntry(string Address, string File, string Type, string Hash, long Size, IReadOnlyList<string> Dependencies)
{
    public const string GameObjectType = "GameObject";
    public const string AnimationClipType = "AnimationClip";
    public const string Texture2DType = "Texture2D";
    public const string SpriteType = "Sprite";
    public const string AudioClipType = "AudioClip";
    public const string TextAssetType = "TextAsset";
    public const string SceneType = "Scene";

    /// <summary>The kind a file of this extension holds by default; null when no kind is known for it.</summary>
    public static string? TypeOfExtension(string extension) => extension.ToLowerInvariant() switch
    {
        ".glb" or ".gltf" => GameObjectType,
        ".png" => Texture2DType,
        ".wav" => AudioClipType,
        ".txt" or ".json" or ".bytes" => TextAssetType,
        ".scene" => SceneType,
        _ => null,
    };
}
