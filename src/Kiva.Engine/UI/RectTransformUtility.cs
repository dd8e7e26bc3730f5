using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. For an element on a canvas the canvas decides how
/// screen and world meet (the camera argument then only serves elements outside any canvas).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The world point on the rectangle's plane that shows at a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        var ray = CanvasSpace.Of(rect, camera).RayThrough(screenPoint);
        var normal = rect.TransformDirection(Vector3.UnitZ);
        var denominator = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        var t = Vector3.Dot(rect.Position - ray.Origin, normal) / denominator;
        worldPoint = ray.GetPoint(t);
        return t >= 0;
    }

    /// <summary>The point in the rectangle's local space (pivot at the origin) that shows at a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: through the camera, or the point's x and y without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The rectangle's screen-space bounding box.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var space = CanvasSpace.Of(rect, null);
        var corners = rect.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            space.ToScreen(c, out var s);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }
}
