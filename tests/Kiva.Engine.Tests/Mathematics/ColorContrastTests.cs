/*
 * Checks the contrast ratio between two colours and the choice of a text colour for a background.
 * The ratio runs from 1 to 21 and does not depend on the order of its arguments.
 */
namespace Kiva.Engine.Tests.Mathematics;

public class ColorContrastTests
{
    private static readonly Color Ink = new(0.25f, 0.16f, 0.35f);

    [Fact]
    public void BlackOnWhiteIsTwentyOneToOneAndAColourOnItselfOne()
    {
        Assert.Equal(21f, ColorContrast.Ratio(Color.Black, Color.White), 2);
        Assert.Equal(1f, ColorContrast.Ratio(Ink, Ink), 3);
        Assert.Equal(ColorContrast.Ratio(Ink, Color.White), ColorContrast.Ratio(Color.White, Ink), 4);
    }

    /// <summary>
    /// White must be chosen for the dark rows only. The second assertion holds for both outcomes,
    /// so a choice of the dark colour must also reach the readable ratio on its background.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.55f, 0.7f, false)] // pastel pink
    [InlineData(0.55f, 0.6f, 1f, false)] // pastel blue
    [InlineData(1f, 0.72f, 0.4f, false)] // pastel orange
    [InlineData(0.1f, 0.08f, 0.12f, true)] // near black
    [InlineData(0.27f, 0.4f, 0.9f, true)] // the controls' accent blue
    [InlineData(0.45f, 0.2f, 0.6f, true)] // deep purple
    public void TextOnAColourIsWhiteOnlyWhereWhiteReads(float r, float g, float b, bool white)
    {
        var background = new Color(r, g, b);
        var text = ColorContrast.TextOn(background, Ink);
        Assert.Equal(white, text == Color.White);
        Assert.True(ColorContrast.Ratio(text, background) >= ColorContrast.ReadableText);
    }
}
