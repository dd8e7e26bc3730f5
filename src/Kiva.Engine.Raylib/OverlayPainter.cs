/*
 * Runs an overlay list in order: Paint first announces all text to the font atlases, then each
 * command goes to the matching raylib call. Coordinates are flipped through the ToRl helpers,
 * which rely on the screen height stored at the start of Paint. Push and pop commands in the list
 * maintain a stack of clip rectangles whose top is the active scissor area. The stack is emptied
 * at both ends of a pass, so no clip carries over into the next list.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;

namespace Kiva.Engine.Raylib;

/// <summary>Draws overlay commands with raylib's 2D calls, turning the engine's bottom-left origin into raylib's top-left one.</summary>
internal sealed class OverlayPainter(FontAtlases fonts, Func<Texture, Raylib_cs.Texture2D?> textureOf)
{
    private readonly Stack<Rect> clips = new();
    private int screenHeight;

    public void Paint(OverlayList list, int screenWidth, int height)
    {
        screenHeight = height;
        // A separate pass, so the atlases have heard of every font, size and character in the list
        // before the first Get.
        foreach (var cmd in list.Commands)
            if (cmd is OverlayText t) fonts.Require(t.Font, SizeOf(t.Size), t.Text);
        clips.Clear();
        foreach (var cmd in list.Commands) Paint(cmd, screenWidth);
        // Pushes left without a pop would otherwise keep clipping whatever is drawn after this
        // list.
        if (clips.Count > 0) Rl.EndScissorMode();
        clips.Clear();
    }

    /// <summary>
    /// Atlas sizes are whole and at least 1: 14.4 gives 14, and 0.3 rounds to 0 and is raised to 1.
    /// </summary>
    private static int SizeOf(float size) => Math.Max(1, (int)MathF.Round(size));

    /// <summary>
    /// raylib wants the top edge, so the height is subtracted too: on a 600 high screen, Y = 10
    /// with height 50 gives 540.
    /// </summary>
    private RlRect ToRl(Rect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private Vector2 ToRl(Vector2 p) => new(p.X, screenHeight - p.Y);

    private void Paint(OverlayCommand cmd, int screenWidth)
    {
        switch (cmd)
        {
            case OverlayRect r:
                // Radii up to half a pixel are drawn as plain square corners.
                if (r.CornerRadius > 0.5f)
                    Rl.DrawRectangleRounded(ToRl(r.Rect), Roundness(r.Rect, r.CornerRadius), 12, Convert.ToRl(r.Color));
                else
                    Rl.DrawRectangleRec(ToRl(r.Rect), Convert.ToRl(r.Color));
                break;
            case OverlayRectOutline o:
                if (o.CornerRadius > 0.5f)
                    Rl.DrawRectangleRoundedLinesEx(ToRl(o.Rect), Roundness(o.Rect, o.CornerRadius), 12, o.Thickness, Convert.ToRl(o.Color));
                else
                    Rl.DrawRectangleLinesEx(ToRl(o.Rect), o.Thickness, Convert.ToRl(o.Color));
                break;
            case OverlayCircle c:
                Rl.DrawCircleV(ToRl(c.Center), c.Radius, Convert.ToRl(c.Color));
                break;
            case OverlayLine l:
                Rl.DrawLineEx(ToRl(l.From), ToRl(l.To), l.Thickness, Convert.ToRl(l.Color));
                break;
            case OverlayImage img:
                DrawImage(img);
                break;
            case OverlayTriangles tris:
                TrianglePainter.Draw(tris, screenHeight, tris.Texture is null ? null : textureOf(tris.Texture));
                break;
            case OverlayText t:
                DrawText(t);
                break;
            case OverlayClipPush push:
            {
                // A nested clip can only narrow its parent; the outermost one is limited to the
                // screen.
                var rect = clips.Count > 0 ? push.Rect.Intersect(clips.Peek()) : push.Rect.Intersect(new Rect(0, 0, screenWidth, screenHeight));
                clips.Push(rect);
                ApplyClip();
                break;
            }
            case OverlayClipPop:
                // A pop without a push is tolerated. After a pop the parent's area must be applied
                // again, since raylib holds just one scissor rectangle.
                if (clips.Count > 0) clips.Pop();
                if (clips.Count > 0) ApplyClip();
                else Rl.EndScissorMode();
                break;
        }
    }

    private void ApplyClip()
    {
        var r = ToRl(clips.Peek());
        // The scissor takes whole pixels, so the position rounds down and the size rounds up: X
        // 10.6 becomes 10, width 20.2 becomes 21.
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// raylib takes roundness as a fraction of half the shorter side: radius 10 on a 100 by 40
    /// rectangle gives 20 / 40 = 0.5. A radius above 20 there is capped at 1, and the inner Max
    /// avoids dividing by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2f / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);

    private void DrawImage(OverlayImage img)
    {
        if (textureOf(img.Texture) is not { } tex) return;
        var r = ToRl(img.Rect);
        var u0 = img.Uv.X;
        var u1 = img.Uv.XMax;
        var v0 = img.Uv.Y;
        var v1 = img.Uv.YMax;
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Negated because Y points down here: a rotation of +90 degrees moves the right edge to
        // the top, which is counter-clockwise on screen.
        var angle = -img.RotationDegrees * MathX.Deg2Rad;
        Vector2 P(float x, float y)
        {
            if (angle == 0) return new Vector2(x, y);
            var d = new Vector2(x, y) - center;
            return center + new Vector2(d.X * MathF.Cos(angle) - d.Y * MathF.Sin(angle), d.X * MathF.Sin(angle) + d.Y * MathF.Cos(angle));
        }

        var tl = P(r.X, r.Y);
        var bl = P(r.X, r.Y + r.Height);
        var br = P(r.X + r.Width, r.Y + r.Height);
        var tr = P(r.X + r.Width, r.Y);
        var c = img.Tint.ToColor32();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Corners run top left, bottom left, bottom right, top right, the counter-clockwise
        // winding that raylib's culling treats as front. V grows upwards in the image, so the top
        // corners take v1.
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        // Hands batching back to raylib's default texture, so later untextured drawing does not
        // sample this image.
        Rlgl.SetTexture(0);
    }

    private void DrawText(OverlayText t)
    {
        var size = SizeOf(t.Size);
        var rlFont = fonts.Get(t.Font, size);
        var raster = FontAtlases.RasterSize(t.Font, size);
        // Makes up for the rounded atlas size: 14.4 is drawn from the size 14 atlas at a scale of
        // about 1.029.
        var scale = t.Size / size;
        var pos = ToRl(t.TopLeft);
        var color = Convert.ToRl(t.Color);
        var x = pos.X;
        foreach (var rune in t.Text.EnumerateRunes())
        {
            // Control characters draw nothing but still advance x. The text stays on one line, as
            // Y never changes.
            if (rune.Value >= 32) Rl.DrawTextCodepoint(rlFont, rune.Value, new Vector2(x, pos.Y), raster * scale, color);
            x += t.Font.Advance(rune.Value, t.Size) + t.Spacing;
        }
    }
}
