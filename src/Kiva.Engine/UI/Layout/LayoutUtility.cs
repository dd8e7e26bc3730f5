/*
 * Resolves one layout size of an object by asking the enabled layout elements on it and choosing
 * an answer by priority. The width and height getters hand a selector to Property, and the axis
 * versions choose between them, 0 meaning width and other values height. No result is kept here,
 * so an answer is only as current as the elements' own values.
 */
namespace Kiva.Engine.UI;

/// <summary>The sizes an element offers to layout, from the <see cref="ILayoutElement"/>s on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, e => e.MinWidth, 0);

    /// <summary>
    /// Never below the minimum: minimum 80 and preferred 50 give 80. The two may come from
    /// different elements.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(Property(rect, e => e.MinWidth, 0), Property(rect, e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Property(rect, e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) => Math.Max(Property(rect, e => e.MinHeight, 0), Property(rect, e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, e => e.FlexibleHeight, 0);

    public static bool IsIgnored(RectTransform rect)
    {
        foreach (var i in rect.GameObject.GetComponents<ILayoutIgnorer>())
            if (i is Component { IsActiveAndEnabled: true } && i.IgnoreLayout) return true;
        return false;
    }

    private static float Property(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        var value = fallback;
        var best = int.MinValue;
        foreach (var e in rect.GameObject.GetComponents<ILayoutElement>())
        {
            if (e is Component c && !c.IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            if (priority < best) continue;
            var v = property(e);
            // Skipped before it can raise the best priority, so a lower element can still answer;
            // if none does, the fallback stands.
            if (v < 0) continue;
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                // At equal priority the larger value wins, whatever the component order.
                value = v;
            }
        }
        return value;
    }
}
