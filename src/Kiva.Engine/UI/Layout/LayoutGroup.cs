using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Base of the layout groups: it gathers its active children that take part in layout, offers the sizes they
/// add up to (so that a fitter or an outer group can size it) and places them. Placed children are anchored
/// to the group's top left.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    private Vector2 min;
    private Vector2 preferred;
    private Vector2 flexible;

    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The children laid out this pass: active, and not asking to be ignored.</summary>
    protected List<RectTransform> RectChildren { get; } = new();

    public float MinWidth => min.X;
    public float PreferredWidth => preferred.X;
    public float FlexibleWidth => flexible.X;
    public float MinHeight => min.Y;
    public float PreferredHeight => preferred.Y;
    public float FlexibleHeight => flexible.Y;
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform rt || !rt.GameObject.ActiveInHierarchy || LayoutUtility.IsIgnored(rt)) continue;
            RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? min.X : min.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? preferred.X : preferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? flexible.X : flexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            min.X = totalMin;
            preferred.X = totalPreferred;
            flexible.X = totalFlexible;
        }
        else
        {
            min.Y = totalMin;
            preferred.Y = totalPreferred;
            flexible.Y = totalFlexible;
        }
    }

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis, after padding and alignment of the spare room.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - (requiredSpaceWithoutPadding + padding);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the group's left (x) or top (y) edge, resizing it when a size is given.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        var aMin = rect.AnchorMin;
        var aMax = rect.AnchorMax;
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            if (size is { } w) sd.X = w;
            ap.X = pos + sd.X * rect.Pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            if (size is { } h) sd.Y = h;
            ap.Y = -pos - sd.Y * (1 - rect.Pivot.Y);
        }
        if (aMin != rect.AnchorMin || aMax != rect.AnchorMax || sd != rect.SizeDelta || ap != rect.AnchoredPosition)
            rect.Set(aMin, aMax, ap, sd);
    }
}
