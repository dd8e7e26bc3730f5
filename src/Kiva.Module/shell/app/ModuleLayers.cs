using Kiva.Engine;

namespace Logic.Applications;

/// <summary>
/// The module's object layers, by name for its templates. Layer 0 "Default" and 5 "UI" are the engine's; the
/// UI layer meets no collider, so a view's collider is never world geometry. Every other pair of layers meets.
/// </summary>
public static class ModuleLayers
{
    /// <summary>Ground, stands and stage meshes: what avatars stand on and throws land on.</summary>
    public const int Stage = 8;

    /// <summary>Avatars of the pages, which taps pick.</summary>
    public const int Avatar = 9;

    /// <summary>Thrown props of the battle.</summary>
    public const int Projectile = 10;

    /// <summary>The head, upper-body and lower-body zones a throw can hit.</summary>
    public const int HitZone = 11;

    public static void Define()
    {
        Layers.Define(Stage, nameof(Stage));
        Layers.Define(Avatar, nameof(Avatar));
        Layers.Define(Projectile, nameof(Projectile));
        Layers.Define(HitZone, nameof(HitZone));
    }
}
