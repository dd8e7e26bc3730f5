/*
 * Checks that PNG encoding and decoding preserve an image, and that bad input yields false instead
 * of an exception.
 */
namespace Kiva.Engine.Tests.Rendering;

public class PngCodecTests
{
    [Fact]
    public void EncodedPixelsDecodeToTheSameImage()
    {
        // Unequal sides, red that varies with x, green that varies with y and alpha from 255 down
        // to 251 make swapped axes, flipped rows or lost alpha show up.
        var tex = new Texture2D(5, 3);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
            tex.SetPixel(x, y, new Color32((byte)(x * 50), (byte)(y * 80), 7, (byte)(255 - x)));
        var png = tex.EncodeToPng();
        Assert.True(PngCodec.IsPng(png));
        var back = Texture2D.FromPng(png)!;
        Assert.Equal(5, back.Width);
        Assert.Equal(3, back.Height);
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void TruncatedOrForeignBytesAreRefusedWithoutThrowing()
    {
        var png = Texture2D.Solid(4, 4, new Color32(1, 2, 3)).EncodeToPng();
        Assert.False(PngCodec.TryDecode(png.AsSpan(0, png.Length / 2), out _, out _, out _, out _));
        Assert.False(PngCodec.TryDecode("GIF89a..."u8, out _, out _, out _, out var error));
        Assert.Equal("not a PNG file", error);
    }
}
