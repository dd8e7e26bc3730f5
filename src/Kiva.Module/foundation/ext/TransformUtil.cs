using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Common.Util;

public static class TransformUtil
{
    /// <summary>Moves the node's object and every descendant's object into the render layer.</summary>
    public static Transform? SwitchLayer(Transform? trans, int layer)
    {
        if (trans is null) return null;
        _SwitchLayer(trans, layer);
        return trans;
    }

    private static void _SwitchLayer(Transform trans, int layer)
    {
        trans.GameObject.Layer = layer;
        foreach (var child in trans.Children) _SwitchLayer(child, layer);
    }

    /// <summary>A pre-order walk from <paramref name="t"/> itself: the first name that equals (or contains) the given one.</summary>
    public static Transform? Find(string name, Transform t, bool equal) =>
        t.SelfAndDescendants().FirstOrDefault(n => equal ? n.Name == name : n.Name.Contains(name, StringComparison.Ordinal));

    public static Transform? Find(Type type, Transform t) =>
        t.SelfAndDescendants().FirstOrDefault(n => n.GameObject.GetComponent(type) is not null);

    /// <summary>The nearest ancestor's component of the type; the node itself is not tested.</summary>
    public static T? FindComponentUp<T>(Transform trans) where T : class
    {
        for (var t = trans.Parent; t is not null; t = t.Parent)
        {
            var c = t.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static void ClearChildren(Transform rootTransfrom)
    {
        foreach (var go in rootTransfrom.Children.Select(c => c.GameObject).ToArray()) go.SmartDestroy();
    }

    public static void ClearChildren(Transform? rootTransfrom, string key)
    {
        if (rootTransfrom is null) return;
        var doomed = rootTransfrom.Children.Where(c => c.Name.Contains(key, StringComparison.Ordinal)).Select(c => c.GameObject).ToArray();
        foreach (var go in doomed) go.SmartDestroy();
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public static System.Numerics.Vector3[] GetRectTransformWorldCorners(RectTransform rectTransform) => rectTransform.GetWorldCorners();
}
