using ZXing;
using ZXing.Common;

namespace Kiva.Engine.Raylib.Tests;

/// <summary>The battle profile page in the real program: its share writes a picture whose QR code reads back.</summary>
public class BattleShareTests
{
    [Fact]
    public void The_profile_share_writes_a_screenshot_whose_qr_code_decodes_to_the_share_page()
    {
        var data = Directory.CreateTempSubdirectory("kiva-share-").FullName;
        var script = Path.Combine(data, "share.txt");
        // The share button sits at the top of the avatar's side of the landscape window.
        File.WriteAllText(script, "200 tap 369 50\n+1 wait-log \"截图保存至\" 90\n");
        var (code, output) = WindowSmokeTests.RunHost($"--view 57 --input \"{script}\"", withDisplay: true, dataDir: data);
        Assert.True(code == 0, output);

        var shot = Assert.Single(Directory.GetFiles(data, "screenshot_*.png"));
        var picture = Texture2D.FromPng(File.ReadAllBytes(shot))!;
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Assert.Equal("https://h5.kiva.example/download?from=battle_share", Decode(picture));
    }

    private static string? Decode(Texture2D picture)
    {
        var (w, h) = (picture.Width, picture.Height);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // The texture's row 0 is the bottom; the reader wants the top row first.
            var c = picture.GetPixel32(x, h - 1 - y);
            var i = (y * w + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        var reader = new BarcodeReaderGeneric
        {
            Options = new DecodingOptions { TryHarder = true, PossibleFormats = [BarcodeFormat.QR_CODE] },
        };
        return reader.Decode(new RGBLuminanceSource(rgba, w, h, RGBLuminanceSource.BitmapFormat.RGBA32))?.Text;
    }
}
