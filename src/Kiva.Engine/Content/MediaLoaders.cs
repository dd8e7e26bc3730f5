namespace Kiva.Engine;

/// <summary>Loaders of the built-in sound and 2D animation files.</summary>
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
    }
}
