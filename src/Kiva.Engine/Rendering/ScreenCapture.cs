using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>
/// A picture of what cameras show, taken at once: the cameras draw, in the order given and each with the canvases
/// bound to it, into an off-screen target of the screen's size with a 24-bit depth buffer, which is read back
/// and released. Overlays bound to no camera (the topmost canvases) are not in it.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The picture, opaque, row 0 at the bottom; where the backend draws nothing it is transparent, of the screen's size.</summary>
    public static Texture2D Capture(IReadOnlyList<Camera> cameras)
    {
        var engine = GameEngine.Current;
        var target = new RenderTexture(engine.Screen.Width, engine.Screen.Height, 24);
        try
        {
            Canvas.ForceUpdateCanvases();
            engine.Backend.RenderCameras(cameras, target);
            var drawn = target.ReadPixels();
            if (drawn is null || drawn.Width != target.Width || drawn.Height != target.Height)
            {
                var blank = new Texture2D(target.Width, target.Height);
                blank.Apply();
                return blank;
            }
            // A screen has no see-through parts: what translucent drawing left in the alpha channel goes.
            foreach (ref var p in drawn.PixelSpan) p = p with { A = 255 };
            drawn.Apply();
            return drawn;
        }
        finally
        {
            engine.Backend.Release(target);
        }
    }

    /// <summary>The screen's cameras drawn up to and including <paramref name="camera"/>: it and those beneath it.</summary>
    public static IReadOnlyList<Camera> UpTo(Camera camera) =>
        GameEngine.Current.Rendering.OrderedCameras()
            .Where(c => c.IsActiveAndEnabled && c.TargetTexture is null && c.Depth <= camera.Depth)
            .ToList();
}
