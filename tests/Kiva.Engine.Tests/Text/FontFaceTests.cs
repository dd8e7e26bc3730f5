/*
 * Checks glyph lookup, measuring and parsing of fonts straight from bytes, with no window or
 * canvas involved.
 */
namespace Kiva.Engine.Tests.Text;

public class FontFaceTests
{
    [Fact]
    public void DefaultFontMeasuresChineseAndLatinWithoutAWindow()
    {
        var font = SystemFonts.LoadDefault(bold: false);
        Assert.NotNull(font.Face);
        Assert.True(font.HasGlyph('中'));
        Assert.True(font.HasGlyph('A'));
        var cjk = font.Advance('中', 30);
        Assert.InRange(cjk, 25f, 31f);
        Assert.True(font.Advance('i', 30) < cjk);
        // The spacing of 4 is counted once for two glyphs, as it falls between them and not after
        // the last one.
        Assert.Equal(font.Advance('中', 30) * 2 + 4, font.MeasureWidth("中中", 30, 4), 3);
    }

    [Fact]
    public void StandaloneFaceReadsBackAsOneFace()
    {
        var font = SystemFonts.LoadDefault(bold: false);
        var faces = FontFace.ReadAll(font.FileBytes!, "standalone");
        Assert.Single(faces);
        Assert.Equal(font.Face!.FullName, faces[0].FullName);
        // Equal advances show that the metrics, and not just the name, survive the round trip
        // through the bytes.
        Assert.Equal(font.Face.Advance('汉', 20), faces[0].Advance('汉', 20));
    }

    [Fact]
    public void GarbageIsRefusedWithAnEmptyResult()
    {
        // Unreadable data is reported as an empty list, not as an exception.
        Assert.Empty(FontFace.ReadAll([0, 1, 0, 0, 0, 9, 1, 2, 3, 4, 5, 6, 7], "garbage"));
    }
}
