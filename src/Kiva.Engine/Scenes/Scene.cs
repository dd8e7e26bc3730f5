/*
 * Keeps an ordered list of root objects. It edits only that list, so callers set each object's own
 * Scene themselves, as SceneManager.MoveToPersistent and SceneStaging.Adopt do.
 */
namespace Kiva.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    /// <summary>Holds template objects, which belong to no real scene.</summary>
    internal static readonly Scene PrefabScene = new("(templates)", isPrefab: true, isPersistent: false);

    private static int nextHandle;
    private readonly List<GameObject> roots = new();

    internal Scene(string name, bool isPrefab = false, bool isPersistent = false)
    {
        Name = name;
        IsPrefabScene = isPrefab;
        IsPersistent = isPersistent;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    internal bool IsPrefabScene { get; }

    /// <summary>The scene of objects kept alive across loads.</summary>
    public bool IsPersistent { get; }

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// The live list, not a copy: SceneManager takes ToArray before destroying roots, since removal
    /// during enumeration would throw.
    /// </summary>
    internal IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        // A root added twice keeps its first position, and the template scene lists none.
        if (IsPrefabScene || roots.Contains(go)) return;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        // Clamped after the removal: with three roots, index 5 becomes 2, which is the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}
