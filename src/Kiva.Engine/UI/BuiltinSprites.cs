using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// White shapes drawn in code, to be tinted by an image's colour: a rounded box with borders for slicing, a
/// circle, a check mark and a small downward arrow. They answer <see cref="Resources.Load{T}"/> under
/// "Engine/UI/RoundedBox", "Engine/UI/Circle", "Engine/UI/Check" and "Engine/UI/Arrow".
/// </summary>
public static class BuiltinSprites
{
    public const string RoundedBoxPath = "Engine/UI/RoundedBox";
    public const string CirclePath = "Engine/UI/Circle";
    public const string CheckPath = "Engine/UI/Check";
    public const string ArrowPath = "Engine/UI/Arrow";

    private static readonly Lazy<Sprite> RoundedBoxSprite = new(() => Draw("RoundedBox", 48, PixelPainter.RoundedRect(0, 0, 1, 1, 0.33f), new Vector4(16)));
    private static readonly Lazy<Sprite> CircleSprite = new(() => Draw("Circle", 64, PixelPainter.Circle(0.5f, 0.5f, 0.49f), Vector4.Zero));
    private static readonly Lazy<Sprite> CheckSprite = new(() => Draw("Check", 48,
        PixelPainter.Polyline(0.16f, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.27f), new Vector2(0.83f, 0.74f)), Vector4.Zero));
    private static readonly Lazy<Sprite> ArrowSprite = new(() => Draw("Arrow", 32,
        PixelPainter.Polygon(new Vector2(0.15f, 0.68f), new Vector2(0.85f, 0.68f), new Vector2(0.5f, 0.28f)), Vector4.Zero));

    public static Sprite RoundedBox => RoundedBoxSprite.Value;
    public static Sprite Circle => CircleSprite.Value;
    public static Sprite Check => CheckSprite.Value;
    public static Sprite Arrow => ArrowSprite.Value;

    public static void Register(BuiltinResources resources)
    {
        resources.RegisterFactory(RoundedBoxPath, () => RoundedBox);
        resources.RegisterFactory(CirclePath, () => Circle);
        resources.RegisterFactory(CheckPath, () => Check);
        resources.RegisterFactory(ArrowPath, () => Arrow);
    }

    private static Sprite Draw(string name, int size, Func<Vector2, bool> shape, Vector4 border)
    {
        var texture = new Texture2D(size, size) { Name = name };
        // Clear pixels are white, so that filtering at the shape's edge fades it out instead of greying it.
        texture.PixelSpan.Fill(new Color32(255, 255, 255, 0));
        new PixelPainter(texture, 0, 0, size).Fill(shape, Color.White);
        texture.Apply();
        return Sprite.Create(texture, border: border, name: name);
    }
}
