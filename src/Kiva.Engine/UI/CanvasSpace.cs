using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// How the world points of a canvas's elements reach the screen: screen-space canvases keep their elements
/// in screen pixels; world-space canvases are projected through a camera.
/// </summary>
internal readonly struct CanvasSpace
{
    private CanvasSpace(Camera camera) => Camera = camera;

    public static CanvasSpace Screen => default;

    public static CanvasSpace Projected(Camera camera) => new(camera);

    public Camera? Camera { get; }

    /// <summary>The screen point of a world point; false when the point lies behind the camera.</summary>
    public bool ToScreen(Vector3 world, out Vector2 screen)
    {
        if (Camera is null)
        {
            screen = new Vector2(world.X, world.Y);
            return true;
        }
        var s = Camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0;
    }

    /// <summary>The line of world points that show at a screen point.</summary>
    public Ray RayThrough(Vector2 screen) =>
        Camera is null ? new Ray(new Vector3(screen, -100_000f), Vector3.UnitZ) : Camera.ScreenPointToRay(screen);

    /// <summary>The space an element belongs to: its canvas's, or plain screen pixels when it has none and no camera is given.</summary>
    public static CanvasSpace Of(RectTransform rt, Camera? camera)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is not null) return canvas.Space;
        return camera is null ? Screen : Projected(camera);
    }
}
