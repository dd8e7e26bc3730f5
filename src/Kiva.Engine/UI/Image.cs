using System.Numerics;

namespace Kiva.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners kept at their size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size.</summary>
    Tiled,

    /// <summary>Part of the sprite, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Shows a sprite (or a plain rectangle of its colour when it has none) in one of the <see cref="ImageType"/>
/// ways. Sprite pixels map to canvas units by the sprite's pixels per unit over the canvas's reference pixels
/// per unit (100 each by default, so one sprite pixel is one canvas unit).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; }

    /// <summary>Simple and filled images keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where filling starts: left (0) or right (1); bottom (0) or top (1); for radial fills bottom, right, top, left (0 to 3).</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Makes sliced borders thinner (above 1) or thicker (below 1).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? CanvasScaler.DefaultReferencePixelsPerUnit;
            return spritePpu / reference;
        }
    }

    private Vector2 NativeSize => ActiveSprite is { } s ? s.Rect.Size / PixelsPerUnit : Vector2.Zero;

    public override void SetNativeSize()
    {
        if (ActiveSprite is null) return;
        var size = NativeSize;
        RectTransform.SetSizeWithCurrentAnchors(0, size.X);
        RectTransform.SetSizeWithCurrentAnchors(1, size.Y);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => Type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.X + s.Border.Z) / PixelsPerUnit : 0;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => Type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.Y + s.Border.W) / PixelsPerUnit : 0;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    protected internal override void OnPaint(UiPaintContext context, Color color)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var sprite = ActiveSprite;
        if (sprite is null)
        {
            if (Type == ImageType.Filled) PaintFilled(context, rt, rect, null, new Rect(0, 0, 1, 1), color);
            else context.FillRect(rt, rect, color);
            return;
        }
        switch (Type)
        {
            case ImageType.Sliced when sprite.HasBorder:
                PaintSliced(context, rt, rect, sprite, color);
                break;
            case ImageType.Tiled:
                PaintTiled(context, rt, rect, sprite, color);
                break;
            case ImageType.Filled:
                PaintFilled(context, rt, PreserveAspect ? Fit(rect, sprite) : rect, sprite.Texture, sprite.Uv, color);
                break;
            default:
                context.DrawTexture(rt, PreserveAspect ? Fit(rect, sprite) : rect, sprite.Texture, sprite.Uv, color);
                break;
        }
    }

    /// <summary>The largest part of the rectangle with the sprite's proportions, placed by the pivot.</summary>
    private Rect Fit(Rect rect, Sprite sprite)
    {
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = rect.Width / Math.Max(rect.Height, 1e-6f);
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    private void PaintSliced(UiPaintContext context, RectTransform rt, Rect rect, Sprite sprite, Color color)
    {
        var scale = PixelsPerUnit * Math.Max(PixelsPerUnitMultiplier, 1e-3f);
        var b = sprite.Border / scale;
        // Borders wider than the rectangle shrink in proportion.
        if (b.X + b.Z > rect.Width && b.X + b.Z > 0)
        {
            var k = rect.Width / (b.X + b.Z);
            b.X *= k;
            b.Z *= k;
        }
        if (b.Y + b.W > rect.Height && b.Y + b.W > 0)
        {
            var k = rect.Height / (b.Y + b.W);
            b.Y *= k;
            b.W *= k;
        }
        var uv = sprite.Uv;
        var tex = sprite.Texture;
        float[] xs = [rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax];
        float[] us = [uv.XMin, uv.XMin + sprite.Border.X / tex.Width, uv.XMax - sprite.Border.Z / tex.Width, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + sprite.Border.Y / tex.Height, uv.YMax - sprite.Border.W / tex.Height, uv.YMax];
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !FillCenter) continue;
            var piece = new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
            var pieceUv = new Rect(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]);
            context.DrawTexture(rt, piece, tex, pieceUv, color);
        }
    }

    private void PaintTiled(UiPaintContext context, RectTransform rt, Rect rect, Sprite sprite, Color color)
    {
        var tile = NativeSize;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var uv = sprite.Uv;
        // A very small tile over a large rectangle would flood the overlay list; cap the count.
        var stepX = Math.Max(tile.X, rect.Width / 64f);
        var stepY = Math.Max(tile.Y, rect.Height / 64f);
        for (var y = rect.YMin; y < rect.YMax - 1e-3f; y += stepY)
        for (var x = rect.XMin; x < rect.XMax - 1e-3f; x += stepX)
        {
            var w = Math.Min(stepX, rect.XMax - x);
            var h = Math.Min(stepY, rect.YMax - y);
            var part = new Rect(uv.X, uv.Y, uv.Width * w / stepX, uv.Height * h / stepY);
            context.DrawTexture(rt, new Rect(x, y, w, h), sprite.Texture, part, color);
        }
    }

    private void PaintFilled(UiPaintContext context, RectTransform rt, Rect rect, Texture? texture, Rect uv, Color color)
    {
        var amount = fillAmount;
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount;
                var uw = uv.Width * amount;
                var fromRight = FillOrigin == 1;
                var part = new Rect(fromRight ? rect.XMax - w : rect.XMin, rect.Y, w, rect.Height);
                var partUv = new Rect(fromRight ? uv.XMax - uw : uv.XMin, uv.Y, uw, uv.Height);
                Draw(part, partUv);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var uh = uv.Height * amount;
                var fromTop = FillOrigin == 1;
                var part = new Rect(rect.X, fromTop ? rect.YMax - h : rect.YMin, rect.Width, h);
                var partUv = new Rect(uv.X, fromTop ? uv.YMax - uh : uv.YMin, uv.Width, uh);
                Draw(part, partUv);
                break;
            }
            default:
                PaintRadial(context, rt, rect, texture, uv, color, amount);
                break;
        }

        void Draw(Rect part, Rect partUv)
        {
            if (texture is null) context.FillRect(rt, part, color);
            else context.DrawTexture(rt, part, texture, partUv, color);
        }
    }

    private void PaintRadial(UiPaintContext context, RectTransform rt, Rect rect, Texture? texture, Rect uv, Color color, float amount)
    {
        var start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = 360f * amount * (FillClockwise ? -1 : 1);
        var center = rect.Center;
        // The swept outline: the start and end points on the rectangle's edge, with the corners in between.
        var outline = new List<Vector2> { EdgePoint(rect, start) };
        float[] corners = [45f, 135f, 225f, 315f];
        var steps = new List<float>();
        foreach (var c in corners)
        {
            var rel = FillClockwise ? Mod(start - Angle(rect, c)) : Mod(Angle(rect, c) - start);
            if (rel > 0 && rel < MathF.Abs(sweep)) steps.Add(rel);
        }
        steps.Sort();
        foreach (var rel in steps) outline.Add(EdgePoint(rect, start + rel * MathF.Sign(sweep)));
        outline.Add(EdgePoint(rect, start + sweep));
        var points = new List<Vector2>();
        var uvs = new List<Vector2>();
        for (var i = 0; i + 1 < outline.Count; i++)
        {
            foreach (var p in new[] { center, outline[i], outline[i + 1] })
            {
                points.Add(p);
                uvs.Add(new Vector2(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height));
            }
        }
        context.DrawTriangles(rt, points.ToArray(), uvs.ToArray(), texture, color);

        static float Mod(float a) => ((a % 360f) + 360f) % 360f;
    }

    /// <summary>The angle in degrees at which a corner direction of a unit square meets this rectangle's corner.</summary>
    private static float Angle(Rect rect, float squareAngle)
    {
        var d = new Vector2(MathF.Cos(squareAngle * MathX.Deg2Rad) * rect.Width, MathF.Sin(squareAngle * MathX.Deg2Rad) * rect.Height);
        return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }

    /// <summary>Where a ray from the rectangle's centre at an angle meets its edge.</summary>
    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        var dir = new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        var half = rect.Size / 2;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return rect.Center + dir * MathF.Min(tx, ty);
    }
}
