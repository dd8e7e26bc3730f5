/*
 * Turns buttons and strings into boxes and text added to an OverlayList, with Y growing upward, so
 * a box's top is its YMax. Draw adds the filled box, then the label and any caption through
 * HostText.Centered, which measures the text to place it. Wrap only splits a string and leaves
 * drawing the lines to its caller.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Screens;

/// <summary>A tappable box of the host's screens.</summary>
public sealed record HostButton(Rect Rect, string Label, Action OnClick, bool Accent = false, string? Caption = null)
{
    private static readonly Color Plain = new(1f, 1f, 1f);
    private static readonly Color PlainText = new(0.27f, 0.18f, 0.38f);
    private static readonly Color AccentFill = new(0.56f, 0.38f, 0.86f);
    private static readonly Color CaptionText = new(0.55f, 0.5f, 0.62f);

    public void Draw(OverlayList list, bool pressed)
    {
        var fill = Accent ? AccentFill : Plain;
        if (pressed) fill = new Color(fill.R * 0.85f, fill.G * 0.85f, fill.B * 0.85f);
        list.Add(new OverlayRect(Rect, fill, Math.Min(16, Rect.Height / 2)));
        var text = Accent ? Plain : PlainText;
        if (Caption is null)
        {
            HostText.Centered(list, Label, Rect, 22, text, bold: true);
            return;
        }
        // The bands overlap by a tenth of the height: in a box 100 high the label is centred at
        // 67.5 and the caption at 22.5.
        var upper = Rect with { Y = Rect.Y + Rect.Height * 0.35f, Height = Rect.Height * 0.65f };
        var lower = Rect with { Height = Rect.Height * 0.45f };
        HostText.Centered(list, Label, upper, 21, text, bold: true);
        HostText.Centered(list, Caption, lower, 14, Accent ? Plain : CaptionText, bold: false);
    }
}

/// <summary>Text placement for the host's screens.</summary>
public static class HostText
{
    public static void Centered(OverlayList list, string text, Rect box, float size, Color color, bool bold)
    {
        var font = bold ? Font.DefaultBold : Font.Default;
        var width = font.MeasureWidth(text, size);
        // Half the spare height stays above the line: a box from 0 to 60 with line height 30 gives
        // a top of 45.
        var top = box.YMax - (box.Height - font.LineHeight(size)) / 2;
        list.Add(new OverlayText(font, text, new Vector2(box.X + (box.Width - width) / 2, top), size, color));
    }

    public static void Left(OverlayList list, string text, float x, float top, float size, Color color, bool bold = false) =>
        list.Add(new OverlayText(bold ? Font.DefaultBold : Font.Default, text, new Vector2(x, top), size, color));

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/>.</summary>
    public static IReadOnlyList<string> Wrap(string text, float width, float size)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            var next = line + rune.ToString();
            // The length test keeps a character wider than the limit from pushing out an empty
            // line first. Breaks fall between any two runes, not at spaces; empty text gives no
            // lines.
            if (line.Length > 0 && Font.Default.MeasureWidth(next, size) > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            line.Append(rune.ToString());
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
