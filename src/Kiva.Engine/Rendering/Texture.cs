namespace Kiva.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
    MirrorOnce,
}

/// <summary>Something a material or a UI image can show.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "Texture";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Counts changes to the pixels so a backend knows when to upload again.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// A texture whose RGBA pixels live in memory, row 0 at the bottom (texture coordinate v = 0).
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] pixels;
    private int width;
    private int height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>False for textures whose pixels may be dropped after upload; kept for callers that check.</summary>
    public bool IsReadable { get; set; } = true;

    public static Texture2D Solid(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        Array.Fill(t.pixels, color);
        t.Apply();
        return t;
    }

    public Color32 GetPixel32(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, c.ToColor32());

    /// <summary>The pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException("pixel count does not match the texture size", nameof(source));
        Array.Copy(source, pixels, pixels.Length);
    }

    /// <summary>Direct access for code that fills the texture; call <see cref="Apply"/> after.</summary>
    public Span<Color32> PixelSpan => pixels;

    public Color32[] RawPixels => pixels;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        Apply();
    }

    /// <summary>Replaces size and pixels with a decoded PNG; false when the bytes are not a PNG this decoder reads.</summary>
    public bool LoadImage(ReadOnlySpan<byte> png)
    {
        if (!PngCodec.TryDecode(png, out var w, out var h, out var decoded, out var error))
        {
            Log.Error($"Image could not be decoded: {error}");
            return false;
        }
        width = w;
        height = h;
        pixels = decoded;
        Apply();
        return true;
    }

    public static Texture2D? FromPng(ReadOnlySpan<byte> png, string name = "Texture")
    {
        if (!PngCodec.TryDecode(png, out var w, out var h, out var decoded, out var error))
        {
            Log.Error($"Image {name} could not be decoded: {error}");
            return null;
        }
        var t = new Texture2D(w, h) { Name = name };
        t.pixels = decoded;
        t.Apply();
        return t;
    }

    /// <summary>The pixels as a PNG file (8-bit RGBA).</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(width, height, pixels);
}
