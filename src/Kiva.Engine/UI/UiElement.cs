using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>Creates UI objects in code: an object with a rect transform, optionally under a parent.</summary>
public static class UiElement
{
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.Layer = parent?.GameObject.Layer ?? go.Layer;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An element of a fixed size at a position relative to its anchor (the parent's centre unless given).</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var rt = Create(name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Set(a, a, anchoredPosition, size);
        return rt;
    }

    /// <summary>An element that fills its parent, inset by the given margins.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = Create(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }
}
