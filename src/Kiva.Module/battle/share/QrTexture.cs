using Kiva.Engine;
using QRCoder;

namespace Battle.Share;

/// <summary>A QR code as a texture: dark modules on white, the quiet zone around it, each module a square of pixels.</summary>
public static class QrTexture
{
    private static readonly Color32 Dark = new(27, 18, 56, 255);
    private static readonly Color32 Light = new(255, 255, 255, 255);

    public static Texture2D Make(string text, int pixelsPerModule)
    {
        using var generator = new QRCodeGenerator();
        using var code = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = code.ModuleMatrix;
        var count = modules.Count;
        var size = count * pixelsPerModule;
        var texture = new Texture2D(size, size) { Name = "share qr code", FilterMode = FilterMode.Point };
        var pixels = texture.PixelSpan;
        for (var y = 0; y < size; y++)
        {
            // Row 0 of the texture is the bottom of the code.
            var row = modules[count - 1 - y / pixelsPerModule];
            for (var x = 0; x < size; x++) pixels[y * size + x] = row[x / pixelsPerModule] ? Dark : Light;
        }
        texture.Apply();
        return texture;
    }
}
