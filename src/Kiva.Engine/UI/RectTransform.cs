using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (0..1 of the parent
/// rectangle), a pivot (0..1 of its own), the pivot's offset from the anchor reference point
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span (<see cref="SizeDelta"/>). The
/// local position follows from these and the parent's rectangle; setting the local position directly moves
/// the anchored position with it. Add it with <c>go.AddComponent&lt;RectTransform&gt;()</c>, which replaces the
/// object's plain transform in place.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 written;
    private Transform? placedUnder;
    private bool applying;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Changed(sizeChanged: true); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Changed(sizeChanged: true); }
    }

    /// <summary>The point of the rectangle it is placed and turned by, in 0..1 of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Changed(sizeChanged: true); }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span interpolated by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Changed(sizeChanged: false); }
    }

    /// <summary>The size beyond the span of the anchors: the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Changed(sizeChanged: true); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed(sizeChanged: true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed(sizeChanged: true);
        }
    }

    /// <summary>The rectangle in its own local space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Raised after the rectangle's size or pivot changed, directly or through a parent.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    /// <summary>Gives the rectangle this size along an axis (0 = x, 1 = y), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize() * (anchorMax - anchorMin);
        var d = sizeDelta;
        if (axis == 0) d.X = size - span.X;
        else d.Y = size - span.Y;
        SizeDelta = d;
    }

    /// <summary>Sets anchors, anchored position and size in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        if (pivot is { } p) this.pivot = p;
        Changed(sizeChanged: true);
    }

    /// <summary>Stretches over the whole parent rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var size = new Vector2(-(left + right), -(bottom + top));
        Set(Vector2.Zero, Vector2.One, new Vector2(left, bottom) + size * pivot, size);
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    /// <summary>Where the pivot sits in the parent when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var min = pr.Min + pr.Size * anchorMin;
        var max = pr.Min + pr.Size * anchorMax;
        return min + (max - min) * pivot;
    }

    private void Changed(bool sizeChanged)
    {
        ApplyPosition();
        if (sizeChanged) SizeChanged();
    }

    private void ApplyPosition()
    {
        var target = AnchorReference() + anchoredPosition;
        written = target;
        placedUnder = Parent;
        var lp = LocalPosition;
        if (lp.X == target.X && lp.Y == target.Y) return;
        applying = true;
        try
        {
            LocalPosition = new Vector3(target, lp.Z);
        }
        finally
        {
            applying = false;
        }
    }

    private void SizeChanged()
    {
        DimensionsChanged?.Invoke(this);
        foreach (var child in Children)
        {
            if (child is not RectTransform rt) continue;
            rt.ApplyPosition();
            rt.SizeChanged();
        }
    }

    protected override void OnMoved()
    {
        if (applying) return;
        var lp = LocalPosition;
        if (lp.X != written.X || lp.Y != written.Y)
        {
            // Moved by its local or world position: the anchored position follows.
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            written = new Vector2(lp.X, lp.Y);
            placedUnder = Parent;
        }
        else if (placedUnder != Parent)
        {
            // Reparented keeping its local values: place it in the new parent's rectangle.
            ApplyPosition();
            SizeChanged();
        }
    }
}
