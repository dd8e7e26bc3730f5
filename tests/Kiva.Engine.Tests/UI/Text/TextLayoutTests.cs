/*
 * Checks how text is measured, broken into lines and placed. Some tests call TextLayout.Generate
 * directly with settings from a shared helper; others go through label, EmojiText and Text
 * components on a UiFixture. Expected figures come from the font's own Advance, MeasureWidth and
 * LineHeight at size 30, so the assertions hold no pixel widths of particular characters. Most
 * float comparisons allow for rounding by checking three decimals.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;
using UiText = Kiva.Engine.UI.Text;

namespace Kiva.Engine.Tests.UI.Text;

public class TextLayoutTests
{
    /// <summary>
    /// A height of 0 means no vertical limit, while a positive one turns on truncation. Wrapping at
    /// the width is on unless a test overrides HorizontalOverflow.
    /// </summary>
    private static TextSettings Settings(float width, float height = 0, TextAnchor alignment = TextAnchor.UpperLeft, bool emoji = false) =>
        new(Font.Default, 30, FontStyle.Normal, true, 1f, alignment, HorizontalWrapMode.Wrap,
            height > 0 ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow, new Vector2(width, height), emoji);

    /// <summary>
    /// Cuts the source by each line's start and exclusive end, so a space that closes a line
    /// appears in the result, as in "alpha ".
    /// </summary>
    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text[l.SourceStart..l.SourceEnd]).ToArray();

    [Fact]
    public void WidthsAreTheFontsAdvancesAndTagsTakeNoRoom()
    {
        using var ui = new UiFixture();
        var label = UiControls.Label(ui.Root, "Label", "昵称 Nickname", 30, Color.Black);
        Assert.Equal(Font.Default.MeasureWidth("昵称 Nickname", 30), label.PreferredWidth, 3);
        // The bold tag switches fonts, so 色 must be measured with DefaultBold. The empty size pair
        // adds nothing.
        label.Value = "<color=#ff0000>红</color><b>色</b><size=40></size>";
        Assert.Equal(Font.Default.Advance('红', 30) + Font.DefaultBold.Advance('色', 30), label.PreferredWidth, 3);
        // An unknown tag is ordinary text, so its brackets and name count towards the width.
        label.Value = "<colour=red>x";
        Assert.Equal(Font.Default.MeasureWidth("<colour=red>x", 30), label.PreferredWidth, 3);
    }

    [Fact]
    public void ChineseBreaksBetweenAnyCharactersLatinAtSpacesAndPunctuationStaysWithItsWord()
    {
        var advance = Font.Default.Advance('字', 30);
        var text = "一二三四，五六 alpha beta";
        // Room for four and a half characters. 一二三四 would fit, but the comma would then open the
        // next line, so 四 moves down with it.
        var layout = TextLayout.Generate(text, Settings(advance * 4.5f));
        Assert.Equal(["一二三", "四，五六 ", "alpha ", "beta"], Lines(layout, text));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= advance * 4.5f + 0.01f));
    }

    [Fact]
    public void LinesBelowTheRectangleAreCutButTheFirstAlwaysShows()
    {
        var lineHeight = Font.Default.LineHeight(30);
        var text = "一\n二\n三\n四";
        // Two and a half line heights hold two whole lines, and the third is cut. FullHeight still
        // counts all four, so it tells how much room the text wants rather than what is shown.
        var layout = TextLayout.Generate(text, Settings(500, lineHeight * 2.5f));
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(lineHeight * 4, layout.FullHeight, 3);
        // A height of 5 is less than one line, yet one line remains.
        Assert.Single(TextLayout.Generate(text, Settings(500, 5)).Lines);
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        var layout = TextLayout.Generate("中", Settings(300, 200, TextAnchor.MiddleCenter));
        var line = layout.Lines[0];
        // Centring puts half of the free space before the line; the lower right anchor below puts
        // the whole of it there. Top grows downwards from the rectangle's upper edge.
        Assert.Equal((300 - Font.Default.Advance('中', 30)) / 2, line.X, 3);
        Assert.Equal((200 - line.Height) / 2, line.Top, 3);
        var right = TextLayout.Generate("中", Settings(300, 200, TextAnchor.LowerRight)).Lines[0];
        Assert.Equal(300 - Font.Default.Advance('中', 30), right.X, 3);
        Assert.Equal(200 - right.Height, right.Top, 3);
    }

    [Fact]
    public void EmojiTakeASquareOfTheFontSizeOnceEachWholeSequence()
    {
        // With horizontal overflow the width of 0 does not cause wrapping, so Width is that of the
        // whole run.
        var settings = Settings(0, emoji: true) with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        var plain = Font.Default.MeasureWidth("好", 30);
        Assert.Equal(plain + 30, TextLayout.Generate("好😂", settings).Width, 3);
        Assert.Equal(plain + 30, TextLayout.Generate("好<emoji=heart>", settings).Width, 3);
        // Three pictures made of many code points: a joined family, a thumb with a skin tone and a
        // heart with a variation selector. One glyph each gives 3 × 30 = 90.
        var family = TextLayout.Generate("👨‍👩‍👧👍🏽❤️", settings);
        Assert.Equal(90, family.Width, 3);
        Assert.Equal(3, family.Glyphs.Count);
        Assert.All(family.Glyphs, g => Assert.NotNull(g.Emoji));
        // A name without a picture leaves the tag as literal text.
        var unknown = TextLayout.Generate("<emoji=nope>", settings);
        Assert.Equal(Font.Default.MeasureWidth("<emoji=nope>", 30), unknown.Width, 3);
    }

    [Fact]
    public void A_plain_text_shows_emoji_its_font_cannot_draw_as_pictures_but_keeps_emoji_tags_as_text()
    {
        // The emoji flag is off here. A character such as the bear still becomes a sprite one font
        // size wide, while an emoji tag stays text.
        var settings = Settings(0) with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        var name = TextLayout.Generate("小熊🐻", settings);
        Assert.Same(EmojiSprites.Get("bear"), name.Glyphs[^1].Emoji);
        Assert.Equal(Font.Default.MeasureWidth("小熊", 30) + 30, name.Width, 3);
        Assert.All(TextLayout.Generate("<emoji=heart>", settings).Glyphs, g => Assert.Null(g.Emoji));
    }

    [Fact]
    public void EmojiTextMeasuresItsEmojiAndTextInfoCountsWords()
    {
        using var ui = new UiFixture();
        var rt = UiElement.Create("Bubble", ui.Root, Vector2.Zero, new Vector2(300, 60));
        var emoji = rt.GameObject.AddComponent<EmojiText>();
        emoji.FontSize = 30;
        emoji.Value = "今天好开心😀";
        Assert.Equal(Font.Default.MeasureWidth("今天好开心", 30) + 30, emoji.PreferredWidth, 3);
        Assert.Equal(0, emoji.GetTextInfo("").WordCount);
        Assert.Equal(0, emoji.GetTextInfo("   ").WordCount);
        // The Chinese run counts as one word and the Latin one as another. Blank text has none,
        // and a lone emoji counts as one.
        Assert.Equal(2, emoji.GetTextInfo("你好 world").WordCount);
        Assert.Equal(1, emoji.GetTextInfo("😀").WordCount);
    }

    [Fact]
    public void CaretPlacesFollowTheGlyphsAndThePointerFindsTheNearest()
    {
        var text = "ab中";
        var layout = TextLayout.Generate(text, Settings(500) with { RichText = false });
        var a = Font.Default.Advance('a', 30);
        var b = Font.Default.Advance('b', 30);
        // Caret index n lies before character n, so index 3 is the end of this three-character
        // text.
        Assert.Equal(0, layout.CaretPosition(0, out _).X, 3);
        Assert.Equal(a + b, layout.CaretPosition(2, out _).X, 3);
        Assert.Equal(a + b + Font.Default.Advance('中', 30), layout.CaretPosition(3, out _).X, 3);
        // One unit past the caret place at a + b is still nearest to index 2. A point far to the
        // right gives the last index.
        Assert.Equal(2, layout.IndexAt(new Vector2(a + b + 1, 5)));
        Assert.Equal(3, layout.IndexAt(new Vector2(900, 5)));
    }

    [Fact]
    public void PreferredHeightWrapsAtTheCurrentWidth()
    {
        using var ui = new UiFixture();
        // Exactly three characters fit across, so seven make lines of 3, 3 and 1. The rectangle's
        // own height of 10 does not limit the preferred height.
        var rt = UiElement.Create("Para", ui.Root, Vector2.Zero, new Vector2(Font.Default.Advance('字', 30) * 3, 10));
        var label = rt.GameObject.AddComponent<UiText>();
        label.FontSize = 30;
        label.Value = "一二三四五六七";
        Assert.Equal(Font.Default.LineHeight(30) * 3, label.PreferredHeight, 3);
    }

    [Fact]
    public void RecolouringKeepsTheLayoutAndTaggedRunsKeepTheirColour()
    {
        using var ui = new UiFixture();
        var label = UiControls.Label(ui.Root, "Label", "普通<color=#ff0000>红</color>", 30, Color.Black);
        var layout = label.Layout;
        label.Color = new Color(0, 0, 1, 0.5f);
        // The same object must come back: a colour change may not cause a new layout, so the
        // colour has to be applied when drawing.
        Assert.Same(layout, label.Layout);
        Canvas.ForceUpdateCanvases();
        // Runs of different colour arrive as separate text commands. The untagged one takes the
        // new colour with its half alpha, and the tagged one keeps its red.
        var runs = ui.Engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayText>().ToList();
        Assert.Equal(new Color(0, 0, 1, 0.5f), runs.Single(r => r.Text == "普通").Color);
        Assert.Equal(Color.Red, runs.Single(r => r.Text == "红").Color);
    }
}
