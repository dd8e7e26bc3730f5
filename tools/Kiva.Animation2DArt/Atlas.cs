/*
 * Fills rows of a fixed-width texture from left to right, tallest sprites first, then copies the
 * pixels in and returns the texture with each sprite's rectangle. Rectangles are keyed by sprite
 * name, so names must be unique.
 */
using Kiva.Engine;

namespace Kiva.Animation2DArt;

/// <summary>Packs sprites onto shelves of one texture, with a transparent gap around each.</summary>
public static class Atlas
{
    private const int Gap = 2;

    public static (Texture2D Texture, Dictionary<string, (int X, int Y, int W, int H)> Regions) Pack(int width, IEnumerable<Sprite> sprites)
    {
        // The name breaks ties in height, so the layout does not depend on the order of adding.
        var list = sprites.OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, (int X, int Y, int W, int H)>(StringComparer.Ordinal);
        int x = Gap, y = Gap, shelf = 0;
        foreach (var s in list)
        {
            if (x + s.Width + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            places[s.Name] = (x, y, s.Width, s.Height);
            x += s.Width + Gap;
            shelf = Math.Max(shelf, s.Height);
        }
        // Doubles up to a power of two: one row of height 56 needs 2 + 56 + 2 = 60 and gets 64.
        var height = 1;
        while (height < y + shelf + Gap) height *= 2;
        var texture = new Texture2D(width, height);
        foreach (var s in list)
        {
            var (px, py, _, _) = places[s.Name];
            for (var row = 0; row < s.Height; row++)
                for (var col = 0; col < s.Width; col++)
                    texture.SetPixel(px + col, py + row, s.Pixels[row * s.Width + col].ToColor32());
        }
        texture.Apply();
        return (texture, places);
    }
}
