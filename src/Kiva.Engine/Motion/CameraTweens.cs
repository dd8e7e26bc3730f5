/*
 * Adds tween-starting extension methods to the camera. Each property tween gives Tween.To a getter
 * and a setter that work on the live camera, then sets the camera as the tween's target.
 * TweenPixelRect is the exception in form: it reads pixels but writes the normalized viewport,
 * converting through ToViewport. The shake is handed to the camera's transform and then retargeted
 * to the camera.
 */
namespace Kiva.Engine;

/// <summary>Tweens of camera settings; each targets the camera.</summary>
public static class CameraTweens
{
    public static Tweener<float> TweenAspect(this Camera c, float end, float duration) =>
        Tween.To(() => c.Aspect, v => c.Aspect = v, end, duration).SetTarget(c);

    public static Tweener<Color> TweenBackgroundColor(this Camera c, Color end, float duration) =>
        Tween.To(() => c.BackgroundColor, v => c.BackgroundColor = v, end, duration).SetTarget(c);

    public static Tweener<float> TweenNearClipPlane(this Camera c, float end, float duration) =>
        Tween.To(() => c.NearClipPlane, v => c.NearClipPlane = v, end, duration).SetTarget(c);

    public static Tweener<float> TweenFarClipPlane(this Camera c, float end, float duration) =>
        Tween.To(() => c.FarClipPlane, v => c.FarClipPlane = v, end, duration).SetTarget(c);

    public static Tweener<float> TweenFieldOfView(this Camera c, float end, float duration) =>
        Tween.To(() => c.FieldOfView, v => c.FieldOfView = v, end, duration).SetTarget(c);

    public static Tweener<float> TweenOrthographicSize(this Camera c, float end, float duration) =>
        Tween.To(() => c.OrthographicSize, v => c.OrthographicSize = v, end, duration).SetTarget(c);

    /// <summary>Tweens the viewport in pixels of the screen (or the target texture).</summary>
    public static Tweener<Rect> TweenPixelRect(this Camera c, Rect end, float duration) =>
        Tween.To(() => c.PixelRect, v => c.Rect = ToViewport(c, v), end, duration).SetTarget(c);

    /// <summary>
    /// Dividing the current pixel size by the current viewport fraction recovers the full surface
    /// size: 960 pixels at a width of 0.5 means 1920, so x = 480 becomes 0.25. It is worked out
    /// afresh for each value written, so it follows a surface that changes size during the tween.
    /// </summary>
    private static Rect ToViewport(Camera c, Rect pixels)
    {
        var full = c.PixelRect;
        // A viewport without width gives no scale to recover, so 1 stands in and avoids a division
        // by zero.
        var w = c.Rect.Width > 0 ? full.Width / c.Rect.Width : 1f;
        var h = c.Rect.Height > 0 ? full.Height / c.Rect.Height : 1f;
        return new Rect(pixels.X / w, pixels.Y / h, pixels.Width / w, pixels.Height / h);
    }

    /// <summary>Tweens the viewport rectangle (0 to 1 of the screen).</summary>
    public static Tweener<Rect> TweenRect(this Camera c, Rect end, float duration) =>
        Tween.To(() => c.Rect, v => c.Rect = v, end, duration).SetTarget(c);

    /// <summary>
    /// The movement acts on the transform's position, so anything else that writes that position
    /// during the shake competes with it.
    /// </summary>
    public static ShakeTween ShakePosition(this Camera c, float duration, float strength = 3f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        c.Transform.ShakePosition(duration, strength, vibrato, randomness, false, fadeOut).SetTarget(c);
}
