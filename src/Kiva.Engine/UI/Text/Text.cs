using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Shows a text in its rectangle with a font, size, colour, alignment, line spacing, wrapping and overflow
/// rules, and rich-text colour tags (see <see cref="RichTextParser"/>). Sizes are em sizes in canvas units.
/// It measures itself without any window: <see cref="PreferredWidth"/> is the widest line unwrapped and
/// <see cref="PreferredHeight"/> the height wrapped at the current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string text = string.Empty;
    private Font? font;
    private TextLayout? layout;
    private TextSettings layoutKey;
    private string? layoutText;
    private (string Text, TextSettings Settings, TextLayout Layout)? preferredCache;
    private (string Text, TextSettings Settings, float Height)? heightCache;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>The font; <see cref="Kiva.Engine.Font.Default"/> unless set.</summary>
    public Font Font
    {
        get => font ?? Font.Default;
        set => font = value;
    }

    public int FontSize { get; set; } = 24;

    public FontStyle FontStyle { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool SupportRichText { get; set; } = true;

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Whether emoji characters and emoji tags show as pictures.</summary>
    protected virtual bool SupportsEmoji => false;

    /// <summary>Draws under and over the glyphs (an input field's selection and caret).</summary>
    internal ITextDecorator? Decorator { get; set; }

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = Settings(RectTransform.Rect.Size);
            if (layout is null || layoutText != text || layoutKey != key)
            {
                layout = TextLayout.Generate(text, key);
                layoutText = text;
                layoutKey = key;
            }
            return layout;
        }
    }

    public TextSettings Settings(Vector2 extents) =>
        new(Font, FontSize, FontStyle, SupportRichText, LineSpacing, Alignment, HorizontalOverflow, VerticalOverflow, extents, SupportsEmoji);

    /// <summary>The widest line with no wrapping.</summary>
    public float PreferredWidth => Unwrapped(text).Width;

    /// <summary>The height of every line wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var s = Settings(new Vector2(RectTransform.Rect.Width, 0)) with { VerticalOverflow = VerticalWrapMode.Overflow };
            if (heightCache is { } c && c.Text == text && c.Settings == s) return c.Height;
            var height = TextLayout.Generate(text, s).FullHeight;
            heightCache = (text, s, height);
            return height;
        }
    }

    /// <summary>Counts and sizes of <paramref name="value"/> as this component would show it unwrapped.</summary>
    public TextInfo GetTextInfo(string? value)
    {
        var l = Unwrapped(value ?? string.Empty);
        return new TextInfo(l.CharacterCount, l.WordCount, l.Lines.Count, l.Width, l.FullHeight);
    }

    private TextLayout Unwrapped(string value)
    {
        var s = Settings(Vector2.Zero) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
        if (preferredCache is { } c && c.Text == value && c.Settings == s) return c.Layout;
        var l = TextLayout.Generate(value, s);
        preferredCache = (value, s, l);
        return l;
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public override void SetNativeSize()
    {
        RectTransform.SetSizeWithCurrentAnchors(0, PreferredWidth);
        RectTransform.SetSizeWithCurrentAnchors(1, PreferredHeight);
    }

    protected internal override void OnPaint(UiPaintContext context, Color color)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var l = Layout;
        var scale = context.PixelScale(rt);
        if (scale <= 0 || !context.ToScreen(rt, new Vector2(rect.XMin, rect.YMax), out var topLeft)) return;
        var frame = new TextFrame(topLeft, scale);
        Decorator?.PaintBehind(context, this, l, frame);
        foreach (var line in l.Lines)
        {
            var lineRect = new Rect(topLeft.X + line.X * scale, topLeft.Y - (line.Top + line.Height) * scale, Math.Max(line.Width, 1) * scale, line.Height * scale);
            if (!context.IsVisible(lineRect)) continue;
            PaintLine(context, l, line, frame);
        }
        Decorator?.PaintFront(context, this, l, frame);
    }

    private void PaintLine(UiPaintContext context, TextLayout l, TextLine line, TextFrame frame)
    {
        var end = line.FirstGlyph + line.GlyphCount;
        var g = line.FirstGlyph;
        var run = new System.Text.StringBuilder();
        while (g < end)
        {
            var first = l.Glyphs[g];
            if (first.Emoji is { } sprite)
            {
                var center = line.Baseline - (first.Font.Ascent(first.Size) - first.Font.Descent(first.Size)) / 2;
                var box = new Rect(first.X, center - first.Size / 2, first.Size, first.Size);
                var pos = frame.ToScreen(new Vector2(box.X, box.Y + box.Height));
                var tint = Color.White * StateTint;
                context.List.Add(new OverlayImage(sprite.Texture, new Rect(pos.X, pos.Y, box.Width * frame.Scale, box.Height * frame.Scale),
                    sprite.Uv, tint with { A = tint.A * context.Alpha }));
                g++;
                continue;
            }
            run.Clear();
            var k = g;
            while (k < end && l.Glyphs[k] is { Emoji: null } next && ReferenceEquals(next.Font, first.Font) && next.Size == first.Size && next.Color == first.Color)
            {
                if (next.CodePoint >= 32) run.Append(char.ConvertFromUtf32(next.CodePoint));
                else run.Append(' ');
                k++;
            }
            var top = line.Baseline - first.Font.Ascent(first.Size);
            var color = (first.Color ?? Color) * StateTint;
            color = color with { A = color.A * context.Alpha };
            if (color.A > 0.001f)
                context.List.Add(new OverlayText(first.Font, run.ToString(), frame.ToScreen(new Vector2(first.X, top)), first.Size * frame.Scale, color));
            g = k;
        }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        layout = null;
        preferredCache = null;
        heightCache = null;
        Decorator = null;
    }
}

/// <summary>Maps a text layout's units (x right, y down from the top-left corner) to screen pixels.</summary>
public readonly record struct TextFrame(Vector2 TopLeft, float Scale)
{
    public Vector2 ToScreen(Vector2 p) => new(TopLeft.X + p.X * Scale, TopLeft.Y - p.Y * Scale);
}

/// <summary>Adds drawing under and over a text's glyphs.</summary>
internal interface ITextDecorator
{
    void PaintBehind(UiPaintContext context, Text text, TextLayout layout, TextFrame frame);
    void PaintFront(UiPaintContext context, Text text, TextLayout layout, TextFrame frame);
}
