namespace Kiva.Engine.UI;

/// <summary>
/// Walks a canvas's tree in drawing order (a parent before its children, earlier siblings below later ones)
/// and has each graphic add its drawing, applying canvas-group alpha and rect-mask clipping on the way.
/// </summary>
internal static class CanvasPainter
{
    public static void Paint(Canvas canvas, OverlayList list)
    {
        var context = new UiPaintContext(list, canvas.Space);
        Walk(canvas.RectTransform, canvas, context, 1f);
    }

    private static void Walk(Transform t, Canvas owner, UiPaintContext context, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go != owner.GameObject && go.GetComponent<Canvas>() is { Enabled: true, DrawsItself: true }) return;
        alpha = GroupAlpha(go, alpha);
        if (alpha <= 0.001f) return;
        var masked = false;
        if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask)
        {
            context.PushClip(RectTransformUtility.ScreenRect(mask.RectTransform));
            masked = true;
        }
        context.Alpha = alpha;
        foreach (var g in go.GetComponents<Graphic>())
            if (g.IsActiveAndEnabled) g.Paint(context);
        foreach (var child in t.Children) Walk(child, owner, context, alpha);
        if (masked) context.PopClip();
    }

    /// <summary>The alpha below an object's canvas groups.</summary>
    public static float GroupAlpha(GameObject go, float inherited)
    {
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (!g.IsActiveAndEnabled) continue;
            inherited = g.IgnoreParentGroups ? g.Alpha : inherited * g.Alpha;
        }
        return inherited;
    }
}
