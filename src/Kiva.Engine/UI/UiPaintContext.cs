using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// What a graphic draws into while its canvas paints: the overlay list, the canvas's mapping to the screen,
/// the clip rectangle of the masks above and the canvas-group alpha. Points are given in the local space of
/// the graphic's rect transform and land on the screen as the canvas maps them.
/// </summary>
public sealed class UiPaintContext
{
    private readonly Stack<Rect> clips = new();

    internal UiPaintContext(OverlayList list, CanvasSpace space)
    {
        List = list;
        Space = space;
    }

    public OverlayList List { get; }

    internal CanvasSpace Space { get; }

    /// <summary>Product of the canvas-group alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The screen rectangle drawing is clipped to, when a mask is above.</summary>
    public Rect? Clip => clips.Count > 0 ? clips.Peek() : null;

    internal void PushClip(Rect screenRect)
    {
        var r = clips.Count > 0 ? screenRect.Intersect(clips.Peek()) : screenRect;
        clips.Push(r);
        List.Add(new OverlayClipPush(r));
    }

    internal void PopClip()
    {
        clips.Pop();
        List.Add(OverlayClipPop.Instance);
    }

    /// <summary>The screen point of a local point of <paramref name="rt"/>; false when it is behind the camera.</summary>
    public bool ToScreen(RectTransform rt, Vector2 local, out Vector2 screen) =>
        Space.ToScreen(Vector3.Transform(new Vector3(local, 0), rt.LocalToWorldMatrix), out screen);

    /// <summary>Screen corners of a local rectangle: bottom left, top left, top right, bottom right.</summary>
    public bool Project(RectTransform rt, Rect local, Span<Vector2> corners)
    {
        var m = rt.LocalToWorldMatrix;
        var ok = Space.ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m), out corners[0]);
        ok &= Space.ToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m), out corners[1]);
        ok &= Space.ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m), out corners[2]);
        ok &= Space.ToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m), out corners[3]);
        return ok;
    }

    /// <summary>Screen pixels per local unit along the element's x axis.</summary>
    public float PixelScale(RectTransform rt)
    {
        if (!ToScreen(rt, Vector2.Zero, out var a) || !ToScreen(rt, Vector2.UnitX, out var b)) return 0f;
        return Vector2.Distance(a, b);
    }

    /// <summary>False when a screen rectangle lies wholly outside the clip.</summary>
    public bool IsVisible(Rect screenRect) => Clip is not { } clip || clip.Overlaps(screenRect);

    public void FillRect(RectTransform rt, Rect local, Color color) => DrawQuad(rt, local, null, default, color);

    public void DrawTexture(RectTransform rt, Rect local, Texture texture, Rect uv, Color color) => DrawQuad(rt, local, texture, uv, color);

    private void DrawQuad(RectTransform rt, Rect local, Texture? texture, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        Span<Vector2> c = stackalloc Vector2[4];
        if (!Project(rt, local, c)) return;
        var bounds = Bounds(c);
        if (!IsVisible(bounds)) return;
        const float eps = 0.01f;
        var axisAligned = MathF.Abs(c[0].X - c[1].X) < eps && MathF.Abs(c[0].Y - c[3].Y) < eps && c[3].X > c[0].X && c[1].Y > c[0].Y;
        if (axisAligned)
        {
            if (texture is null) List.Add(new OverlayRect(bounds, color));
            else List.Add(new OverlayImage(texture, bounds, uv, color));
            return;
        }
        var positions = new[] { c[0], c[1], c[2], c[0], c[2], c[3] };
        var uvs = texture is null
            ? new Vector2[6]
            : new[] { uv.Min, new Vector2(uv.XMin, uv.YMax), uv.Max, uv.Min, uv.Max, new Vector2(uv.XMax, uv.YMin) };
        List.Add(new OverlayTriangles(texture, positions, uvs, color));
    }

    /// <summary>Triangles given by local points of <paramref name="rt"/> (three per triangle).</summary>
    public void DrawTriangles(RectTransform rt, ReadOnlySpan<Vector2> localPoints, ReadOnlySpan<Vector2> uvs, Texture? texture, Color color)
    {
        if (localPoints.Length < 3) return;
        var positions = new Vector2[localPoints.Length];
        for (var i = 0; i < localPoints.Length; i++)
            if (!ToScreen(rt, localPoints[i], out positions[i])) return;
        List.Add(new OverlayTriangles(texture, positions, uvs.ToArray(), color));
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }
}
