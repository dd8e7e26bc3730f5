using System.Numerics;

namespace Kiva.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not shown (the first line always is).</summary>
    Truncate,

    /// <summary>Every line is shown.</summary>
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Everything that decides how a text is laid out, besides the text.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    FontStyle Style,
    bool RichText,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    Vector2 Extents,
    bool Emoji);

/// <summary>
/// One placed character or inline emoji: where it came from in the source text, its box (x from the
/// rectangle's left, line top measured downwards from the rectangle's top) and how to draw it. Its colour is
/// the one a colour tag gave it, or null for the text's own colour (so fading a text needs no new layout).
/// </summary>
public readonly record struct TextGlyph(
    int SourceIndex,
    int SourceLength,
    int CodePoint,
    float X,
    float Advance,
    int Line,
    Font Font,
    float Size,
    Color? Color,
    Sprite? Emoji)
{
    public bool IsWhiteSpace => Emoji is null && CodePoint is ' ' or '\t' or 0x3000 or 0xA0;
}

/// <summary>One laid-out line: its top (downwards from the rectangle's top), height, baseline and extent.</summary>
public readonly record struct TextLine(float Top, float Height, float Baseline, float X, float Width, int FirstGlyph, int GlyphCount, int SourceStart, int SourceEnd);

/// <summary>Counts a component's text gives, measured the way it draws.</summary>
public readonly record struct TextInfo(int CharacterCount, int WordCount, int LineCount, float PreferredWidth, float PreferredHeight);
