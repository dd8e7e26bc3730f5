/*
 * Reads and rearranges the scene tree: upward through Parent for paths, depth and activation,
 * downward through the children for searches and bulk changes, and sideways by sibling index. No
 * state is kept between calls, so results reflect the tree at that moment. ShowRandomChild builds
 * on DisableChildren, and DestroyChildren hands each detached child to SmartDestroy, which chooses
 * between deferred and immediate destruction.
 */
using System.Numerics;
using Infrastructure;
using Kiva.Engine;

namespace ExtensionMethods;

/// <summary>Scene-node helpers; child lists are read before a loop that detaches or destroys, so none is skipped.</summary>
public static class TransformExtensions
{
    public static string GetFullPath(this Transform trans)
    {
        var names = new List<string>();
        for (var t = trans; t is not null; t = t.Parent) names.Add(t.Name);
        // The walk collects names from the node up to the root, so they are reversed to read from
        // the root down, as in ~/Root/Panel/Button.
        names.Reverse();
        return "~/" + string.Join("/", names);
    }

    /// <summary>
    /// Counts ancestors, so a root has depth 0 and its child 1.
    /// </summary>
    public static int HierarchyDepth(this Transform trans)
    {
        var depth = 0;
        for (var t = trans.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }

    /// <summary>
    /// Returns a copy, so the caller can detach or reorder children while looping over it.
    /// </summary>
    public static List<Transform> GetChildren(this Transform trans) => new(trans.Children);

    public static int GetChildIndex(this Transform trans, string name)
    {
        for (var i = 0; i < trans.ChildCount; i++)
            if (trans.GetChild(i).Name == name) return i;
        Log.Error("Not found child it's child named is " + name);
        return -1;
    }

    /// <summary>The direct children first, then the same search inside each child in order: a direct child wins over a deeper node.</summary>
    public static Transform? FindDeep(this Transform trans, string name)
    {
        foreach (var child in trans.Children)
            if (child.Name == name) return child;
        foreach (var child in trans.Children)
        {
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Takes at most one component from each direct child and leaves out children without one.
    /// </summary>
    public static List<T> GetComponentsInImmediateChildren<T>(this Transform trans) where T : class =>
        trans.Children.Select(c => c.GetComponent<T>()).WhereNotNull().ToList();

    public static T? GetComponentInLaterSiblings<T>(this Transform trans) where T : class
    {
        var parent = trans.Parent;
        if (parent is null) return null;
        for (var i = trans.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i).GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T? GetComponentInPriorSiblings<T>(this Transform trans) where T : class
    {
        var parent = trans.Parent;
        if (parent is null) return null;
        // Counts down from the node, so the nearest earlier sibling wins; a first child has none
        // and gets null.
        for (var i = trans.GetSiblingIndex() - 1; i >= 0; i--)
        {
            var c = parent.GetChild(i).GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static void DisableChildren(this Transform? trans)
    {
        if (trans is null) return;
        foreach (var child in trans.Children.ToArray()) child.GameObject.SetActive(false);
    }

    public static void ShowRandomChild(this Transform trans)
    {
        // Everything is switched off first so that exactly one child ends up active; the count
        // check then keeps GetChild from being called on a childless node.
        trans.DisableChildren();
        if (trans.ChildCount == 0) return;
        trans.GetChild(RandomX.Range(0, trans.ChildCount)).GameObject.SetActive(true);
    }

    public static void EnsureActiveInHierarchy(this Transform trans)
    {
        // An object is active in the scene only if its ancestors are too, so the whole chain up to
        // the root is switched on.
        for (var t = trans; t is not null; t = t.Parent) t.GameObject.SetActive(true);
    }

    /// <summary>Detaches every child at once, so the node has none right after the call; the objects go at the end of the frame.</summary>
    public static void DestroyChildren(this Transform? trans)
    {
        if (trans is null) return;
        // Detaching shrinks the child list, so the loop runs from the end, where a removal does
        // not shift the indexes still to be visited.
        for (var i = trans.ChildCount - 1; i >= 0; i--)
        {
            var child = trans.GetChild(i);
            child.SetParent(null);
            child.GameObject.SmartDestroy();
        }
    }

    /// <summary>Orders the direct children by name in the culture's text order, equal names keeping their order.</summary>
    public static void SortChildren(this Transform? trans)
    {
        if (trans is null) return;
        var ordered = trans.Children.OrderBy(c => c.Name, StringComparer.CurrentCulture).ToArray();
        // Filling positions in ascending order leaves the earlier ones settled: C, A, B becomes A,
        // C, B and then A, B, C.
        for (var i = 0; i < ordered.Length; i++) ordered[i].SetSiblingIndex(i);
    }

    public static void SetPositionX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    public static void SetPositionY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    public static void SetPositionZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    /// <summary>
    /// Keeps the current z and ignores the one passed in; null leaves the node where it is.
    /// </summary>
    public static void SetPositionXAndY(this Transform transform, Vector3? newPosition)
    {
        if (newPosition is not { } p) return;
        transform.Position = transform.Position with { X = p.X, Y = p.Y };
    }
}
