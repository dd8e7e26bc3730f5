/*
 * Connects file extensions to the readers that build engine assets from them. Register hands each
 * loader to the resources object; a loader reads the file, logs the reader's error with the path
 * and gives null on failure. Skeletons and animator controllers refer to further assets, which
 * their readers request through the callbacks LoadPng and ModelClip.
 */
namespace Kiva.Engine;

/// <summary>Loaders of the built-in sound, 2D animation, material and animator controller files.</summary>
internal static class MediaLoaders
{
    public static void Register(BuiltinResources resources)
    {
        resources.RegisterLoader<AudioClip>([".wav"], f =>
        {
            var clip = WavReader.Read(f.ReadBytes(), Path.GetFileNameWithoutExtension(f.Path), out var error);
            if (clip is null) Log.Error($"Sound {f.Path} could not be read: {error}");
            return clip;
        });
        resources.RegisterLoader<SkeletonData>([".json"], f =>
        {
            // Atlas names are relative to the data file: for "fx/fire.json" the folder is "fx",
            // and for a file at the top it is empty.
            var folder = Path.GetDirectoryName(f.Path)?.Replace('\\', '/') ?? "";
            var data = SkeletonDataReader.Read(f.ReadText(), Path.GetFileNameWithoutExtension(f.Path), atlas => LoadPng(resources, folder, atlas), out var error);
            if (data is null) Log.Error($"2D animation {f.Path} could not be read: {error}");
            return data;
        });
        resources.RegisterLoader<Material>([".mat"], f =>
        {
            var material = MaterialFile.Read(f.ReadText(), Path.GetFileNameWithoutExtension(f.Path), out var error);
            if (material is null) Log.Error($"Material {f.Path} could not be read: {error}");
            return material;
        });
        resources.RegisterLoader<AnimatorController>([".controller"], f =>
        {
            // Clip references, unlike atlas names, are passed on as resource paths without the
            // controller's folder.
            var controller = AnimatorControllerFile.Read(f.ReadText(), Path.GetFileNameWithoutExtension(f.Path), out var error, reference => ModelClip(resources, reference));
            if (controller is null) Log.Error($"Animator controller {f.Path} could not be read: {error}");
            return controller;
        });
    }

    /// <summary>A clip of a built-in model: its path, then "#" and the clip's name (the model's first clip without).</summary>
    private static AnimationClip? ModelClip(BuiltinResources resources, string reference)
    {
        // "models/hero#Run" loads "models/hero" and looks for the clip "Run". A model that does
        // not load, or has no such clip, gives null.
        var hash = reference.IndexOf('#');
        var model = resources.Load<ModelAsset>(hash < 0 ? reference : reference[..hash]);
        return hash < 0 ? model?.Clips.FirstOrDefault() : model?.FindClip(reference[(hash + 1)..]);
    }

    /// <summary>A PNG beside a data file; the name may not leave the resources folder.</summary>
    private static Texture2D? LoadPng(BuiltinResources resources, string folder, string fileName)
    {
        // An empty folder is left out of the path so that it does not begin with a slash.
        var file = resources.Find(folder.Length == 0 ? fileName : $"{folder}/{fileName}", [".png"]);
        return file is null ? null : Texture2D.FromPng(file.ReadBytes(), Path.GetFileNameWithoutExtension(fileName));
    }
}
