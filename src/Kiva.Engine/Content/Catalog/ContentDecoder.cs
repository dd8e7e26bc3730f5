using Kiva.Engine.UI;

namespace Kiva.Engine.Catalog;

/// <summary>
/// Makes the engine object a page asked for from a downloaded file, on the main thread: a model file gives its
/// template object, the model itself or one of its clips; a picture a texture or a sprite; a sound a clip; any
/// file its bytes as a text asset. A file that does not read, or cannot give the asked type, fails the load.
/// </summary>
internal static class ContentDecoder
{
    public static object Decode(CatalogEntry entry, byte[] bytes, Type wanted)
    {
        var name = NameOf(entry.Address);
        return entry.Type switch
        {
            CatalogEntry.GameObjectType or CatalogEntry.AnimationClipType => FromModel(entry, bytes, wanted, name),
            CatalogEntry.Texture2DType or CatalogEntry.SpriteType => FromPicture(entry, bytes, wanted, name),
            CatalogEntry.AudioClipType when Accepts(wanted, typeof(AudioClip)) =>
                WavReader.Read(bytes, name, out var error) ?? throw Unreadable(entry, error),
            CatalogEntry.TextAssetType when Accepts(wanted, typeof(TextAsset)) => new TextAsset(name, bytes),
            _ => throw WrongType(entry, wanted),
        };
    }

    /// <summary>The last segment of an address: what the loaded object is called.</summary>
    public static string NameOf(string address) => address[(address.LastIndexOf('/') + 1)..];

    private static object FromModel(CatalogEntry entry, byte[] bytes, Type wanted, string name)
    {
        var clipFirst = entry.Type == CatalogEntry.AnimationClipType;
        if (!Accepts(wanted, typeof(GameObject)) && !Accepts(wanted, typeof(ModelAsset)) && !Accepts(wanted, typeof(AnimationClip)))
            throw WrongType(entry, wanted);
        var model = GltfImporter.Load(bytes, name) ?? throw Unreadable(entry, "not a glTF model");
        if (wanted == typeof(ModelAsset)) return model;
        if (wanted == typeof(AnimationClip) || (clipFirst && wanted == typeof(object)))
            return model.FindClip(name) ?? model.Clips.FirstOrDefault() ?? throw Unreadable(entry, "the model holds no clip");
        if (!Accepts(wanted, typeof(GameObject))) throw WrongType(entry, wanted);
        model.Root.Name = name;
        return model.Root;
    }

    private static object FromPicture(CatalogEntry entry, byte[] bytes, Type wanted, string name)
    {
        var spriteFirst = entry.Type == CatalogEntry.SpriteType;
        var asSprite = wanted == typeof(Sprite) || (spriteFirst && wanted == typeof(object));
        if (!asSprite && !Accepts(wanted, typeof(Texture2D))) throw WrongType(entry, wanted);
        var texture = Texture2D.FromPng(bytes, name) ?? throw Unreadable(entry, "not a PNG picture");
        return asSprite ? Sprite.Create(texture, name: name) : texture;
    }

    /// <summary>True when an object of <paramref name="made"/> answers a request for <paramref name="wanted"/>.</summary>
    private static bool Accepts(Type wanted, Type made) => wanted.IsAssignableFrom(made);

    private static ContentOperationException WrongType(CatalogEntry entry, Type wanted) =>
        new($"{entry.Address} ({entry.Type}) cannot be loaded as {wanted.Name}");

    private static ContentOperationException Unreadable(CatalogEntry entry, string? why) =>
        new($"{entry.Address} could not be read: {why}");
}
