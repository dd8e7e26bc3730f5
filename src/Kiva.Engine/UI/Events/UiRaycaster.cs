/*
 * Walks each canvas's transform tree parent first, gathers the graphics that accept the point,
 * then appends them to the result canvas by canvas. EventSystem treats the first entry as the
 * element under the pointer, so this order decides where events go.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>Finds the graphics under a screen point, topmost first, as the canvases stack and draw.</summary>
internal static class UiRaycaster
{
    public static List<RaycastResult> RaycastAll(UiSystem ui, Vector2 screen)
    {
        var results = new List<RaycastResult>();
        var hits = new List<RaycastResult>();
        foreach (var canvas in ui.TopmostFirst())
        {
            hits.Clear();
            Walk(canvas.Transform, canvas, screen, blocking: true, hits);
            // The walk meets parents before children and earlier siblings before later ones;
            // reversing puts the last visited first.
            hits.Reverse();
            results.AddRange(hits);
        }
        return results;
    }

    private static void Walk(Transform t, Canvas owner, Vector2 screen, bool blocking, List<RaycastResult> hits)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Stops at a nested canvas that draws itself, so its graphics never get this owner.
        if (go != owner.GameObject && go.GetComponent<Canvas>() is { Enabled: true, DrawsItself: true }) return;
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (!g.IsActiveAndEnabled) continue;
            // Under a non-blocking parent, a blocking group stays non-blocking unless it ignores
            // parent groups.
            blocking = g.IgnoreParentGroups ? g.BlocksRaycasts : blocking && g.BlocksRaycasts;
        }
        // A point outside the mask drops the whole subtree, including children that extend beyond
        // it.
        if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask &&
            !RectTransformUtility.RectangleContainsScreenPoint(mask.RectTransform, screen))
            return;
        if (blocking)
        {
            foreach (var graphic in go.GetComponents<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled || !graphic.RaycastTarget) continue;
                var rt = graphic.RectTransform;
                if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, null, out var world)) continue;
                var local = rt.InverseTransformPoint(world);
                if (graphic.IsRaycastLocationValid(new Vector2(local.X, local.Y)))
                    hits.Add(new RaycastResult(go, graphic, owner, screen, world));
            }
        }
        foreach (var child in t.Children) Walk(child, owner, screen, blocking, hits);
    }
}
