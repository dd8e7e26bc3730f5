namespace Kiva.Engine.UI;

/// <summary>
/// One layout run over a tree: widths first (sizes gathered from the leaves up, then rectangles set from the
/// root down), then heights the same way, so that heights can depend on widths (wrapped text).
/// </summary>
internal static class LayoutPass
{
    public static void Run(Transform root)
    {
        var nodes = new List<GameObject>();
        Collect(root, nodes);
        if (nodes.Count == 0) return;
        var elements = nodes.Select(n => n.GetComponents<ILayoutElement>()).ToArray();
        var controllers = nodes.Select(Controllers).ToArray();
        if (controllers.All(c => c.Length == 0)) return;
        for (var i = nodes.Count - 1; i >= 0; i--)
            foreach (var e in elements[i])
                if (IsLive(e)) e.CalculateLayoutInputHorizontal();
        for (var i = 0; i < nodes.Count; i++)
            foreach (var c in controllers[i])
                if (IsLive(c)) c.SetLayoutHorizontal();
        for (var i = nodes.Count - 1; i >= 0; i--)
            foreach (var e in elements[i])
                if (IsLive(e)) e.CalculateLayoutInputVertical();
        for (var i = 0; i < nodes.Count; i++)
            foreach (var c in controllers[i])
                if (IsLive(c)) c.SetLayoutVertical();
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        into.Add(t.GameObject);
        foreach (var child in t.Children) Collect(child, into);
    }

    private static ILayoutController[] Controllers(GameObject go)
    {
        var all = go.GetComponents<ILayoutController>();
        return all.Length < 2 ? all : all.OrderBy(c => c is ILayoutSelfController ? 0 : 1).ToArray();
    }

    private static bool IsLive(object o) => o is not Component c || c.IsActiveAndEnabled;
}
