/*
 * Turns eased progress into a count of visible characters and hands the setter the matching prefix
 * from RichTextReveal whenever that count changes.
 */
namespace Kiva.Engine;

/// <summary>Types a text in over the tween's duration, one character (text element) at a time.</summary>
public sealed class TextTween : Tween
{
    private readonly Action<string> setter;
    private readonly int visible;
    /// <summary>
    /// No count equals -1, so the first Apply calls the setter even when zero characters show.
    /// </summary>
    private int shown = -1;

    internal TextTween(Action<string> setter, string content, float duration, bool richText) : base(duration)
    {
        this.setter = setter;
        Content = content;
        RichText = richText;
        visible = RichTextReveal.VisibleLength(content, richText);
        this.SetEase(Ease.Linear);
    }

    public string Content { get; }

    public bool RichText { get; }

    protected override void Apply(float eased, int loop)
    {
        // With 7 visible characters, progress 0.5 gives 3.5, shown as 4.
        var count = (int)MathF.Round(Math.Clamp(eased, 0f, 1f) * visible);
        if (count == shown) return;
        shown = count;
        setter(count >= visible ? Content : RichTextReveal.Prefix(Content, count, RichText));
    }
}
