using System.Numerics;

namespace Kiva.Engine;

/// <summary>The running engine's physics world.</summary>
public static class Physics
{
    private static PhysicsWorld W => GameEngine.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => W.IsIgnored(a, b);

    /// <summary>Whether colliders on layer <paramref name="a"/> meet those on layer <paramref name="b"/>; the UI layer meets none.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        W.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>The collider under a screen point as the screen's cameras see it.</summary>
    public static bool Pick(Vector2 screenPoint, out RaycastHit hit) => W.Pick(screenPoint, out hit);

    /// <summary>The object under a tap or click, or null when there is none or UI covers the point.</summary>
    public static GameObject? ObjectUnder(Vector2 screenPoint) => GameEngine.Current.GetSystem<ColliderPointer>().ObjectUnder(screenPoint);
}
