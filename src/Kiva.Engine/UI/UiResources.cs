namespace Kiva.Engine.UI;

/// <summary>The built-in resource loaders of the UI layer, registered by every engine: PNG textures and sprites, the engine's drawn sprites and view templates.</summary>
public static class UiResources
{
    public static void Register(BuiltinResources resources)
    {
        SpriteLoader.Register(resources);
        BuiltinSprites.Register(resources);
        Templates.TemplateLoader.Register(resources);
    }
}
