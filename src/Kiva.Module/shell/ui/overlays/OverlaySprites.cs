using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace KeshULib;

/// <summary>
/// The overlay layer's icons, drawn in code in white so that each image tints them: the reload page's
/// no-connection picture, a back arrow and a close cross.
/// </summary>
public static class OverlaySprites
{
    public const string NoNetworkPath = "Sprites/Overlay/NoNetwork";
    public const string BackPath = "Sprites/Overlay/Back";
    public const string ClosePath = "Sprites/Overlay/Close";

    private static readonly Lazy<Sprite> NoNetworkSprite = new(() => Draw("NoNetwork", 192, NoNetwork));
    private static readonly Lazy<Sprite> BackSprite = new(() => Draw("Back", 64,
        PixelPainter.Polyline(0.11f, new Vector2(0.62f, 0.2f), new Vector2(0.32f, 0.5f), new Vector2(0.62f, 0.8f))));
    private static readonly Lazy<Sprite> CloseSprite = new(() => Draw("Close", 64, p =>
        PixelPainter.Line(new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), 0.09f)(p)
        || PixelPainter.Line(new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.25f), 0.09f)(p)));

    public static void Register(BuiltinResources resources)
    {
        resources.RegisterFactory(NoNetworkPath, () => NoNetworkSprite.Value);
        resources.RegisterFactory(BackPath, () => BackSprite.Value);
        resources.RegisterFactory(ClosePath, () => CloseSprite.Value);
    }

    /// <summary>Three signal arcs and their dot, struck through.</summary>
    private static bool NoNetwork(Vector2 p)
    {
        const float cx = 0.5f, cy = 0.22f, stroke = 0.07f;
        var strike = PixelPainter.Line(new Vector2(0.2f, 0.14f), new Vector2(0.8f, 0.86f), stroke);
        // A thin gap around the strike keeps it readable where it crosses the arcs.
        var gap = PixelPainter.Line(new Vector2(0.2f, 0.14f), new Vector2(0.8f, 0.86f), stroke * 2.2f);
        if (strike(p)) return true;
        if (gap(p)) return false;
        return PixelPainter.Circle(cx, cy, 0.065f)(p)
            || PixelPainter.Arc(cx, cy, 0.22f, 45, 135, stroke)(p)
            || PixelPainter.Arc(cx, cy, 0.39f, 45, 135, stroke)(p)
            || PixelPainter.Arc(cx, cy, 0.56f, 45, 135, stroke)(p);
    }

    private static Sprite Draw(string name, int size, Func<Vector2, bool> shape)
    {
        var texture = new Texture2D(size, size) { Name = name };
        // Clear pixels are white, so that filtering at the shape's edge fades it out instead of greying it.
        texture.PixelSpan.Fill(new Color32(255, 255, 255, 0));
        new PixelPainter(texture, 0, 0, size).Fill(shape, Color.White);
        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
