using Kiva.Engine;

namespace ExtensionMethods;

/// <summary>Scene-object helpers. The engine's own <c>GameObject.GetOrAddComponent</c> serves for getting or adding a component.</summary>
public static class GameObjectExtensions
{
    /// <summary>Destroys at the end of the frame while the program runs, at once otherwise.</summary>
    public static void SmartDestroy(this GameObject go)
    {
        if (App.IsPlaying) EngineObject.Destroy(go);
        else EngineObject.DestroyImmediate(go);
    }

    public static void SetActiveAndLog(this GameObject go, bool active)
    {
        Log.Info($"Setting {go.Transform.GetFullPath()} active to {active}.");
        go.SetActive(active);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> that keeps its apparent size; only
    /// the x components of the two world scales count, so it holds under uniform scaling.
    /// </summary>
    public static GameObject InstantiateWithPreservedLossy(this GameObject go, GameObject template, Transform? parent)
    {
        var parentScale = parent?.LossyScale.X ?? 1f;
        var templateParentScale = template.Transform.Parent?.LossyScale.X ?? 1f;
        var copy = EngineObject.Instantiate(template);
        copy.Transform.SetParent(parent, worldPositionStays: true);
        copy.Transform.LocalScale = template.Transform.LocalScale * templateParentScale / parentScale;
        return copy;
    }

    /// <summary>Every component of the type on the direct children, in depth-first order.</summary>
    public static List<T> GetComponentsInImmediateChildren<T>(this GameObject go, bool includeInactive) where T : class =>
        go.GetComponentsInChildren<T>(includeInactive)
            .Where(c => (c as Component)?.Transform.Parent == go.Transform)
            .ToList();

    public static IEnumerable<GameObject> FindChildrenWithName(this GameObject obj, string name) =>
        obj.Transform.Children.Where(c => c.Name == name).Select(c => c.GameObject).ToArray();
}
