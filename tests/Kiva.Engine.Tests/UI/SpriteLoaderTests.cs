/*
 * Checks how Resources.Load turns pictures and the settings files beside them into sprites and
 * textures. WritePng puts a picture into the resources directory of a TestEngine; a test may add a
 * JSON file with the same base name, then loads by a path relative to that directory. Files have
 * to be written before the first load, because later loads return the same object. The last test
 * needs no files, since those sprites are drawn by the engine.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI;

public class SpriteLoaderTests
{
    private static void WritePng(string dir, string relative, int w, int h)
    {
        var path = Path.Combine(dir, relative);
        // Resource paths may contain folders that do not exist yet, and writing the file would
        // fail without them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Texture2D.Solid(w, h, new Color32(10, 20, 30)).EncodeToPng());
    }

    [Fact]
    public void PngLoadsAsASpriteOverTheWholePictureSharingItsTexture()
    {
        using var t = new TestEngine();
        WritePng(t.ResourcesDir, "Sprites/icon_hair.png", 32, 16);
        var sprite = Resources.Load<Sprite>("Sprites/icon_hair");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 32, 16), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal("icon_hair", sprite.Name);
        Assert.Same(Resources.Load<Texture2D>("Sprites/icon_hair"), sprite.Texture);
        // With or without the extension the path leads to the same sprite object.
        Assert.Same(sprite, Resources.Load<Sprite>("Sprites/icon_hair.png"));
    }

    [Fact]
    public void SidecarSettingsGiveBordersAndPivot()
    {
        using var t = new TestEngine();
        WritePng(t.ResourcesDir, "UI/box.png", 40, 40);
        File.WriteAllText(Path.Combine(t.ResourcesDir, "UI/box.sprite.json"), """{"border": [8, 6, 8, 10], "pivot": [0, 1]}""");
        var sprite = Resources.Load<Sprite>("UI/box")!;
        // The four numbers keep their order from the JSON array to X, Y, Z and W.
        Assert.Equal(new Vector4(8, 6, 8, 10), sprite.Border);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
    }

    /// <summary>
    /// Null means that no settings file is written. An unknown value such as "Sideways" gives the
    /// same result as a missing one: Clamp, with Bilinear for the absent filter.
    /// </summary>
    [Theory]
    [InlineData("""{"wrapMode": "Repeat", "filterMode": "Point"}""", TextureWrapMode.Repeat, FilterMode.Point)]
    [InlineData(null, TextureWrapMode.Clamp, FilterMode.Bilinear)]
    [InlineData("""{"wrapMode": "Sideways"}""", TextureWrapMode.Clamp, FilterMode.Bilinear)]
    public void TextureSettingsBesideAPictureSayHowItWrapsAndFilters(string? settings, TextureWrapMode wrap, FilterMode filter)
    {
        using var t = new TestEngine();
        WritePng(t.ResourcesDir, "Textures/grass.png", 8, 8);
        if (settings is not null) File.WriteAllText(Path.Combine(t.ResourcesDir, "Textures/grass.texture.json"), settings);
        var texture = Resources.Load<Texture2D>("Textures/grass")!;
        Assert.Equal(wrap, texture.WrapMode);
        Assert.Equal(filter, texture.FilterMode);
    }

    [Fact]
    public void ABrokenSidecarIsReportedAndThePictureStillLoads()
    {
        using var t = new TestEngine();
        WritePng(t.ResourcesDir, "UI/bad.png", 8, 8);
        // A border needs four numbers, so two make the settings invalid. The sprite then loads
        // without a border, and the logged error names the settings file.
        File.WriteAllText(Path.Combine(t.ResourcesDir, "UI/bad.sprite.json"), """{"border": [1, 2]}""");
        using var log = new LogCapture();
        var sprite = Resources.Load<Sprite>("UI/bad");
        Assert.NotNull(sprite);
        Assert.False(sprite.HasBorder);
        Assert.Contains(log.Errors, m => m.Contains("bad.sprite.json"));
    }

    [Fact]
    public void MissingPicturesLoadAsNothing()
    {
        using var t = new TestEngine();
        // A missing picture gives null and does not throw.
        Assert.Null(Resources.Load<Sprite>("Sprites/none"));
    }

    [Fact]
    public void DrawnSpritesAnswerTheirPaths()
    {
        using var t = new TestEngine();
        // No file was written for this path, so the answer comes from the built-in sprite itself.
        Assert.Same(BuiltinSprites.RoundedBox, Resources.Load<Sprite>(BuiltinSprites.RoundedBoxPath));
        Assert.True(BuiltinSprites.RoundedBox.HasBorder);
        Assert.NotNull(EmojiSprites.Get("heart"));
        Assert.Same(EmojiSprites.Get("joy"), EmojiSprites.ForCodePoint(0x1F602));
        // A code point without a picture of its own gets the fallback sprite, not null.
        Assert.Same(EmojiSprites.Get(EmojiSprites.Fallback), EmojiSprites.ForCodePoint(0x1F9A9));
    }
}
