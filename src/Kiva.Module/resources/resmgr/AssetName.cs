using Kiva.Engine;

namespace Logic.Resource;

/// <summary>The object name of any loaded asset: scene objects, textures, sprites, clips, texts, materials...</summary>
internal static class AssetName
{
    public static string? Of(object asset) => asset switch
    {
        EngineObject o => o.Name,
        _ => asset.GetType().GetProperty("Name")?.GetValue(asset) as string,
    };
}
