namespace Kiva.Engine.UI;

/// <summary>Shows any texture, render textures included, stretched over its rectangle; without one a plain rectangle of its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnPaint(UiPaintContext context, Color color)
    {
        var rect = RectTransform.Rect;
        if (Texture is null) context.FillRect(RectTransform, rect, color);
        else context.DrawTexture(RectTransform, rect, Texture, UvRect, color);
    }

    public override void SetNativeSize()
    {
        if (Texture is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, Texture.Width * UvRect.Width);
        rt.SetSizeWithCurrentAnchors(1, Texture.Height * UvRect.Height);
    }
}
