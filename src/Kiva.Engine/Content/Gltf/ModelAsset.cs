namespace Kiva.Engine;

/// <summary>
/// What a glTF file holds: its node tree as a template hierarchy (instantiate <see cref="Root"/> to use it), with
/// the meshes, materials, textures and clips it refers to.
/// </summary>
public sealed class ModelAsset
{
    internal ModelAsset(string name, GameObject root, IReadOnlyList<AnimationClip> clips, IReadOnlyList<Mesh> meshes,
        IReadOnlyList<Material> materials, IReadOnlyList<Texture2D> textures, IReadOnlyDictionary<string, string> nodeExtras)
    {
        NodeExtras = nodeExtras;
        Name = name;
        Root = root;
        Clips = clips;
        Meshes = meshes;
        Materials = materials;
        Textures = textures;
    }

    public string Name { get; }

    /// <summary>A template object named like the file; the file's root nodes hang under it.</summary>
    public GameObject Root { get; }

    /// <summary>The file's animations; their curves name transforms by path from <see cref="Root"/>.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    public IReadOnlyList<Mesh> Meshes { get; }
    public IReadOnlyList<Material> Materials { get; }
    public IReadOnlyList<Texture2D> Textures { get; }

    /// <summary>
    /// The JSON "extras" of nodes that carry some, by path from <see cref="Root"/> ("Figure/Hips"); the content
    /// layer reads them to set up its own components.
    /// </summary>
    public IReadOnlyDictionary<string, string> NodeExtras { get; }

    public AnimationClip? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);
}
